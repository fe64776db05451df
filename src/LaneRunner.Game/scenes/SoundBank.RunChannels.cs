/*
 * Synthesises the sounds of a run: a countdown, hits, meows, and loops for the magnet,
 * invincibility, walker and missile. The loops are the delicate part: each is rendered longer than
 * its loop length, then closed by CrossfadeLoop, which takes a fade length, or by FoldLoop, which
 * lays the overhang back onto the start. Steady tones first go through FitToLoop so that they
 * complete whole cycles and meet themselves at the seam. Footstep draws into the walker's buffer,
 * and the two heavy impacts finish with the shared Crack.
 */
using System.Runtime.CompilerServices;
using LaneRunner.Platform.Audio;

namespace LaneRunner.Game.Scenes;

public sealed partial class SoundBank
{
    // ---- the run's own channels --------------------------------------------------------

    private static float[] RenderCountdown()
    {
        var s = Buffer(3.45);
        var beep = new Voice { Wave = Wave.Square, Envelope = new(0.003, 0.05, 0.7, 0.05), Gain = 0.35f, Cutoff = 4000 };
        var pure = new Voice { Envelope = beep.Envelope, Gain = 0.5f };
        // Beeps start at 0, 1 and 2 s, so the 1760 Hz tone, an octave higher, lands on the next
        // beat at 3 s.
        for (int i = 0; i < 3; i++)
        {
            Synth.Play(s, Rate, Synth.Samples(i, Rate), beep, 880, 0.15);
            Synth.Play(s, Rate, Synth.Samples(i, Rate), pure, 880, 0.15);
        }
        var go = new Envelope(0.003, 0.08, 0.75, 0.12);
        Synth.Play(s, Rate, Synth.Samples(3, Rate), beep with { Envelope = go }, 1760, 0.3);
        Synth.Play(s, Rate, Synth.Samples(3, Rate), pure with { Envelope = go }, 1760, 0.3);
        return s;
    }

