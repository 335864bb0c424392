namespace KelvoChase.Game.App;

/// <summary>A bus an audio render can silence: none (the whole mix), the music, or the effects.</summary>
public enum AudioRenderBus
{
    None,
    Music,
    Effects,
}
