using System.Diagnostics;
using Raylib_cs;

namespace LaneRunner.Desktop.Audio;

/// <summary>
/// Plays what the engine's mixer produces through one raylib audio stream of 16-bit samples. A
/// mixing thread of its own refills the stream's two halves as the device finishes each, so a slow
/// frame on the game's thread never leaves the device without sound; the device's thread itself
/// only copies from the stream's buffer and never waits on this program's code (nor on its
/// garbage collector). Without a sound device it says so once and stays silent; nothing else changes.
/// </summary>
internal sealed unsafe class StreamAudioOutput : IDisposable
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Frames of each half of the stream's buffer: about 46 ms, the most the mixing thread may be late.</summary>
    public const int FramesPerBuffer = LaneRunner.Platform.Audio.BlockAudioOutput.BlockFrames;

    /// <summary>How often the mixing thread looks whether a half is free.</summary>
    private const int PollMilliseconds = 3;

    private readonly Action<Span<short>> _fill;
    private readonly short[] _buffer;
    private AudioStream _stream;
    private bool _ownsDevice;
    private bool _disposed;
    private Thread? _mixing;
    private volatile bool _stopping;
    private long _refills, _bothFree, _failures, _longestWaitTicks;

    /// <param name="fill">Writes interleaved samples for exactly the span's length; called on the mixing thread.</param>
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
            if (!SoundSystem.WorthTrying())
            {
                (log ?? Console.Error.WriteLine)(
                    $"No sound device: this machine has no sound card or sound server; the game runs silent ({SoundSystem.TryAnywayVariable}=1 tries anyway).");
                return;
            }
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
        // Both halves filled before the device starts, so it never plays stale memory.
        Refill();
        Refill();
        Raylib.PlayAudioStream(_stream);
        IsPlaying = true;
        _mixing = new Thread(MixAhead) { IsBackground = true, Name = "sound mixing", Priority = ThreadPriority.AboveNormal };
        _mixing.Start();
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>True when sound actually reaches a device.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>How the device was fed: halves refilled, how often both were found free (the device may have run dry), the longest look between two.</summary>
    public string FeedReport =>
        $"sound: {Volatile.Read(ref _refills)} halves of {FramesPerBuffer} frames mixed; both halves found free {Volatile.Read(ref _bothFree)} times; " +
        $"longest time between two looks {Volatile.Read(ref _longestWaitTicks) * 1000.0 / Stopwatch.Frequency:F1} ms; {Volatile.Read(ref _failures)} mixes failed";

    private void MixAhead()
    {
        long last = Stopwatch.GetTimestamp();
        while (!_stopping)
        {
            long now = Stopwatch.GetTimestamp();
            if (now - last > _longestWaitTicks) _longestWaitTicks = now - last;
            last = now;
            int free = 0;
            while (!_stopping && free < 2 && Raylib.IsAudioStreamProcessed(_stream))
            {
                Refill();
                free++;
            }
            if (free == 2) _bothFree++;
            Thread.Sleep(PollMilliseconds);
        }
    }

    private void Refill()
    {
        try { _fill(_buffer); }
#pragma warning disable CA1031 // a failed mix is a half of silence, never the end of the sound
        catch (Exception)
#pragma warning restore CA1031
        {
            Array.Clear(_buffer);
            _failures++;
        }
        fixed (short* p = _buffer) Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
        _refills++;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stopping = true;
        // A mixing thread held up inside the sound system (a device gone wrong) must not hold the
        // game's exit; the stream it may still touch is then left to the process's end.
        bool stopped = _mixing?.Join(TimeSpan.FromSeconds(1)) ?? true;
        if (IsPlaying && stopped)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            IsPlaying = false;
        }
        if (stopped && _ownsDevice && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
