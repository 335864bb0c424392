namespace KelvoChase.Engine.Audio;

/// <summary>
/// One sounding voice as the mixer last published it: whose, what, how loud (its power over both
/// channels, after distance and limits: a pan does not change it), and the gain of each channel.
/// </summary>
public readonly record struct VoiceInfo(AudioSource Source, AudioClip Clip, bool Looping, float Level, bool Spatial, float GainLeft = 0f, float GainRight = 0f);
