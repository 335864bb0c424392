using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KelvoChase.Engine.Diagnostics;
using Raylib_cs;

namespace KelvoChase.Desktop.Audio;

/// <summary>
/// The sound card: one raylib audio stream of 32-bit float stereo whose callback pulls samples
/// from <see cref="Source"/>. Without an audio device the game runs silently after a warning.
/// The mixer's output is final (its limiter already keeps it under full scale), so the stream
/// is given exactly the gain that makes the device play it sample for sample: raylib weighs
/// each stream by a pan law that leaves a centred stream at 0.6875 in each channel.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>The mixer's rate: the stream plays what it renders without resampling.</summary>
    public const int SampleRate = KelvoChase.Engine.Audio.AudioMixer.SampleRate;

    /// <summary>Where the stream sits: in the middle; the mixer does all the panning.</summary>
    public const float StreamPan = 0.5f;

    private static volatile IAudioSampleSource? s_source;
    private AudioStream _stream;
    private bool _deviceOpen;

    /// <summary>What is played; null plays silence. Swapped atomically, read on the audio thread.</summary>
    public static IAudioSampleSource? Source
    {
        get => s_source;
        set => s_source = value;
    }

    public bool IsPlaying { get; private set; }

    /// <summary>The stream volume under which raylib passes a centred stream through unchanged.</summary>
    public static float UnityStreamVolume => 1f / PanLevel(StreamPan);

    /// <summary>
    /// The level raylib gives one channel of a stream at <paramref name="pan"/> (0 left .. 1 right;
    /// the left channel's weight is x = pan, the right's x = 1 − pan): its fast sine approximation
    /// 0.5·x·(3 − x²), which is 0.6875 for a centred stream.
    /// </summary>
    internal static float PanLevel(float pan) => 0.5f * pan * (3f - pan * pan);

    public void Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device could be opened; the game plays without sound.");
            return;
        }

        _deviceOpen = true;
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Log.Warning("The audio stream could not be opened; the game plays without sound.");
            return;
        }

        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.SetAudioStreamPan(_stream, StreamPan);
        Raylib.SetAudioStreamVolume(_stream, UnityStreamVolume);
        Raylib.SetMasterVolume(1f);
        Raylib.PlayAudioStream(_stream);
        IsPlaying = true;
    }

    public void Dispose()
    {
        if (IsPlaying)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            IsPlaying = false;
        }

        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames * 2);
        IAudioSampleSource? source = s_source;
        if (source is null)
        {
            samples.Clear();
            return;
        }

        try
        {
            source.Read(samples);
        }
        catch (Exception)
        {
            // An exception must not cross into native code; silence this buffer instead.
            samples.Clear();
        }
    }
}
