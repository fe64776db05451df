using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace LaneRunner.Desktop.Audio;

/// <summary>
/// Plays what the engine's mixer produces through one raylib audio stream of 16-bit samples,
/// filled from the sound device's own thread as the device asks: a slow frame on the game's thread
/// never leaves the device without sound. Without a sound device it says so once and stays silent;
/// nothing else changes.
/// </summary>
internal sealed unsafe class StreamAudioOutput : IDisposable
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Frames of the stream's buffer: about 23 ms at 44.1 kHz, the latency a sound starts with.</summary>
    public const int FramesPerBuffer = LaneRunner.Platform.Audio.BlockAudioOutput.BlockFrames;

    // raylib's stream callback carries no state of its own; one stream plays at a time.
    private static StreamAudioOutput? s_playing;

    private readonly Action<Span<short>> _fill;
    private AudioStream _stream;
    private bool _ownsDevice;
    private bool _disposed;
    private long _lastFeed, _longestGap, _feeds, _framesFed, _failures;
    private uint _largestRequest;

    /// <param name="fill">Writes interleaved samples for exactly the span's length; called on the device's thread.</param>
    /// <param name="openDevice">False keeps the output silent without touching the sound system.</param>
    public StreamAudioOutput(Action<Span<short>> fill, int sampleRate = DefaultSampleRate, int channels = 2,
        bool openDevice = true, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(fill);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        _fill = fill;
        SampleRate = sampleRate;
        Channels = channels;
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
        Volatile.Write(ref s_playing, this);
        Raylib.SetAudioStreamCallback(_stream, &Feed);
        Raylib.PlayAudioStream(_stream);
        IsPlaying = true;
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>True when sound actually reaches a device.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>How the device was fed: blocks, frames, the largest block asked for and the longest wait between two.</summary>
    public string FeedReport
    {
        get
        {
            double gapMs = Volatile.Read(ref _longestGap) * 1000.0 / Stopwatch.Frequency;
            return $"sound: {Volatile.Read(ref _feeds)} blocks, {Volatile.Read(ref _framesFed)} frames fed, " +
                   $"at most {_largestRequest} frames a block, longest wait between blocks {gapMs:F1} ms, {Volatile.Read(ref _failures)} failed";
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Feed(void* buffer, uint frames)
    {
        var self = Volatile.Read(ref s_playing);
        if (self == null)
        {
            new Span<short>(buffer, (int)frames * 2).Clear();
            return;
        }
        var samples = new Span<short>(buffer, (int)frames * self.Channels);
        long now = Stopwatch.GetTimestamp();
        if (self._lastFeed != 0 && now - self._lastFeed > self._longestGap) self._longestGap = now - self._lastFeed;
        self._lastFeed = now;
        self._feeds++;
        self._framesFed += frames;
        if (frames > self._largestRequest) self._largestRequest = frames;
        try { self._fill(samples); }
#pragma warning disable CA1031 // nothing may be thrown back into the sound system's thread; the block is silence instead
        catch (Exception)
#pragma warning restore CA1031
        {
            samples.Clear();
            self._failures++;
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
            Interlocked.CompareExchange(ref s_playing, null, this);
            IsPlaying = false;
        }
        if (_ownsDevice && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
