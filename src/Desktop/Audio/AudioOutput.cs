using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KelvoChase.Engine.Diagnostics;
using Raylib_cs;

namespace KelvoChase.Desktop.Audio;

/// <summary>
/// The sound card: one raylib audio stream of 32-bit float stereo whose callback pulls samples
/// from <see cref="Source"/>. Without an audio device the game runs silently after a warning.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>The mixer's rate: the stream plays what it renders without resampling.</summary>
    public const int SampleRate = KelvoChase.Engine.Audio.AudioMixer.SampleRate;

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
