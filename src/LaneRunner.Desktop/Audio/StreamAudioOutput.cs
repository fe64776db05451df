using Raylib_cs;

namespace LaneRunner.Desktop.Audio;

/// <summary>
/// Plays what the engine's mixer produces through one raylib audio stream of 16-bit samples.
/// Without a sound device it says so once and stays silent; nothing else changes.
/// </summary>
internal sealed unsafe class StreamAudioOutput : IDisposable
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Frames per half of raylib's double buffer: about 46 ms at 44.1 kHz, enough to
    /// ride over a slow software-rendered frame.</summary>
    public const int FramesPerBuffer = 2048;

    private readonly Action<Span<short>> _fill;
    private readonly short[] _buffer;
    private AudioStream _stream;
    private bool _ownsDevice;
    private bool _disposed;

    /// <param name="fill">Writes interleaved samples for exactly the span's length.</param>
    /// <param name="openDevice">False keeps the output silent without touching the sound system.</param>
    public StreamAudioOutput(Action<Span<short>> fill, int sampleRate = DefaultSampleRate, int channels = 2,
        bool openDevice = true, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(fill);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        _fill = fill;
        SampleRate = sampleRate;
        Channels = channels;
        _buffer = new short[FramesPerBuffer * channels];
        if (!openDevice) return;

        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            _ownsDevice = true;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            (log ?? Console.Error.WriteLine)("No sound device; the game runs silent.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 16, (uint)channels);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            (log ?? Console.Error.WriteLine)("The sound stream did not open; the game runs silent.");
            return;
        }
        // Start from silence so the device does not play stale memory before the first refill.
        Array.Clear(_buffer);
        fixed (short* p = _buffer)
        {
            Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
            Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
        }
        Raylib.PlayAudioStream(_stream);
        IsPlaying = true;
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>True when sound actually reaches a device.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Refills every buffer half the device has finished with; call once a frame.</summary>
    public void Update()
    {
        if (!IsPlaying) return;
        // At most both halves: more would mean the device is not consuming.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _fill(_buffer);
            fixed (short* p = _buffer) Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (IsPlaying)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            IsPlaying = false;
        }
        if (_ownsDevice && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
