namespace KelvoChase.Game.Track;

/// <summary>Told each time a tagged pool hands the object out again.</summary>
public interface IPoolObject
{
    void onSpawned();
}
