using KelvoChase.Engine.Rendering;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.App.Scenes;

/// <summary>The parts of the main scene that hosts, the simulation and tests reach into.</summary>
public sealed record MainSceneRefs(
    GameManager Manager,
    TrackManager Track,
    CharacterInputController Controller,
    Camera Camera,
    LoadoutState Loadout,
    GameState Game,
    GameOverState GameOver)
{
    /// <summary>The terms prompt shown over the loadout until the player accepts it.</summary>
    public Settings.LicenceDisplayer? Terms { get; init; }
}
