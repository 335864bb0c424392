namespace KelvoChase.Engine.Audio;

/// <summary>One sounding voice as the mixer last published it: whose, what, and how loud (the louder channel's gain, after distance and limits).</summary>
public readonly record struct VoiceInfo(AudioSource Source, AudioClip Clip, bool Looping, float Level, bool Spatial);
