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
    public const int SampleRate = 48000;

    private static volatile IAudioSampleSource? s_source;
    private AudioStream m_Stream;
    private bool m_DeviceOpen;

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

        m_DeviceOpen = true;
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        m_Stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(m_Stream))
        {
            Log.Warning("The audio stream could not be opened; the game plays without sound.");
            return;
        }

        Raylib.SetAudioStreamCallback(m_Stream, &Fill);
        Raylib.PlayAudioStream(m_Stream);
        IsPlaying = true;
    }

    public void Dispose()
    {
        if (IsPlaying)
        {
            Raylib.StopAudioStream(m_Stream);
            Raylib.UnloadAudioStream(m_Stream);
            IsPlaying = false;
        }

        if (m_DeviceOpen)
        {
            Raylib.CloseAudioDevice();
            m_DeviceOpen = false;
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
