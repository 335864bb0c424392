namespace KelvoChase.Game.Progress;

/// <summary>
/// Starts loading the rider and theme catalogues in the background. The record asks for it when
/// it is first made; the session's services provide it, so the record needs to know nothing of
/// where the catalogues come from.
/// </summary>
public interface ICatalogueLoading
{
    void StartLoading();
}