    /// <summary>
    /// AggressiveOptimization has the JIT compile the method fully on first use and skip tiered
    /// compilation, so the per-sample loop does not begin in slow, unoptimised code.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderMagnetLoop()
    {
        // A low electric hum that swells four times a second; every frequency repeats within the loop.
        const double loop = 1.5;
        int loopLength = Synth.Samples(loop, Rate), fade = Synth.Samples(0.1, Rate);
        var s = new float[loopLength + fade];
        var noise = new NoiseSource(31);
        // Over 1.5 s, 4 Hz and 880 Hz already complete 6 and 1320 cycles, but 55 Hz completes 82.5
        // and has to shift slightly. The multiples of hum used below then fit as well.
        double hum = Synth.FitToLoop(55, loop), swell = Synth.FitToLoop(4, loop), whine = Synth.FitToLoop(880, loop);
        double buzz = 0, lowPass = Synth.OnePole(500, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double saw = Synth.Oscillator(Wave.Saw, hum * t % 1, hum / Rate, ref noise);
            // A one-pole low-pass whose state starts at zero, so the first samples differ from the
            // settled sound; the extra 0.1 s rendered at the end lets CrossfadeLoop cover that at
            // the seam.
            buzz += lowPass * (saw - buzz);
            double level = 0.75 + 0.25 * Synth.Sine(swell * t);
            double tone = buzz * 0.6 + Synth.Sine(2 * hum * t) * 0.35 + Synth.Sine(3 * hum * t) * 0.15;
            s[i] = (float)(tone * level + Synth.Sine(whine * t) * 0.04 * (1 - level));
        }
        return Synth.CrossfadeLoop(s, loopLength, fade);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderInvincibilityLoop()
    {
        // A bright chord that glitters, with bell pings scattered over it. The chord repeats exactly
        // within the loop; the pings ring over the seam and are folded back onto the start.
        const double loop = 2.0;
        int loopLength = Synth.Samples(loop, Rate);
        var pings = new float[loopLength + Synth.Samples(0.5, Rate)];
        var noise = new NoiseSource(41);
        var ping = new Voice { Envelope = Envelope.Strike(0.25, 0.001), Gain = 0.22f };
        int[] scale = [96, 100, 103, 108, 107, 105];
        for (int i = 0; i < 10; i++)
        {
            double at = i * 0.2 + 0.04 * (noise.Next() + 1);
            // A draw of 1 gives (1 + 1) * 3 = 6, one past the last index, and the remainder brings
            // it back to 0.
            double hz = Synth.MidiToHz(scale[(int)((noise.Next() + 1) * 3) % scale.Length]);
            Synth.Play(pings, Rate, Synth.Samples(at, Rate), ping, hz, 0.25);
        }
        var s = Synth.FoldLoop(pings, loopLength);
        int[] chord = [84, 88, 91, 96];
        // The chord is added after folding because it already repeats; folding a longer render of
        // it would double its start. The tremolos of 3, 4.5, 6 and 7.5 Hz make 6, 9, 12 and 15
        // cycles in 2 s.
        for (int n = 0; n < chord.Length; n++)
        {
            double hz = Synth.FitToLoop(Synth.MidiToHz(chord[n]), loop);
            double tremolo = Synth.FitToLoop(3 + n * 1.5, loop);
            for (int i = 0; i < s.Length; i++)
            {
                double t = i / (double)Rate;
                s[i] += (float)(0.12 * Synth.Sine(hz * t) * (0.6 + 0.4 * Synth.Sine(tremolo * t + n * 0.17)));
            }
        }
        return s;
    }

    private static float[] RenderWalkerLoop()
    {
        // Two steps a second; the second foot lands a little differently.
        var s = new float[Synth.Samples(1.5, Rate)];
        Footstep(s, 0, 95, 51);
        Footstep(s, Synth.Samples(0.5, Rate), 85, 52);
        return Synth.FoldLoop(s, Synth.Samples(1.0, Rate));
    }

    /// <summary>
    /// Layers a falling thump, low grit and a scuff 20 ms later, all placed from the sample index
    /// at. The scuff's seed is 100 higher so that its noise differs from the grit's.
    /// </summary>
    private static void Footstep(float[] s, int at, double hz, uint seed)
    {
        Synth.Play(s, Rate, at, new Voice { Envelope = Envelope.Strike(0.09), Gain = 0.8f }, hz, 0.09, endHz: hz * 0.6);
        var grit = Buffer(0.1);
        Synth.Play(grit, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(0.07, 0.002), Seed = seed }, 1, 0.07);
        Synth.LowPass(grit, 900, Rate);
        Synth.Mix(s, grit, at, 1.2f);
        var scuff = Buffer(0.06);
        Synth.Play(scuff, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = new(0.01, 0.04, 0, 0.01), Seed = seed + 100 }, 1, 0.05);
        Synth.HighPass(scuff, 2500, Rate);
        Synth.Mix(s, scuff, at + Synth.Samples(0.02, Rate), 0.25f);
    }

    private static float[] RenderMissileMoving()
    {
        // A steady roar that loops for as long as the flight lasts: rushing air, an engine drone and a
        // high whistle, each repeating exactly within the loop.
        const double loop = 1.2;
        int loopLength = Synth.Samples(loop, Rate), fade = Synth.Samples(0.15, Rate);
        var s = new float[loopLength + fade];
        // The gate fills the whole buffer, 1.2 + 0.15 s, so the release does not dip the level
        // inside it. Noise has no period to fit to the loop, so the crossfade alone joins its
        // ends.
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = new(0.001, 0.01, 1, 0.001), Seed = 61 }, 1, loop + 0.15);
        Synth.LowPass(s, 1400, Rate);
        Synth.LowPass(s, 1400, Rate);
        Synth.HighPass(s, 150, Rate);
        var noise = new NoiseSource(62);
        double drone = Synth.FitToLoop(90, loop), whistle = Synth.FitToLoop(1250, loop), wobble = Synth.FitToLoop(5, loop);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double saw = Synth.Oscillator(Wave.Saw, drone * t % 1, drone / Rate, ref noise);
            s[i] += (float)(0.22 * saw + 0.05 * Synth.Sine(whistle * t + 0.003 * Synth.Sine(wobble * t)));
        }
        Synth.LowPass(s, 3500, Rate);
        return Synth.CrossfadeLoop(s, loopLength, fade);
    }

    private static float[] RenderMissileImpact()
    {
        var s = Buffer(0.95);
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = new(0.002, 0.15, 0.35, 0.6), Seed = 71 }, 1, 0.3);
        // The sweep reaches its lowest point at 0.9 s, just as the noise finishes its 0.3 s gate
        // and 0.6 s release.
        var rumble = new Contour((0, 6000), (0.1, 1500), (0.9, 180));
        Synth.LowPass(s, rumble, Rate);
        Synth.LowPass(s, rumble, Rate);
        Synth.Play(s, Rate, 0, new Voice { Envelope = Envelope.Strike(0.5), Gain = 0.9f }, 120, 0.5, endHz: 32);
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Square, Envelope = Envelope.Strike(0.12), Gain = 0.25f, Cutoff = 500 }, 70, 0.12, endHz: 40);
        Crack(s, 72, 0.6f);
        return s;
    }

    // What rings on after a meow's voice.
    private const double MeowTail = 0.02;

    /// <summary>
    /// The position x is time divided by seconds, so seconds must be above zero. The pitch contour
    /// is read by x, from 0 to 1, and not by time, so one contour fits a meow of any length.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderMeow(double seconds, Contour pitch, uint seed)
    {
        // A buzzy source through two moving formants: "ee" opening to "aa" and closing to "oo".
        var first = new Contour((0, 380), (0.35, 950), (1, 480));
        var second = new Contour((0, 2300), (0.35, 1500), (1, 850));
        var shape = new Envelope(0.04, 0.1, 0.85, seconds * 0.3);
        // Gate and release split the length 0.7 to 0.3: a 0.5 s meow is held for 0.35 s and has
        // faded out at 0.5 s.
        double gate = seconds * 0.7;
        var s = Buffer(seconds + MeowTail);
        var noise = new NoiseSource(seed);
        BandPass f1 = default, f2 = default;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate, x = t / seconds;
            double wobble = 1 + 0.012 * Math.Min(1, x * 3) * Synth.Sine(7 * t);
            // The phase is summed sample by sample because the pitch moves; multiplying the
            // current pitch by t would make the phase jump.
            phase += pitch.At(x) * wobble / Rate;
            phase -= Math.Floor(phase);
            double source = Synth.Oscillator(Wave.Saw, phase, pitch.At(x) * wobble / Rate, ref noise) + 0.03 * noise.Next();
            double voiced = f1.Process(source, first.At(x), 0.15, Rate) + 0.5 * f2.Process(source, second.At(x), 0.12, Rate);
            s[i] = (float)(voiced * shape.Level(t, gate));
        }
        return s;
    }

    private static float[] RenderPropHit()
    {
        // A struck metal sheet: inharmonic partials, the high ones dying first.
        var s = Buffer(0.75);
        (double ratio, double decay, float gain)[] partials = [(1, 0.65, 0.5f), (2.32, 0.5, 0.35f), (4.25, 0.32, 0.25f), (6.63, 0.2, 0.18f), (9.38, 0.12, 0.12f)];
        // Each partial slips 0.5 percent flat as it rings, and the longest, 0.65 s, sets how long
        // the buffer must be.
        foreach (var (ratio, decay, gain) in partials)
            Synth.Play(s, Rate, 0, new Voice { Envelope = Envelope.Strike(decay, 0.001), Gain = gain }, 410 * ratio, decay, endHz: 410 * ratio * 0.995);
        var strike = Buffer(0.03);
        Synth.Play(strike, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(0.02, 0.0005), Seed = 81 }, 1, 0.02);
        Synth.HighPass(strike, 2000, Rate);
        Synth.Mix(s, strike, 0, 0.6f);
        return s;
    }

    private static float[] RenderObstacleHit()
    {
        var s = Buffer(0.3);
        Synth.Play(s, Rate, 0, new Voice { Envelope = Envelope.Strike(0.24) }, 140, 0.24, endHz: 55);
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Triangle, Envelope = Envelope.Strike(0.15), Gain = 0.35f }, 280, 0.15, endHz: 90);
        var knock = Buffer(0.06);
        Synth.Play(knock, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(0.045, 0.001), Seed = 91 }, 1, 0.045);
        Synth.LowPass(knock, 1100, Rate);
        // Sets the knock's level after the low-pass has removed part of it, so the cutoff can
        // change without rebalancing the layers.
        Synth.Normalize(knock, 0.5f);
        Synth.Mix(s, knock, 0);
        Crack(s, 92, 0.75f);
        return s;
    }
}
