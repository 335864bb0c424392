using KelvoChase.Engine.Audio;

namespace KelvoChase.Game.Audio;

/// <summary>One play of a <see cref="SoundSet"/>: the take, its playback rate (1 is as made) and its volume.</summary>
public readonly record struct SoundPlay(AudioClip Clip, float Pitch, float Volume);
