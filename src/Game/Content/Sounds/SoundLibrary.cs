using KelvoChase.Engine.Audio;

namespace KelvoChase.Game.Content.Sounds;

/// <summary>Every sound of the game, synthesized once on first use.</summary>
public static class SoundLibrary
{
    private static AudioClip Blip(string name) => AudioSynth.Silence(name, 0.05f);

    public static AudioClip Jump { get; } = Blip("Jump");
    public static AudioClip Slide { get; } = Blip("Slide");
    public static AudioClip Hit { get; } = Blip("Hit");
    public static AudioClip Death { get; } = Blip("Death");
    public static AudioClip Coin { get; } = Blip("Coin");
    public static AudioClip Premium { get; } = Blip("Premium");
    public static AudioClip PowerUpUse { get; } = Blip("PowerUpUse");
    public static AudioClip MagnetLoop { get; } = Blip("MagnetLoop");
    public static AudioClip DoublerLoop { get; } = Blip("DoublerLoop");
    public static AudioClip InvincibleLoop { get; } = Blip("InvincibleLoop");
    public static AudioClip ExtraLife { get; } = Blip("ExtraLife");
    public static AudioClip BarricadeImpact { get; } = Blip("BarricadeImpact");
    public static AudioClip BarrierImpact { get; } = Blip("BarrierImpact");
    public static AudioClip PatrolLoop { get; } = Blip("PatrolLoop");
    public static AudioClip PatrolImpact { get; } = Blip("PatrolImpact");
    public static AudioClip MissileLoop { get; } = Blip("MissileLoop");
    public static AudioClip MissileImpact { get; } = Blip("MissileImpact");
    public static AudioClip Countdown { get; } = Blip("Countdown");
    public static AudioClip ButtonClick { get; } = Blip("ButtonClick");
    public static AudioClip EngineStart { get; } = Blip("EngineStart");
    public static AudioClip EngineLoop { get; } = Blip("EngineLoop");
    public static AudioClip Siren { get; } = Blip("Siren");
}
