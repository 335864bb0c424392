using KelvoChase.Engine.Audio;

namespace KelvoChase.Game.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesized from code the first time it is asked for and kept for
/// the rest of the app's life (clips never change once made).
/// </summary>
public static class SoundLibrary
{
    private static readonly Lazy<AudioClip> s_Jump = new(() => EffectSounds.Jump());
    private static readonly Lazy<AudioClip> s_Jump2 = new(() => EffectSounds.Jump(1));
    private static readonly Lazy<AudioClip> s_Jump3 = new(() => EffectSounds.Jump(2));
    private static readonly Lazy<AudioClip> s_Slide = new(() => EffectSounds.Slide());
    private static readonly Lazy<AudioClip> s_Slide2 = new(() => EffectSounds.Slide(1));
    private static readonly Lazy<AudioClip> s_Slide3 = new(() => EffectSounds.Slide(2));
    private static readonly Lazy<AudioClip> s_Hit = new(() => EffectSounds.Hit());
    private static readonly Lazy<AudioClip> s_Hit2 = new(() => EffectSounds.Hit(1));
    private static readonly Lazy<AudioClip> s_Hit3 = new(() => EffectSounds.Hit(2));
    private static readonly Lazy<AudioClip> s_Death = new(EffectSounds.Death);
    private static readonly Lazy<AudioClip> s_Coin = new(EffectSounds.Coin);
    private static readonly Lazy<AudioClip> s_Premium = new(EffectSounds.Premium);
    private static readonly Lazy<AudioClip> s_PowerUpUse = new(EffectSounds.PowerUpUse);
    private static readonly Lazy<AudioClip> s_MagnetLoop = new(EffectSounds.MagnetLoop);
    private static readonly Lazy<AudioClip> s_DoublerLoop = new(EffectSounds.DoublerLoop);
    private static readonly Lazy<AudioClip> s_InvincibleLoop = new(EffectSounds.InvincibleLoop);
    private static readonly Lazy<AudioClip> s_ExtraLife = new(EffectSounds.ExtraLife);
    private static readonly Lazy<AudioClip> s_BarricadeImpact = new(EffectSounds.BarricadeImpact);
    private static readonly Lazy<AudioClip> s_BarrierImpact = new(EffectSounds.BarrierImpact);
    private static readonly Lazy<AudioClip> s_PatrolLoop = new(EffectSounds.PatrolLoop);
    private static readonly Lazy<AudioClip> s_PatrolImpact = new(EffectSounds.PatrolImpact);
    private static readonly Lazy<AudioClip> s_MissileLoop = new(EffectSounds.MissileLoop);
    private static readonly Lazy<AudioClip> s_MissileImpact = new(EffectSounds.MissileImpact);
    private static readonly Lazy<AudioClip> s_CountdownBeep = new(EffectSounds.CountdownBeep);
    private static readonly Lazy<AudioClip> s_CountdownGo = new(EffectSounds.CountdownGo);
    private static readonly Lazy<AudioClip> s_Countdown = new(() => EffectSounds.Countdown(CountdownBeep, CountdownGo));
    private static readonly Lazy<AudioClip> s_ButtonClick = new(EffectSounds.ButtonClick);
    private static readonly Lazy<AudioClip> s_BikeStart = new(EffectSounds.BikeStart);
    private static readonly Lazy<AudioClip> s_BikeEngineLoop = new(EffectSounds.BikeEngineLoop);
    private static readonly Lazy<AudioClip> s_BikeBackfire = new(EffectSounds.BikeBackfire);
    private static readonly Lazy<AudioClip> s_VanSiren = new(EffectSounds.VanSiren);
    private static readonly Lazy<AudioClip> s_MenuTheme = new(MusicTracks.BuildMenuTheme);
    private static readonly Lazy<AudioClip> s_GameOverTheme = new(MusicTracks.BuildGameOverTheme);
    private static readonly Lazy<AudioClip> s_CrashStinger = new(MusicTracks.BuildCrashStinger);

    // Every clip is made on worker threads from the start of the program on, the title's music
    // first: the clips' own Lazy guards make one asked for before its worker is done wait for
    // that one making it, never make it twice, so a clip is the same whoever makes it.
    private static readonly Lazy<Task> s_Prepared = new(() => Task.WhenAll(
        Task.Run(() => _ = MenuTheme),
        Task.Run(() => _ = CrashStinger),
        Task.Run(() => _ = MusicTracks.RunStems),
        Task.Run(() => _ = All)));

    // The rider (a character's jumpSound, hitSound, deathSound) and the rig's own sounds.
    public static AudioClip Jump => s_Jump.Value;
    public static AudioClip Slide => s_Slide.Value;
    public static AudioClip Hit => s_Hit.Value;

