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
        LoopLength = LoopSamples(bpm, beats, sampleRate);
        loop = new float[LoopLength];
        tail = new float[Synth.Samples(tailSeconds, sampleRate)];
    }

    private readonly float[] loop, tail;
    private bool folded;
    // Notes wait here and are rendered together when the buffer is next read or a hit is laid.
    private readonly List<(Voice Voice, int Start, int Length, double Hz, double Seconds)> pending = new();

    /// <summary>The samples of a loop of <paramref name="beats"/> at <paramref name="bpm"/>: what <see cref="ToLoop"/> hands back, known without laying a note.</summary>
    public static int LoopSamples(double bpm, double beats, int sampleRate) => Synth.Samples(beats * 60 / bpm, sampleRate);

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

    private void RenderPending()
    {
        // One note after another, each whole: every sample is the sum of its notes in the order they
        // were laid. A note ringing past the loop's end is played into the tail as well, from its
        // start, keeping only what falls there.
        foreach (var n in pending)
        {
            if (n.Start < LoopLength) Synth.Play(loop, SampleRate, n.Start, n.Voice, n.Hz, n.Seconds);
            if (n.Start + n.Length > LoopLength && tail.Length > 0) Synth.Play(tail, SampleRate, n.Start - LoopLength, n.Voice, n.Hz, n.Seconds);
        }
        pending.Clear();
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
