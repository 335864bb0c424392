namespace KelvoChase.Game.Powerups;

/// <summary>
/// A collectible the magnet may pull in. The coins say so themselves, which keeps the magnet
/// from knowing the track that owns them.
/// </summary>
public interface IMagnetCoin
{
    /// <summary>Premium tokens are never pulled in: they stay where the track put them.</summary>
    bool isPremium { get; }
}
