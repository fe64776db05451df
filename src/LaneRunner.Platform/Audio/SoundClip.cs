using System.Runtime.CompilerServices;

namespace LaneRunner.Platform.Audio;

/// <summary>How a clip keeps its samples.</summary>
public enum SampleStorage
{
    /// <summary>32-bit floats, as made.</summary>
    Float,
    /// <summary>16-bit, the device's own resolution: half the memory.</summary>
    Pcm16,
    /// <summary>
    /// 16-bit at half the clip's rate, for loops with nothing above a quarter of it: the samples in
    /// between come from a half-band filter as they are read, which wraps round the loop.
    /// </summary>
    Pcm16HalfRate,
}

/// <summary>Whether a clip's samples can be mixed now.</summary>
internal enum ClipState
{
    Ready,
    /// <summary>Not made yet: being made or waiting its turn.</summary>
    Pending,
    /// <summary>Its render failed: it is never heard.</summary>
    Failed,
}

/// <summary>A sound held as mono samples in the range -1 to 1, made by the game at start-up.</summary>
public sealed class SoundClip
{
    private const float PcmScale = 1f / 32767f;

    private float[]? samples;
    private short[]? pcm;
    // The samples at the clip's rate: known from the start for a clip given its samples or its
    // length, otherwise once made. Playing and timing a clip only need this, not the samples.
    private int count = -1;
    private bool ready;
    private volatile bool failed;
    private volatile bool wanted;
    private readonly SampleStorage storage;
    // Makes the samples in the form they are kept in (float[] or, for 16-bit, short[]): once, on
    // whichever thread first needs them or is told to make them; any other thread asking meanwhile
    // waits for that one. A failure is kept and thrown to every use. Dropped once taken.
    private Lazy<Array>? making;
    private readonly Lock gate = new();

