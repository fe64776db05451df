/*
 * Checks the synthesiser by measuring the samples it makes: note names and pitch, waves,
 * envelopes, filters, the sequencer, and the two ways of closing a loop. Signal supplies the
 * loudness and seam measurements, and Crossings estimates a pitch by counting sign changes. Many
 * tests use a rate of 1000, so that one sample is one millisecond and expected positions can be
 * read straight from the times. Synth.Play, LowPass and Normalize change the buffer they are
 * given, so the tests look at that same buffer afterwards.
 */
using LaneRunner.Platform.Audio;

namespace LaneRunner.Tests.Platform.Audio;

internal static class Signal
{
    /// <summary>
    /// Root of the mean square: a full-scale sine gives about 0.707. An empty span gives 0, where
    /// the division would give NaN.
    /// </summary>
    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// A loop clicks when the step from its last sample back to its first, or the change of slope
    /// there, stands out from the steps around the seam (and from the largest step anywhere).
    /// </summary>
    public static bool JoinsSmoothly(float[] s, int sampleRate, out string why)
    {
        // The window is 5 ms on either side of the seam, for example 40 samples at 8000 Hz.
        int n = s.Length, window = sampleRate / 200;
        // Wraps an index round the loop, so At(-1) is the last sample. The remainder of a negative
        // number is negative in C#, hence the added n: for n = 8000, -1 becomes 7999.
        float At(int i) => s[((i % n) + n) % n];

        float seamStep = Math.Abs(At(0) - At(-1));
        // Two second differences reach across the seam, one centred on the first sample and one on
        // the last. The larger counts.
        float seamCurve = Math.Max(Math.Abs(At(1) - 2 * At(0) + At(-1)), Math.Abs(At(0) - 2 * At(-1) + At(-2)));
        float localStep = 0, localCurve = 0, anyStep = 0;
        // Starting at 1 keeps the seam out of its own yardstick: k is 1 and -2 at first, and
        // neither their steps nor their curves reach across it.
        for (int i = 1; i < window; i++)
        {
            foreach (int k in new[] { i, -i - 1 })
            {
                localStep = Math.Max(localStep, Math.Abs(At(k + 1) - At(k)));
                localCurve = Math.Max(localCurve, Math.Abs(At(k + 1) - 2 * At(k) + At(k - 1)));
            }
        }
        for (int i = 0; i + 1 < n; i++) anyStep = Math.Max(anyStep, Math.Abs(s[i + 1] - s[i]));

        why = $"seam step {seamStep:F5} (around it {localStep:F5}, anywhere {anyStep:F5}), seam curve {seamCurve:F5} (around it {localCurve:F5})";
        // Lets a seam in a nearly silent or flat stretch pass, where one and a half times the
        // local step is close to nothing.
        const float slack = 1e-3f;
        return seamStep <= anyStep && seamStep <= 1.5f * localStep + slack && seamCurve <= 1.5f * localCurve + slack;
    }
}

