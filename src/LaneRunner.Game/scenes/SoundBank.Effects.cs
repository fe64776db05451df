/*
 * Synthesises short sound effects: each Render method returns a sample buffer built from tones,
 * noise and filters. The usual path is to make a buffer, add voices with Synth.Play at sample
 * offsets, then shape the result. Filters work on everything already in the buffer, so the order
 * of calls is part of the sound, and a layer that needs its own filtering is built separately and
 * mixed in. Clink and Crack draw into a buffer their caller owns; Crack also serves hit sounds
 * among the run's channels.
 */
using LaneRunner.Platform.Audio;

namespace LaneRunner.Game.Scenes;

public sealed partial class SoundBank
{
    // ---- interface and pickups ---------------------------------------------------------

    private static float[] RenderUiClick()
    {
        var s = Buffer(0.05);
        Synth.Play(s, Rate, 0, new Voice { Envelope = Envelope.Strike(0.03, 0.001) }, 2000, 0.03, endHz: 1100);
        // The tick gets its own buffer because the 3000 Hz high-pass would otherwise thin out the
        // 2000 to 1100 Hz tone too.
        var tick = Buffer(0.012);
        Synth.Play(tick, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(0.008, 0.0005), Gain = 0.4f, Seed = 3 }, 1, 0.008);
        Synth.HighPass(tick, 3000, Rate);
        Synth.Mix(s, tick, 0);
        return s;
    }

    private static float[] RenderUiSlide()
    {
        // The 0.19 s gate plus the 0.12 s release ends at 0.31 s, so lengthening either means
        // lengthening this buffer.
        var s = Buffer(0.32);
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = new(0.09, 0.12, 0.5, 0.12), Seed = 4 }, 1, 0.19);
        var sweep = new Contour((0, 700), (0.14, 4200), (0.32, 1400));
        Synth.LowPass(s, sweep, Rate);
        Synth.LowPass(s, sweep, Rate);
        Synth.HighPass(s, 300, Rate);
        return s;
    }

    private static float[] RenderCoinDroppet()
    {
        // Coins bouncing away, each clink lower and closer to the last, then a soft "uh-oh".
        var s = Buffer(0.95);
        (double at, double hz)[] clinks = [(0, 2350), (0.11, 2090), (0.2, 2240), (0.27, 1870), (0.32, 1980), (0.355, 1760)];
        // The gaps shrink from 0.11 s to 0.035 s while the gain drops with the start time: the
        // clink at 0.355 s plays at 0.645. Start times must stay below 1 s, where the gain reaches
        // zero.
        foreach (var (at, hz) in clinks) Clink(s, Synth.Samples(at, Rate), hz, 0.13, 1f - (float)at);
        var dull = new Voice { Wave = Wave.Triangle, Envelope = new(0.01, 0.1, 0.6, 0.12), Gain = 0.7f, Cutoff = 1800 };
        Synth.Play(s, Rate, Synth.Samples(0.44, Rate), dull, Synth.MidiToHz(Synth.NoteNumber("E5")), 0.12);
        // B4 is MIDI note 71, so gliding to 69.5 makes the last tone droop by one and a half
        // semitones.
        Synth.Play(s, Rate, Synth.Samples(0.6, Rate), dull, Synth.MidiToHz(Synth.NoteNumber("B4")), 0.2, endHz: Synth.MidiToHz(69.5));
        return s;
    }

    /// <summary>
    /// Adds one clink at start, a sample index rather than seconds. The partials at 2.76 and 5.4
    /// times hz last only 0.6 and 0.3 of decay, so the sound begins bright and dulls as it fades.
    /// </summary>
    private static void Clink(Span<float> s, int start, double hz, double decay, float gain)
    {
        // Inharmonic partials make it metal rather than a beep.
        Synth.Play(s, Rate, start, new Voice { Envelope = Envelope.Strike(decay, 0.001), Gain = 0.5f * gain }, hz, decay);
        Synth.Play(s, Rate, start, new Voice { Envelope = Envelope.Strike(decay * 0.6, 0.001), Gain = 0.25f * gain }, hz * 2.76, decay * 0.6);
        Synth.Play(s, Rate, start, new Voice { Envelope = Envelope.Strike(decay * 0.3, 0.001), Gain = 0.12f * gain }, hz * 5.4, decay * 0.3);
    }

    /// <summary>
    /// The note names set the interval and cutoff the brightness. The second blip ends at 0.045 +
    /// 0.06 + 0.05 = 0.155 s, which the buffer only just holds.
    /// </summary>
    private static float[] RenderCollect(string first, string second, double cutoff)
    {
        var s = Buffer(0.16);
        var blip = new Voice { Wave = Wave.Square, Envelope = new(0.002, 0.06, 0.35, 0.05), Gain = 0.5f, Cutoff = cutoff };
        Synth.Play(s, Rate, 0, blip, Synth.MidiToHz(Synth.NoteNumber(first)), 0.045);
        Synth.Play(s, Rate, Synth.Samples(0.045, Rate), blip, Synth.MidiToHz(Synth.NoteNumber(second)), 0.06);
        Synth.Play(s, Rate, Synth.Samples(0.045, Rate), new Voice { Envelope = Envelope.Strike(0.1), Gain = 0.3f },
            Synth.MidiToHz(Synth.NoteNumber(second) + 12), 0.1);
        return s;
    }

    private static float[] RenderGift()
    {
        // A box opening: a soft rising sweep, then bells ringing out a major chord from the top down.
        var s = Buffer(1.1);
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = new(0.08, 0.1, 0.4, 0.1), Gain = 0.3f, Seed = 17, Cutoff = 5000 }, 1, 0.18);
        // Must run before the bells are added: their lowest note, G5, is near 784 Hz and would be
        // weakened by this high-pass.
        Synth.HighPass(s, 1500, Rate);
        var bell = new Voice { Envelope = Envelope.Strike(0.7, 0.002), Gain = 0.4f };
        string[] notes = ["G6", "E6", "C6", "G5", "C6"];
        for (int i = 0; i < notes.Length; i++)
        {
            double hz = Synth.MidiToHz(Synth.NoteNumber(notes[i]));
            int at = Synth.Samples(0.16 + i * 0.08, Rate);
            Synth.Play(s, Rate, at, bell, hz, 0.7);
            Synth.Play(s, Rate, at, bell with { Gain = 0.12f, Envelope = Envelope.Strike(0.3, 0.002) }, hz * 2.76, 0.3);
        }
        return s;
    }

    private static float[] RenderReward()
    {
        // Two short brassy stabs and a held chord: a job done.
        var s = Buffer(0.9);
        // The final chord stacks four notes, each doubled by a triangle, so eight voices add up in
        // the buffer; a small rise in gain here counts four times.
        var brass = new Voice { Wave = Wave.Saw, Envelope = new(0.015, 0.08, 0.7, 0.1), Gain = 0.22f, Cutoff = 2400 };
        (double at, double length, string[] chord)[] hits =
            [(0, 0.1, ["G4", "C5", "E5"]), (0.13, 0.1, ["G4", "C5", "E5"]), (0.26, 0.45, ["C5", "E5", "G5", "C6"])];
        foreach (var (at, length, chord) in hits)
            foreach (var note in chord)
            {
                double hz = Synth.MidiToHz(Synth.NoteNumber(note));
                Synth.Play(s, Rate, Synth.Samples(at, Rate), brass, hz, length);
                Synth.Play(s, Rate, Synth.Samples(at, Rate), new Voice { Wave = Wave.Triangle, Envelope = brass.Envelope, Gain = 0.15f }, hz, length);
            }
        return s;
    }

    private static float[] RenderPowerUp()
    {
        var s = Buffer(0.62);
        var arp = new Voice { Wave = Wave.Square, Envelope = new(0.003, 0.05, 0.5, 0.04), Gain = 0.35f, Cutoff = 5000 };
        var body = new Voice { Wave = Wave.Triangle, Envelope = new(0.003, 0.08, 0.6, 0.05), Gain = 0.5f };
        string[] notes = ["C5", "E5", "G5", "C6", "E6", "G6"];
        for (int i = 0; i < notes.Length; i++)
        {
            double hz = Synth.MidiToHz(Synth.NoteNumber(notes[i]));
            bool last = i == notes.Length - 1;
            // The first five notes last exactly one 0.055 s step, so each release runs under the
            // next note. The sixth starts at 0.275 s and is held, with vibrato on its triangle
            // layer.
            double length = last ? 0.22 : 0.055;
            int at = Synth.Samples(i * 0.055, Rate);
            var top = last ? body with { VibratoHz = 9, VibratoSemitones = 0.2 } : body;
            Synth.Play(s, Rate, at, arp, hz, length, endHz: hz * 1.015);
            Synth.Play(s, Rate, at, top, hz, length, endHz: hz * 1.015);
        }
        return s;
    }

    private static float[] RenderDeath()
    {
        // Three sighing steps down, the last one sagging with a wobble.
        var s = Buffer(1.45);
        var wah = new Voice { Wave = Wave.Square, Envelope = new(0.02, 0.15, 0.6, 0.08), Gain = 0.45f, Cutoff = 1500 };
        var under = new Voice { Wave = Wave.Triangle, Envelope = new(0.02, 0.15, 0.7, 0.08), Gain = 0.5f };
        (string note, double at, double length)[] steps = [("G4", 0, 0.24), ("F#4", 0.27, 0.24), ("F4", 0.54, 0.24)];
        // Each step sags by 3 percent, about half a semitone, over a triangle an octave below. The
        // 0.27 s spacing puts the final note at 0.81 s, so that start has to move if the spacing
        // changes.
        foreach (var (note, at, length) in steps)
        {
            double hz = Synth.MidiToHz(Synth.NoteNumber(note));
            Synth.Play(s, Rate, Synth.Samples(at, Rate), wah, hz, length, endHz: hz * 0.97);
            Synth.Play(s, Rate, Synth.Samples(at, Rate), under, hz / 2, length, endHz: hz / 2 * 0.97);
        }
        double e4 = Synth.MidiToHz(Synth.NoteNumber("E4"));
        var sag = wah with { Envelope = new(0.02, 0.2, 0.7, 0.3), VibratoHz = 6, VibratoSemitones = 0.45 };
        Synth.Play(s, Rate, Synth.Samples(0.81, Rate), sag, e4, 0.32, endHz: e4 * 0.72);
        Synth.Play(s, Rate, Synth.Samples(0.81, Rate), under with { Envelope = sag.Envelope }, e4 / 2, 0.32, endHz: e4 / 2 * 0.72);
        return s;
    }

    // What rings on after a thud's body.
    private const double ThudTail = 0.03;

    /// <summary>
    /// Builds a hit from a falling tone with a triangle an octave under it, a dull noise knock, and
    /// the snap from Crack. The body scales with seconds while the knock keeps its 0.06 s; crackAt
    /// is in seconds and is turned into samples for Crack.
    /// </summary>
    private static float[] RenderThud(double startHz, double endHz, double seconds, double noiseCutoff, uint seed, double crackAt, float crackGain = 0.75f)
    {
        var s = Buffer(seconds + ThudTail);
        Synth.Play(s, Rate, 0, new Voice { Envelope = Envelope.Strike(seconds) }, startHz, seconds, endHz);
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Triangle, Envelope = Envelope.Strike(seconds * 0.5), Gain = 0.3f, Cutoff = 400 },
            startHz * 0.5, seconds * 0.5, endHz * 0.5);
        var knock = Buffer(0.08);
        Synth.Play(knock, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(0.06, 0.001), Seed = seed }, 1, 0.06);
        Synth.LowPass(knock, noiseCutoff, Rate);
        Synth.LowPass(knock, noiseCutoff, Rate);
        // Levelled after filtering, so a lower noiseCutoff changes the knock's colour but not the
        // level it is mixed at.
        Synth.Normalize(knock, 0.6f);
        Synth.Mix(s, knock, 0);
        Crack(s, seed + 200, crackGain, at: Synth.Samples(crackAt, Rate));
        return s;
    }

    /// <summary>
    /// The snap at the front of a hit, in 1–4 kHz where small speakers still play, so that a hit is
    /// heard on a laptop and not only felt on a subwoofer.
    /// </summary>
    private static void Crack(float[] s, uint seed, float gain, int at = 0)
    {
        var crack = Buffer(0.05);
        Synth.Play(crack, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(0.03, 0.0005), Seed = seed }, 1, 0.03);
        Synth.HighPass(crack, 1000, Rate);
        Synth.HighPass(crack, 1000, Rate);
        Synth.LowPass(crack, 4000, Rate);
        Synth.LowPass(crack, 4000, Rate);
        // Added after the filters so that they leave it alone, but before Normalize, so gain sets
        // the level of noise and tone together.
        Synth.Play(crack, Rate, 0, new Voice { Envelope = Envelope.Strike(0.02, 0.0005), Gain = 0.5f }, 2300, 0.02, endHz: 1700);
        Synth.Normalize(crack, gain);
        // A few milliseconds after the body's own attack, so that the two peaks do not stack.
        Synth.Mix(s, crack, at);
    }

    private static float[] RenderSlide()
    {
        // A rush of air sweeping down as the runner drops under.
        var s = Buffer(0.38);
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = new(0.03, 0.12, 0.5, 0.15), Seed = 15 }, 1, 0.2);
        var sweep = new Contour((0, 3800), (0.15, 1600), (0.38, 600));
        Synth.LowPass(s, sweep, Rate);
        Synth.LowPass(s, sweep, Rate);
        Synth.HighPass(s, 250, Rate);
        // Comes after the filters because the 250 Hz high-pass would weaken a tone that falls from
        // 180 to 90 Hz.
        Synth.Play(s, Rate, 0, new Voice { Envelope = Envelope.Strike(0.12), Gain = 0.25f }, 180, 0.12, endHz: 90);
        return s;
    }

    private static float[] RenderJump()
    {
        var s = Buffer(0.2);
        var hop = new Voice { Wave = Wave.Square, Envelope = new(0.004, 0.1, 0.25, 0.06), Gain = 0.6f, Cutoff = 3000 };
        Synth.Play(s, Rate, 0, hop, 260, 0.13, endHz: 640);
        // Stays an octave above the square through the whole glide and shares its envelope, so the
        // two fade as one.
        Synth.Play(s, Rate, 0, new Voice { Envelope = hop.Envelope, Gain = 0.25f }, 520, 0.13, endHz: 1280);
        return s;
    }
}