    public SoundClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        this.samples = samples;
        count = samples.Length;
        ready = true;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples <paramref name="render"/> makes: on a worker thread started now when
    /// <paramref name="startNow"/>, so that synthesising a bank of clips costs the first frame
    /// nothing; otherwise when <see cref="Make"/> is called or the samples are first used. A use
    /// while another thread is making them waits for it. With <see cref="SampleStorage.Pcm16HalfRate"/>
    /// the render is at half of <paramref name="sampleRate"/>. A <paramref name="length"/> given
    /// (samples at <paramref name="sampleRate"/>, what the render makes) lets the clip be started
    /// and timed before it is made, or without ever being made; a render of another length fails.
    /// </summary>
    public SoundClip(string name, Func<float[]> render, int sampleRate = DefaultSampleRate, SampleStorage storage = SampleStorage.Float, bool startNow = true, int length = -1)
    {
        ArgumentNullException.ThrowIfNull(render);
        if (sampleRate <= 0 || (storage == SampleStorage.Pcm16HalfRate && sampleRate % 2 != 0))
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (length < -1 || (storage == SampleStorage.Pcm16HalfRate && length > 0 && length % 2 != 0))
            throw new ArgumentOutOfRangeException(nameof(length));
        Name = name;
        SampleRate = sampleRate;
        this.storage = storage;
        count = length;
        making = new Lazy<Array>(Array () =>
        {
            try
            {
                float[] made = render() ?? throw new InvalidOperationException($"sound {name} rendered no samples");
                int madeCount = storage == SampleStorage.Pcm16HalfRate ? 2 * made.Length : made.Length;
                if (length >= 0 && madeCount != length)
                    throw new InvalidOperationException($"sound {name} rendered {madeCount} samples, not the {length} it was declared with");
                return storage == SampleStorage.Float ? made : ToPcm(made);
            }
            catch
            {
                failed = true;
                throw;
            }
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        if (startNow) Task.Run(MakeQuietly);
    }

    /// <summary>Makes the samples now on this thread, unless they are made or being made (then waits); throws what the render threw.</summary>
    public void Make()
    {
        if (!Volatile.Read(ref ready)) Finish();
    }

    private void MakeQuietly()
    {
        // A failure is kept by the clip and thrown where it is used; the worker has no one to tell.
        try { Make(); }
        catch (Exception) { }
    }

    /// <summary>A clip from 16-bit samples already made (kept from an earlier launch); at half <paramref name="sampleRate"/> for <see cref="SampleStorage.Pcm16HalfRate"/>.</summary>
    public SoundClip(string name, short[] stored, int sampleRate, SampleStorage storage)
    {
        ArgumentNullException.ThrowIfNull(stored);
        if (storage == SampleStorage.Float) throw new ArgumentOutOfRangeException(nameof(storage));
        if (sampleRate <= 0 || (storage == SampleStorage.Pcm16HalfRate && sampleRate % 2 != 0))
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        this.storage = storage;
        pcm = stored;
        count = storage == SampleStorage.Pcm16HalfRate ? 2 * stored.Length : stored.Length;
        ready = true;
    }

    public const int DefaultSampleRate = 44100;

    /// <summary>The 16-bit samples as kept (at half the rate for a half-rate clip); empty for a clip kept as floats. Waits for the clip to be made.</summary>
    public ReadOnlySpan<short> StoredSamples
    {
        get
        {
            Make();
            return pcm;
        }
    }

    /// <summary>How the clip was asked to keep its samples.</summary>
    public SampleStorage RequestedStorage => storage;

    public string Name { get; }

    /// <summary>
    /// The samples at <see cref="SampleRate"/>. A clip kept as 16-bit gives a new copy on every
    /// call (for checking and measuring, not for playing).
    /// </summary>
    public float[] Samples
    {
        get
        {
            Make();
            if (samples != null) return samples;
            var copy = new float[count];
            for (int i = 0; i < copy.Length; i++) copy[i] = At(i);
            return copy;
        }
    }

    /// <summary>Number of samples at <see cref="SampleRate"/>; makes the clip only when its length was not given.</summary>
    public int Count
    {
        get
        {
            int n = Volatile.Read(ref count);
            if (n >= 0) return n;
            Finish();
            return count;
        }
    }

    public int SampleRate { get; }

    public SampleStorage Storage => samples != null ? SampleStorage.Float : storage;

    /// <summary>True once the samples are made (or were given); false before, while they are being made, and after their render failed.</summary>
    public bool IsReady => Volatile.Read(ref ready) || (Volatile.Read(ref making)?.IsValueCreated ?? true);

    /// <summary>
    /// Set when a voice wanted to play the clip before it was made; whoever makes the bank's clips
    /// makes such a clip next.
    /// </summary>
    public bool IsWanted => wanted;

    /// <summary>Whether the samples can be read now, without waiting; for the mixing thread, which never waits for a clip.</summary>
    internal ClipState Poll()
    {
        if (Volatile.Read(ref ready)) return ClipState.Ready;
        var m = Volatile.Read(ref making);
        // Made on another thread: taking its samples is quick and allocates nothing.
        if (m == null || m.IsValueCreated)
        {
            Finish();
            return ClipState.Ready;
        }
        if (failed) return ClipState.Failed;
        wanted = true;
        return ClipState.Pending;
    }

    /// <summary>Length in seconds.</summary>
    public float Length => Count / (float)SampleRate;

    /// <summary>Bytes the samples take.</summary>
    public long StoredBytes => samples != null ? samples.Length * sizeof(float) : pcm != null ? pcm.Length * sizeof(short) : 0;

    /// <summary>Backend handle (a loaded sound or wave); owned by the audio output.</summary>
    internal object? BackendHandle { get; set; }

    /// <summary>Sample <paramref name="i"/> at <see cref="SampleRate"/>, 0 &lt;= i &lt; <see cref="Count"/>; the clip must be ready.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal float At(int i)
    {
        if (samples != null) return samples[i];
        if (storage == SampleStorage.Pcm16) return pcm![i] * PcmScale;
        return (i & 1) == 0 ? pcm![i >> 1] * PcmScale : Between(i >> 1);
    }

    /// <summary>The half-rate sample between stored samples <paramref name="i"/> and i + 1.</summary>
    private float Between(int i)
    {
        var h = Synth.HalfBandKernel;
        var s = pcm!;
        int taps = h.Length, n = s.Length;
        double acc = 0;
        // Summed in the same order and precision as a loop brought up to the full rate beforehand.
        if (i >= taps - 1 && i + taps < n)
            for (int k = 0; k < taps; k++) acc += h[k] * (s[i - k] * PcmScale + s[i + 1 + k] * PcmScale);
        else
            for (int k = 0; k < taps; k++) acc += h[k] * (s[((i - k) % n + n) % n] * PcmScale + s[(i + 1 + k) % n] * PcmScale);
        return (float)acc;
    }

    private void Finish()
    {
        // A failure in the synthesiser surfaces here, on the thread that uses the clip.
        Lazy<Array>? made = Volatile.Read(ref making);
        if (made is null) return;
        Array done = made.Value;
        lock (gate)
        {
            if (ready) return;
            if (done is float[] f)
            {
                samples = f;
                Volatile.Write(ref count, f.Length);
            }
            else
            {
                pcm = (short[])done;
                Volatile.Write(ref count, storage == SampleStorage.Pcm16HalfRate ? 2 * pcm.Length : pcm.Length);
            }
            // Published before the lazy is let go: a reader that finds neither knows the samples are there.
            Volatile.Write(ref ready, true);
            Volatile.Write(ref making, null);
        }
    }

    private static short[] ToPcm(float[] x)
    {
        var p = new short[x.Length];
        for (int i = 0; i < x.Length; i++) p[i] = (short)MathF.Round(Math.Clamp(x[i], -1f, 1f) * 32767f);
        return p;
    }

    public override string ToString() => Name;
}
