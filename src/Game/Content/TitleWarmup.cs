using KelvoChase.Engine.Scene;
using KelvoChase.Game.Content.Interface;
using KelvoChase.Game.Content.Powerups;
using KelvoChase.Game.Powerups;

namespace KelvoChase.Game.Content;

/// <summary>
/// While the title waits for the player, builds one of the main scene's templates or pictures a
/// frame (the power-ups' icons, then the power-ups, the tutorial's road, the mission board's
/// rows, the run's interface pictures), so no frame of the main scene's building paints them.
/// Each is the same whether built here or later: a title left at once has the main scene build
/// what is missing, as it always did.
/// </summary>
public sealed class TitleWarmup : Component
{
    /// <summary>Frames the title shows before the first template is built: its own first frames come first.</summary>
    public const int k_QuietFrames = 30;

    // The power-ups' icons are painted one a frame before their models are built: all four in
    // the frame that builds the models made it the title's longest.
    private static readonly Action[] s_Steps =
    {
        static () => _ = PowerupIcons.For(Consumable.ConsumableType.COIN_MAG),
        static () => _ = PowerupIcons.For(Consumable.ConsumableType.SCORE_MULTIPLAYER),
        static () => _ = PowerupIcons.For(Consumable.ConsumableType.INVINCIBILITY),
        static () => _ = PowerupIcons.For(Consumable.ConsumableType.EXTRALIFE),
        static () => _ = PowerupContent.Database,
        static () => _ = TrackContent.TutorialTheme,
        MissionBoard.RegisterTemplates,
        static () => _ = InterfaceSprites.Coin,
        static () => _ = InterfaceSprites.Gem,
        static () => _ = InterfaceSprites.Heart,
        static () => _ = InterfaceSprites.Pause,
        static () => _ = InterfaceSprites.Disc,
        static () => _ = InterfaceSprites.ArrowLeft,
        static () => _ = InterfaceSprites.ArrowRight,
        static () => _ = InterfaceSprites.ArrowUp,
        static () => _ = InterfaceSprites.ArrowDown,
        static () => _ = InterfaceSprites.NoItem,
    };

    private int m_Frame;

    /// <summary>All the templates have been built.</summary>
    public bool isDone => m_Frame >= k_QuietFrames + s_Steps.Length;

    protected override void Update()
    {
        if (isDone)
            return;
        int step = m_Frame - k_QuietFrames;
        m_Frame++;
        if (step >= 0)
            s_Steps[step]();
    }
}
