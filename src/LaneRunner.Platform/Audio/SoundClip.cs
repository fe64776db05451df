namespace LaneRunner.Platform.Audio;

/// <summary>A sound held as mono samples in the range -1 to 1, made by the game at start-up.</summary>
public sealed class SoundClip
{
    private float[]? samples;
    private Task<float[]>? rendering;

    public SoundClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples <paramref name="render"/> makes on a worker thread, started now, so
    /// that synthesising a bank of clips costs the first frame nothing; the first use of
    /// <see cref="Samples"/> waits for it if it is not done yet.
    /// </summary>
    public SoundClip(string name, Func<float[]> render, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(render);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        rendering = Task.Run(render);
    }

    public const int DefaultSampleRate = 44100;

    public string Name { get; }

    public float[] Samples => samples ?? Finish();

    public int SampleRate { get; }

    /// <summary>False while the worker is still making the samples.</summary>
    public bool IsReady => samples != null || rendering!.IsCompleted;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Backend handle (a loaded sound or wave); owned by the audio output.</summary>
    internal object? BackendHandle { get; set; }

    private float[] Finish()
    {
        // A failure in the synthesiser surfaces here, on the thread that uses the clip.
        float[] done = rendering!.GetAwaiter().GetResult() ?? throw new InvalidOperationException($"sound {Name} rendered no samples");
        samples = done;
        rendering = null;
        return done;
    }

    public override string ToString() => Name;
}
