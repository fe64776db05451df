using System.Globalization;

namespace LaneRunner.Platform.Audio;

/// <summary>
/// Lays notes and drum hits on a beat grid into a buffer that is one loop long plus a tail for
/// the last notes to ring out; <see cref="ToLoop"/> folds the tail back onto the start. The loop
/// and the tail are kept apart, so that the loop is made in the array it is handed back in.
/// </summary>
public sealed class Sequencer
{
    public Sequencer(double bpm, double beats, int sampleRate = SoundClip.DefaultSampleRate, double tailSeconds = 2)
    {
        if (bpm <= 0) throw new ArgumentOutOfRangeException(nameof(bpm));
        if (beats <= 0) throw new ArgumentOutOfRangeException(nameof(beats));
        Bpm = bpm;
        Beats = beats;
        SampleRate = sampleRate;
        LoopLength = Synth.Samples(Seconds(beats), sampleRate);
        loop = new float[LoopLength];
        tail = new float[Synth.Samples(tailSeconds, sampleRate)];
    }

    private readonly float[] loop, tail;
    private bool folded;
    // Notes wait here and are rendered together, slice by slice of the buffer.
    private readonly List<(Voice Voice, int Start, int Length, double Hz, double Seconds)> pending = new();

    public double Bpm { get; }
    public double Beats { get; }
    public int SampleRate { get; }
    public int LoopLength { get; }

    /// <summary>A copy of the rendered buffer (the loop, then its tail), every note so far in it.</summary>
    public float[] Buffer
    {
        get
        {
            RenderPending();
            return [.. loop, .. tail];
        }
    }

    public double Seconds(double beats) => beats * 60 / Bpm;
    public int SampleAt(double beat) => Synth.Samples(Seconds(beat), SampleRate);

    public void Note(Voice voice, int midi, double beat, double beats)
    {
        NotFolded();
        double seconds = Seconds(beats);
        pending.Add((voice, SampleAt(beat), Synth.NoteSamples(voice, seconds, SampleRate), Synth.MidiToHz(midi), seconds));
    }

    /// <summary>Samples in one slice of the buffer.</summary>
    private const int SliceSeconds = 2;

    private void RenderPending()
    {
        if (pending.Count == 0) return;
        int slice = SliceSeconds * SampleRate;
        // A slice renders every note that reaches into it, whole, and keeps only its own samples, so
        // each sample is the same sum in the same order as one note after another would give. On one
        // thread: the sounds are made on a worker beside the game's start, and spread over every
        // core the tune came no sooner (the cores mostly waited on each other's page faults) while
        // it took the processor from the window opening.
        RenderInto(loop, 0, slice);
        RenderInto(tail, LoopLength, slice);
        pending.Clear();
    }

    /// <summary>Renders the pending notes into <paramref name="part"/>, which holds the samples from <paramref name="offset"/> on.</summary>
    private void RenderInto(float[] part, int offset, int slice)
    {
        for (int at = 0; at < part.Length; at += slice)
        {
            int from = offset + at, to = offset + Math.Min(part.Length, at + slice);
            Span<float> dst = part.AsSpan(at, to - from);
            foreach (var n in pending)
                if (n.Start < to && n.Start + n.Length > from)
                    Synth.Play(dst, SampleRate, n.Start - from, n.Voice, n.Hz, n.Seconds);
        }
    }

    /// <summary>
    /// Plays a line written as "E5:1 G5:.5 r:.5 C4+E4+G4:2": note (or chord joined by '+', or 'r' for
    /// a rest), a colon, and its length in beats. Returns the beat after the last note.
    /// </summary>
    public double Melody(Voice voice, string notes, double startBeat = 0, int transpose = 0)
    {
        double beat = startBeat;
        foreach (string token in notes.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            if (colon < 0) throw new FormatException($"Note without a length: '{token}'.");
            double beats = double.Parse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture);
            string pitch = token[..colon];
            if (pitch != "r")
                foreach (string name in pitch.Split('+'))
                    Note(voice, Synth.NoteNumber(name) + transpose, beat, beats);
            beat += beats;
        }
        return beat;
    }

    /// <summary>
    /// Places a pre-rendered hit on a step grid: 'X' full, 'x' half as loud, '.' silent; spaces and
    /// '|' only help the eye.
    /// </summary>
    public void Pattern(ReadOnlySpan<float> hit, string steps, double stepBeats, double startBeat = 0, float gain = 1f)
    {
        NotFolded();
        RenderPending();
        double beat = startBeat;
        foreach (char c in steps)
        {
            if (c is ' ' or '|') continue;
            if (c is 'X' or 'x')
            {
                float g = c == 'X' ? gain : gain * 0.5f;
                int at = SampleAt(beat);
                Synth.Mix(loop, hit, at, g);
                Synth.Mix(tail, hit, at - LoopLength, g);
            }
            beat += stepBeats;
        }
    }

    /// <summary>
    /// The loop with its tail folded back onto the start (as <see cref="Synth.FoldLoop"/> folds a
    /// whole render), in the sequencer's own array: nothing can be added after.
    /// </summary>
    public float[] ToLoop()
    {
        NotFolded();
        RenderPending();
        for (int i = 0; i < tail.Length; i++) loop[(LoopLength + i) % LoopLength] += tail[i];
        folded = true;
        return loop;
    }

    private void NotFolded()
    {
        if (folded) throw new InvalidOperationException("the loop is made: nothing more can be laid on it");
    }
}