    // Their other takes, played in turn with them so a run does not hear one sound over and over.
    public static AudioClip Jump2 => s_Jump2.Value;
    public static AudioClip Jump3 => s_Jump3.Value;
    public static AudioClip Slide2 => s_Slide2.Value;
    public static AudioClip Slide3 => s_Slide3.Value;
    public static AudioClip Hit2 => s_Hit2.Value;
    public static AudioClip Hit3 => s_Hit3.Value;
    public static AudioClip Death => s_Death.Value;
    public static AudioClip Coin => s_Coin.Value;
    public static AudioClip Premium => s_Premium.Value;
    public static AudioClip PowerUpUse => s_PowerUpUse.Value;

    // Power-ups: loops for the ones that last (played on the rider's looping power-up source), a sting for the extra life.
    public static AudioClip MagnetLoop => s_MagnetLoop.Value;
    public static AudioClip DoublerLoop => s_DoublerLoop.Value;
    public static AudioClip InvincibleLoop => s_InvincibleLoop.Value;
    public static AudioClip ExtraLife => s_ExtraLife.Value;

    // Obstacles.
    public static AudioClip BarricadeImpact => s_BarricadeImpact.Value;
    public static AudioClip BarrierImpact => s_BarrierImpact.Value;
    public static AudioClip PatrolLoop => s_PatrolLoop.Value;
    public static AudioClip PatrolImpact => s_PatrolImpact.Value;
    public static AudioClip MissileLoop => s_MissileLoop.Value;
    public static AudioClip MissileImpact => s_MissileImpact.Value;

    /// <summary>The whole start countdown for the countdown sound (beeps on "3", "2", "1", then "go").</summary>
    public static AudioClip Countdown => s_Countdown.Value;
    public static AudioClip CountdownBeep => s_CountdownBeep.Value;
    public static AudioClip CountdownGo => s_CountdownGo.Value;
    public static AudioClip ButtonClick => s_ButtonClick.Value;

    // The bike and the van.
    public static AudioClip BikeStart => s_BikeStart.Value;

    /// <summary>Loops; meant to be played at a pitch of 1.05 (slowest) to 1.5 (fastest).</summary>
    public static AudioClip BikeEngineLoop => s_BikeEngineLoop.Value;
    public static AudioClip BikeBackfire => s_BikeBackfire.Value;
    public static AudioClip VanSiren => s_VanSiren.Value;

    // Music. The run's theme is the groove stem; the other three layer on top as the run speeds up.
    public static AudioClip GameTheme => MusicTracks.RunStems[0];
    public static AudioClip RunPad => MusicTracks.RunStems[1];
    public static AudioClip RunArpeggio => MusicTracks.RunStems[2];
    public static AudioClip RunLead => MusicTracks.RunStems[3];
    public static AudioClip MenuTheme => s_MenuTheme.Value;

    /// <summary>The title's theme once the worker has made it, else null: never waits.</summary>
    public static AudioClip? MenuThemeIfReady() => s_MenuTheme.IsValueCreated ? s_MenuTheme.Value : null;
    public static AudioClip GameOverTheme => s_GameOverTheme.Value;

    /// <summary>Marks a lost run on the music's bus as the run's layers drop away.</summary>
    public static AudioClip CrashStinger => s_CrashStinger.Value;

    /// <summary>
    /// Starts making every clip off the main thread (once a process), so neither the start, the
    /// title nor the frame that opens the loadout or a run synthesizes sound; the task ends when
    /// all are made.
    /// </summary>
    public static Task Prepare() => s_Prepared.Value;

    /// <summary>Run stem <paramref name="index"/> (0 the groove) once the worker has made it, else null: never waits.</summary>
    public static AudioClip? RunStemIfReady(int index) => MusicTracks.RunStemsMade ? MusicTracks.RunStems[index] : null;

    /// <summary>Every clip of the library, for tools and checks.</summary>
    public static IReadOnlyList<AudioClip> All => new[]
    {
        Jump, Jump2, Jump3, Slide, Slide2, Slide3, Hit, Hit2, Hit3, Death, Coin, Premium, PowerUpUse,
        MagnetLoop, DoublerLoop, InvincibleLoop, ExtraLife,
        BarricadeImpact, BarrierImpact, PatrolLoop, PatrolImpact, MissileLoop, MissileImpact,
        Countdown, CountdownBeep, CountdownGo, ButtonClick,
        BikeStart, BikeEngineLoop, BikeBackfire, VanSiren,
        GameTheme, RunPad, RunArpeggio, RunLead, MenuTheme, GameOverTheme, CrashStinger,
    };

    /// <summary>The clips made to repeat seamlessly; the rest are one-shots that start and end in silence.</summary>
    public static IReadOnlyList<AudioClip> Loops => new[]
    {
        MagnetLoop, DoublerLoop, InvincibleLoop, PatrolLoop, MissileLoop, BikeEngineLoop, VanSiren,
        GameTheme, RunPad, RunArpeggio, RunLead, MenuTheme, GameOverTheme,
    };
}