public sealed class SynthTests
{
    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone above C: F#3 is 48 + 6 = 54. B9 gives 131,
    /// so names are not limited to MIDI's top note of 127, and bare digits are taken as the number
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("c-1", 0)]
    [InlineData("B9", 131)]
    [InlineData("64", 64)]
    public void Note_names_map_to_midi_numbers(string name, int midi) => Assert.Equal(midi, Synth.NoteNumber(name));

    /// <summary>
    /// A letter outside A to G, a missing octave with and without a sharp, and something left over
    /// after the octave.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("E5x")]
    public void Bad_note_names_are_refused(string name) => Assert.Throws<FormatException>(() => Synth.NoteNumber(name));

    [Fact]
    public void Pitch_follows_equal_temperament()
    {
        Assert.Equal(440, Synth.MidiToHz(69), 9);
        Assert.Equal(261.6256, Synth.MidiToHz(60), 3);
        // Twelve semitones above 69 is one octave, which doubles 440.
        Assert.Equal(880, Synth.MidiToHz(81), 9);
    }

    [Fact]
    public void Fast_sine_matches_the_library_sine()
    {
        double worst = 0;
        // Runs through about 40 cycles on either side of zero, so negative phases and the wrap
        // between cycles are both covered. Phase is counted in cycles, not radians.
        for (int i = -50_000; i < 50_000; i++)
        {
            double phase = i / 1234.567;
            worst = Math.Max(worst, Math.Abs(Synth.Sine(phase) - Math.Sin(Synth.Tau * phase)));
        }
        Assert.True(worst < 1e-6, $"worst error {worst}");
    }

    [Theory]
    [InlineData(Wave.Sine)]
    [InlineData(Wave.Square)]
    [InlineData(Wave.Triangle)]
    [InlineData(Wave.Saw)]
    public void Every_wave_starts_at_zero_and_stays_in_range(Wave wave)
    {
        var noise = new NoiseSource(1);
        // The 0.001 passed here equals the step by which the loop below moves the phase.
        Assert.Equal(0, Synth.Oscillator(wave, 0, 0.001, ref noise), 9);
        for (int i = 0; i < 1000; i++)
        {
            double x = Synth.Oscillator(wave, i / 1000.0, 0.001, ref noise);
            Assert.InRange(x, -1, 1);
        }
    }

    [Theory]
    // A 3 kHz note: its 15th harmonic (45 kHz) would fold back to 900 Hz, far from any harmonic of its own.
    [InlineData(Wave.Saw)]
    [InlineData(Wave.Square)]
    public void A_high_square_or_saw_folds_almost_nothing_back_under_the_rates_half(Wave wave)
    {
        const int rate = 44100;
        var s = new float[rate / 2];
        Synth.Play(s, rate, 0, new Voice { Wave = wave, Envelope = new(0.001, 0.01, 1, 0.01) }, 3000, 0.45);
        double Level(double hz)
        {
            // Goertzel over the held middle of the note.
            double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w), a = 0, b = 0;
            // Attack and decay are over after about 485 samples and the note is held for 19,845,
            // so this range has a steady level.
            for (int i = 2000; i < 18000; i++) { double n = s[i] + c * a - b; b = a; a = n; }
            return Math.Sqrt(a * a + b * b - c * a * b);
        }
        // Levels are not scaled to amplitude, so only their ratio means anything. At -40 dB the
        // folded tone has a hundredth of the note's amplitude.
        double folded = 20 * Math.Log10(Level(900) / Level(3000));
        // An unsmoothed saw has its 15th harmonic there at -23.5 dB.
        Assert.True(folded < -40, $"{wave}: {folded:F1} dB folded back at 900 Hz");
    }

    [Fact]
    public void Noise_repeats_for_a_seed_and_differs_between_seeds()
    {
        var a = new NoiseSource(7);
        var b = new NoiseSource(7);
        var c = new NoiseSource(8);
        int differ = 0;
        for (int i = 0; i < 1000; i++)
        {
            float x = a.Next();
            Assert.Equal(x, b.Next());
            Assert.InRange(x, -1f, 1f);
            // The third source is drawn from on every pass, equal or not, so all three stay in
            // step. The limit of 990 leaves room for a few chance matches.
            if (x != c.Next()) differ++;
        }
        Assert.True(differ > 990);
    }

    [Fact]
    public void Envelope_rises_holds_and_dies_to_zero()
    {
        // Level takes the time since the start and the time the note is held. Held for 1 s, this
        // one peaks at 0.1, has settled at 0.5 by 0.3, and reaches zero at 1 + 0.3 s.
        var env = new Envelope(Attack: 0.1, Decay: 0.2, Sustain: 0.5, Release: 0.3);
        Assert.Equal(0, env.Level(0, 1));
        Assert.Equal(0.5, env.Level(0.05, 1), 9);
        Assert.Equal(1, env.Level(0.1, 1), 9);
        Assert.Equal(0.5, env.Level(0.6, 1), 9);
        Assert.Equal(0.5, env.Level(1, 1), 9);
        Assert.Equal(0, env.Level(1.3, 1), 9);
        Assert.Equal(0, env.Level(5, 1));
        // Let go during the attack: the release starts from where the rise had got to.
        Assert.Equal(0.5, env.Level(0.05, 0.05), 9);
    }

    [Fact]
    public void A_played_note_lasts_its_length_plus_release_and_is_clipped_to_the_buffer()
    {
        const int rate = 1000;
        var voice = new Voice { Envelope = new(0.01, 0, 1, 0.1) };
        var buffer = new float[1000];
        // Starts at sample 100, is held for 200 samples and released over 100, so it has to end at
        // sample 400.
        Synth.Play(buffer, rate, 100, voice, 50, 0.2);
        Assert.All(buffer[..100], x => Assert.Equal(0, x));
        Assert.True(Signal.Rms(buffer.AsSpan(100, 300)) > 0.3);
        Assert.All(buffer[400..], x => Assert.Equal(0, x));

        // Hanging over either end of the buffer is not an error.
        Synth.Play(buffer, rate, -150, voice, 50, 0.2);
        Synth.Play(buffer, rate, 950, voice, 50, 0.2);
        // This sample was silent after the first note, and the one started at -150 is over by 150.
        // Only the note started at 950 can have reached it.
        Assert.NotEqual(0, buffer[999]);
    }

    [Fact]
    public void A_pitch_sweep_ends_near_its_target()
    {
        const int rate = 44100;
        var buffer = new float[rate];
        Synth.Play(buffer, rate, 0, new Voice { Envelope = new(0.001, 0, 1, 0.001) }, 200, 1, endHz: 800);
        // Crossings in a tenth of a second, times ten, over two per cycle: 42 crossings make 210
        // Hz. The bounds leave room for the sweep moving within that tenth.
        Assert.InRange(Crossings(buffer.AsSpan(0, rate / 10)) * 10 / 2.0, 180, 240);
        Assert.InRange(Crossings(buffer.AsSpan(rate * 9 / 10, rate / 10)) * 10 / 2.0, 700, 800);
    }

    [Fact]
    public void Low_pass_keeps_lows_and_quietens_highs()
    {
        const int rate = 44100;
        float[] Tone(double hz)
        {
            var s = new float[rate / 2];
            for (int i = 0; i < s.Length; i++) s[i] = (float)Math.Sin(Synth.Tau * hz * i / rate);
            return s;
        }
        var low = Tone(100);
        var high = Tone(8000);
        Synth.LowPass(low, 500, rate);
        Synth.LowPass(high, 500, rate);
        // Measures the second half only, once the filter has settled. An untouched sine would read
        // 0.707.
        Assert.InRange(Signal.Rms(low.AsSpan(rate / 4)), 0.6, 0.72);
        Assert.True(Signal.Rms(high.AsSpan(rate / 4)) < 0.1 * Signal.Rms(low.AsSpan(rate / 4)));
    }

    [Fact]
    public void Normalize_sets_the_peak_and_leaves_silence_alone()
    {
        float[] s = [0.1f, -0.4f, 0.2f];
        Synth.Normalize(s, 0.8f);
        // The largest magnitude is 0.4, so everything doubles and keeps its sign, although the
        // peak is a negative sample.
        Assert.Equal([0.2f, -0.8f, 0.4f], s);
        var silent = new float[4];
        Synth.Normalize(silent, 0.8f);
        Assert.All(silent, x => Assert.Equal(0, x));
    }

    [Fact]
    public void Sequencer_puts_notes_and_hits_on_the_beat()
    {
        const int rate = 1000;
        // At 120 beats a minute a beat is 0.5 s, so 4 beats are 2000 samples. The tail is not part
        // of the loop length.
        var seq = new Sequencer(bpm: 120, beats: 4, rate, tailSeconds: 0.5);
        Assert.Equal(2000, seq.LoopLength);
        var pluck = new Voice { Envelope = new(0.005, 0.05, 0, 0.01) };
        // The notes fall on beats 0 and 2, which are samples 0 and 1000, and the result is the
        // beat where the melody ends. The pluck has no sustain and is gone after about 55 samples,
        // so the stretch from 100 to 1000 must be silent.
        double end = seq.Melody(pluck, "C5:1 r:1 E5+G5:2");
        Assert.Equal(4, end);
        Assert.True(Signal.Rms(seq.Buffer.AsSpan(0, 50)) > 0);
        Assert.Equal(0, Signal.Rms(seq.Buffer.AsSpan(100, 900)));
        Assert.True(Signal.Rms(seq.Buffer.AsSpan(1000, 50)) > 0);

        var drums = new Sequencer(bpm: 120, beats: 2, rate, tailSeconds: 0);
        // Four steps of half a beat; the bar line takes no time. The small x is the third step, at
        // sample 500, and plays at half strength. The sum then shows that nothing else was
        // written.
        drums.Pattern([1f], "X.|x.", stepBeats: 0.5);
        Assert.Equal(1f, drums.Buffer[0]);
        Assert.Equal(0.5f, drums.Buffer[500]);
        Assert.Equal(1.5f, drums.Buffer.Sum());
    }

    [Fact]
    public void Sequencer_renders_the_same_samples_as_notes_played_one_after_another()
    {
        // Long notes, short ones close together, a glide-free chord ringing from the loop into the
        // tail the sequencer keeps apart, a hit in between.
        const int rate = 1000;
        var seq = new Sequencer(bpm: 60, beats: 9, rate, tailSeconds: 1);
        var pad = new Voice { Wave = Wave.Square, Envelope = new(0.3, 0.5, 0.6, 0.8), Cutoff = 200, VibratoHz = 3, VibratoSemitones = 0.2 };
        var pluck = new Voice { Wave = Wave.Saw, Envelope = Envelope.Strike(0.2), Legato = 0.5 };
        var expected = new float[seq.Buffer.Length];
        // At 60 beats a minute a beat is one second, so beats can be handed to Samples and Play as
        // seconds.
        void Both(Voice v, int midi, double beat, double beats)
        {
            seq.Note(v, midi, beat, beats);
            Synth.Play(expected, rate, Synth.Samples(beat, rate), v, Synth.MidiToHz(midi), beats);
        }
        Both(pad, 57, 0, 5.5);
        Both(pluck, 69, 1.999, 0.5);
        Both(pluck, 72, 2, 0.25);
        // These run from beat 3.9 to 9.9, across the end of the 9-beat loop.
        Both(pad, 60, 3.9, 6);
        Both(pad, 64, 3.9, 6);
        seq.Pattern([1f, 0.5f], "X", stepBeats: 1, startBeat: 4);
        Synth.Mix(expected, [1f, 0.5f], 4 * rate);
        Both(pluck, 76, 8.7, 1);

        // The comparison is exact. Float sums depend on the order of adding, so the sequencer has
        // to add its notes and hits in the order they were given.
        Assert.Equal(expected, seq.Buffer);
    }

    [Fact]
    public void Melody_refuses_a_note_without_a_length()
    {
        var seq = new Sequencer(120, 4, 1000);
        Assert.Throws<FormatException>(() => seq.Melody(new Voice(), "C4:1 D4"));
    }

    [Fact]
    public void Folding_a_note_that_rings_past_the_end_makes_a_seamless_loop()
    {
        // A note starting just before the end: cut off it clicks, folded it rings on into the start.
        const int rate = 8000;
        // Half a second of room beyond the loop holds the part of the note that is folded back
        // onto the start.
        var render = new float[rate + rate / 2];
        Synth.Play(render, rate, rate - 433, new Voice { Envelope = Envelope.Strike(0.3) }, 220, 0.3);

        Assert.False(Signal.JoinsSmoothly(render[..rate], rate, out _));
        Assert.True(Signal.JoinsSmoothly(Synth.FoldLoop(render, rate), rate, out string why), why);
    }

    [Fact]
    public void Crossfading_makes_any_drone_loop_seamlessly_and_leaves_a_repeating_one_unchanged()
    {
        const int rate = 8000, loop = 8000, fade = 400;
        float[] Drone(double hz)
        {
            // The extra samples carry the tone on past the loop's end, which gives the crossfade
            // something to blend with.
            var s = new float[loop + fade];
            for (int i = 0; i < s.Length; i++) s[i] = (float)Math.Sin(Synth.Tau * hz * i / rate);
            return s;
        }

        // 333.3 cycles in the loop: cut off, the last cycle stops a third of the way through.
        var uneven = Drone(333.3);
        Assert.False(Signal.JoinsSmoothly(uneven[..loop], rate, out _));
        Assert.True(Signal.JoinsSmoothly(Synth.CrossfadeLoop(uneven, loop, fade), rate, out string why), why);

        // The fitted pitch makes whole cycles in the loop, so the samples past the end equal those
        // at the start and blending them changes nothing beyond rounding.
        var even = Drone(Synth.FitToLoop(333.3, loop / (double)rate));
        var looped = Synth.CrossfadeLoop(even, loop, fade);
        for (int i = 0; i < loop; i++) Assert.Equal(even[i], looped[i], 4);
    }

    /// <summary>
    /// Zero counts as positive here, so a signal that touches zero from above and turns back is not
    /// counted.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        int count = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) count++;
        return count;
    }

    /// <summary>
    /// Two crossings make a cycle: 880 of them in one second give 440 Hz. An empty span gives NaN.
    /// </summary>
    internal static double Pitch(ReadOnlySpan<float> s, int rate) => Crossings(s) / 2.0 * rate / s.Length;
}
