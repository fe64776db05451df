using LaneRunner.Platform.Audio;

namespace LaneRunner.Game.Scenes;

public sealed partial class SoundBank
{
    // ---- music ---------------------------------------------------------------------------

    private const double MenuBpm = 96, MenuBeats = 40, GameBpm = 140, GameBeats = 96;

    private static float[] RenderMenuMusic()
    {
        // Four bars of C, Am, F, G at an easy walking pace, then an answer over F, G, Em, Am, F, G:
        // twenty-five seconds before it comes round.
        var seq = new Sequencer(MenuBpm, MenuBeats, MusicRate);

        var lead = new Voice
        {
            Wave = Wave.Triangle, Envelope = new(0.012, 0.35, 0.45, 0.3), Gain = 0.34f,
            Cutoff = 3200, VibratoHz = 5, VibratoSemitones = 0.12, Legato = 0.9,
        };
        var bell = new Voice { Wave = Wave.Sine, Envelope = Envelope.Strike(0.5), Gain = 0.1f };
        var bass = new Voice { Wave = Wave.Triangle, Envelope = new(0.01, 0.4, 0.55, 0.12), Gain = 0.42f, Legato = 0.9 };
        var pad = new Voice { Wave = Wave.Square, Envelope = new(0.35, 0.6, 0.7, 0.5), Gain = 0.045f, Cutoff = 800, Legato = 0.85 };

        const string melody =
            "E5:1 G5:.5 E5:.5 D5:1 C5:1 " +
            "A4:1.5 C5:.5 E5:2 " +
            "F5:1 E5:.5 D5:.5 C5:1 A4:1 " +
            "B4:1 D5:1 G4:2";
        seq.Melody(lead, melody);
        seq.Melody(bell, melody, transpose: 12);
        seq.Melody(bass, "C3:1.5 G2:.5 C3:1 G2:1  A2:1.5 E2:.5 A2:1 E3:1  F2:1.5 C3:.5 F2:1 C3:1  G2:1.5 D3:.5 G2:1 B2:1");
        seq.Melody(pad, "C4+E4+G4:4 A3+C4+E4:4 A3+C4+F4:4 B3+D4+G4:4");

        const string answer =
            "A4:1 C5:1 F5:1.5 E5:.5 " +
            "D5:1 B4:1 G4:2 " +
            "G4:.5 B4:.5 E5:1 D5:1 B4:1 " +
            "C5:1.5 B4:.5 A4:2 " +
            "F4:1 A4:1 C5:1 F5:1 " +
            "E5:1 D5:1 B4:.5 C5:.5 D5:1";
        seq.Melody(lead, answer, 16);
        seq.Melody(bell, answer, 16, transpose: 12);
        seq.Melody(bass, "F2:1.5 C3:.5 F2:1 A2:1  G2:1.5 D3:.5 G2:1 B2:1  E2:1.5 B2:.5 E2:1 G2:1  A2:1.5 E2:.5 A2:1 C3:1  " +
                         "F2:1.5 C3:.5 F2:1 A2:1  G2:1.5 D3:.5 G2:1 D2:1", 16);
        seq.Melody(pad, "A3+C4+F4:4 B3+D4+G4:4 B3+E4+G4:4 A3+C4+E4:4 A3+C4+F4:4 B3+D4+G4:4", 16);

        const string kicks = "X...x... X...x...|X...x... X...x...|X...x... X...x...|X...x... X...x.x.";
        const string shakes = "..x...x. ..x...X.|..x...x. ..x...X.|..x...x. ..x...X.|..x...x. ..xx..X.";
        seq.Pattern(Kick(MusicRate, 0.35), kicks + kicks + "X...x... X...x...|X...x.x. X.x.x.x.", 0.25);
        seq.Pattern(Shaker(MusicRate), shakes + shakes + "..x...x. ..x...X.|..x...x. ..xxx.X.", 0.25, gain: 0.5f);
        return seq.ToLoop();
    }

    private static float[] RenderGameMusic()
    {
        // Eight bars of Am F C G | Am F G E at a running tempo, eight of a second section over
        // F G Em Am | Dm Em F E, then eight of a lighter third in half time over F C G Am | F C Dm E;
        // the E pulls back into the A. About 41 seconds before it repeats.
        var seq = new Sequencer(GameBpm, GameBeats, MusicRate);

        var lead = new Voice
        {
            Wave = Wave.Square, Envelope = new(0.004, 0.12, 0.55, 0.06), Gain = 0.2f,
            Cutoff = 2600, VibratoHz = 6, VibratoSemitones = 0.08, Legato = 0.85,
        };
        var bass = new Voice { Wave = Wave.Saw, Envelope = new(0.003, 0.1, 0.6, 0.03), Gain = 0.34f, Cutoff = 650, Legato = 0.7 };
        var stab = new Voice { Wave = Wave.Triangle, Envelope = Envelope.Strike(0.12), Gain = 0.07f };
        // The second section changes instruments: a softer saw lead doubled by a bell an octave up.
        var secondLead = new Voice
        {
            Wave = Wave.Saw, Envelope = new(0.01, 0.15, 0.6, 0.08), Gain = 0.13f,
            Cutoff = 1900, VibratoHz = 5.5, VibratoSemitones = 0.1, Legato = 0.9,
        };
        var secondBell = new Voice { Wave = Wave.Sine, Envelope = Envelope.Strike(0.35), Gain = 0.05f };
        // A soft pad under the lead, the bar's chord an octave down, swelling in and out.
        var pad = new Voice { Wave = Wave.Triangle, Envelope = new(0.3, 0.5, 0.75, 0.4), Gain = 0.035f, Cutoff = 900, Legato = 0.92 };

        seq.Melody(lead,
            "A4:.5 C5:.5 E5:.5 A5:.5 G5:.5 E5:.5 C5:.5 E5:.5 " +
            "F5:.75 E5:.25 F5:.5 A5:.5 C6:1 A5:1 " +
            "G5:.5 E5:.5 C5:.5 E5:.5 G5:1 E5:1 " +
            "D5:.5 G5:.5 B5:.5 D6:.5 B5:1 G5:1 " +
            "A5:.5 E5:.5 C5:.5 E5:.5 A5:.5 B5:.5 C6:1 " +
            "C6:.5 A5:.5 F5:.5 A5:.5 C6:.5 D6:.5 C6:1 " +
            "B5:.5 G5:.5 D5:.5 G5:.5 B5:1 D6:1 " +
            "B5:.5 G#5:.5 E5:.5 G#5:.5 B5:1.5 r:.5");
        // The second section: longer notes, higher, on other instruments, so it reads as a new part rather than a variation.
        const string secondTune =
            "C6:1.5 A5:.5 F5:1 A5:1 " +
            "D6:1.5 B5:.5 G5:1 B5:1 " +
            "E6:1 D6:.5 B5:.5 G5:1 B5:1 " +
            "C6:1 B5:.5 A5:.5 E5:2 " +
            "F5:.5 A5:.5 D6:1 C6:.5 A5:.5 F5:1 " +
            "G5:.5 B5:.5 E6:1 D6:.5 B5:.5 G5:1 " +
            "A5:.5 C6:.5 F6:1 E6:.5 C6:.5 A5:1 " +
            "G#5:1 B5:1 E6:1.5 r:.5";
        seq.Melody(secondLead, secondTune, 32);
        seq.Melody(secondBell, secondTune, 32, transpose: 12);
        // The third section: a breather. A flute-like lead sings long notes over the pad.
        var flute = new Voice
        {
            Wave = Wave.Triangle, Envelope = new(0.03, 0.2, 0.7, 0.15), Gain = 0.3f,
            Cutoff = 3000, VibratoHz = 5, VibratoSemitones = 0.15, Legato = 0.92,
        };
        seq.Melody(flute,
            "A5:2 G5:1 F5:1 E5:2 C5:2 D5:1 E5:1 G5:2 E5:3 r:1 " +
            "A5:1 C6:1 A5:1 G5:1 E5:2 G5:2 F5:1 E5:1 D5:1 F5:1 E5:2 G#5:1 B5:1", 64);

        string[] roots = ["A2", "F2", "C2", "G2", "A2", "F2", "G2", "E2", "F2", "G2", "E2", "A2", "D2", "E2", "F2", "E2"];
        string[] chords =
        [
            "A4+C5+E5", "A4+C5+F5", "G4+C5+E5", "G4+B4+D5", "A4+C5+E5", "A4+C5+F5", "G4+B4+D5", "G#4+B4+E5",
            "A4+C5+F5", "G4+B4+D5", "G4+B4+E5", "A4+C5+E5", "A4+D5+F5", "G4+B4+E5", "A4+C5+F5", "G#4+B4+E5",
        ];
        for (int bar = 0; bar < roots.Length; bar++)
        {
            int root = Synth.NoteNumber(roots[bar]);
            // Driving eighths with an octave jump on the off-beats.
            int[] line = [root, root, root + 12, root, root, root, root + 12, root + 7];
            for (int i = 0; i < line.Length; i++) seq.Note(bass, line[i], bar * 4 + i * 0.5, 0.5);
            seq.Melody(stab, $"r:.5 {chords[bar]}:.5 r:.5 {chords[bar]}:.5 r:.5 {chords[bar]}:.5 r:.5 {chords[bar]}:.5", bar * 4);
            seq.Melody(pad, $"{chords[bar]}:4", bar * 4, transpose: -12);
        }
        string[] thirdRoots = ["F2", "C2", "G2", "A2", "F2", "C2", "D2", "E2"];
        string[] thirdChords = ["A4+C5+F5", "G4+C5+E5", "G4+B4+D5", "A4+C5+E5", "A4+C5+F5", "G4+C5+E5", "A4+D5+F5", "G#4+B4+E5"];
        for (int bar = 0; bar < thirdRoots.Length; bar++)
        {
            int root = Synth.NoteNumber(thirdRoots[bar]), at = 64 + bar * 4;
            // Half time: the root and its fifth in half notes, the pad louder and a stab on the third beat.
            seq.Note(bass, root, at, 2);
            seq.Note(bass, root + 7, at + 2, 1.5);
            seq.Melody(pad with { Gain = 0.05f }, $"{thirdChords[bar]}:4", at, transpose: -12);
            seq.Melody(stab, $"r:2 {thirdChords[bar]}:1", at);
        }

        const string kicks = "X...X...X...X...";
        string first = string.Concat(Enumerable.Repeat(kicks, 7)) + "X...X...X...X.X.";
        // The second section's kick skips a beat now and then, which lifts it.
        string second = string.Concat(Enumerable.Repeat("X...X...X.X.X...", 7)) + "X.X.X.X.X.X.XXXX";
        // The third's kick only on the bar's first beat, building back in over its last bar.
        string third = string.Concat(Enumerable.Repeat("X...............", 7)) + "X.......X.X.XXXX";
        seq.Pattern(Kick(MusicRate, 0.55), first + second + third, 0.25);
        string snares = string.Concat(Enumerable.Repeat("....X.......X...", 7)) + "....X.......X.xx";
        string thirdSnares = string.Concat(Enumerable.Repeat("........X.......", 7)) + "....X...X.X.XXXX";
        seq.Pattern(Snare(MusicRate), snares + snares + thirdSnares, 0.25, gain: 0.45f);
        seq.Pattern(Hat(MusicRate, 0.035), string.Concat(Enumerable.Repeat("x.X.x.X.x.X.x.X.", 8)) + string.Concat(Enumerable.Repeat("xxX.xxX.xxX.xxX.", 8)) +
            string.Concat(Enumerable.Repeat("..x...x...x...x.", 8)), 0.25, gain: 0.35f);
        seq.Pattern(Hat(MusicRate, 0.16), string.Concat(Enumerable.Repeat("..............X.", 16)), 0.25, gain: 0.2f);
        var loop = seq.ToLoop();
        // A little room around it all.
        Synth.RoomOnLoop(loop, MusicRate, wet: 0.22);
        return loop;
    }

    private static float[] Kick(int rate, double weight)
    {
        var hit = new float[Synth.Samples(0.3, rate)];
        Synth.Play(hit, rate, 0, new Voice { Envelope = Envelope.Strike(0.26), Gain = (float)weight }, 150, 0.26, endHz: 42);
        return hit;
    }

    private static float[] Snare(int rate)
    {
        var hit = new float[Synth.Samples(0.2, rate)];
        Synth.Play(hit, rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(0.16), Gain = 0.7f, Seed = 5 }, 1, 0.16);
        Synth.HighPass(hit, 1200, rate);
        Synth.Play(hit, rate, 0, new Voice { Envelope = Envelope.Strike(0.08), Gain = 0.5f }, 200, 0.08, endHz: 160);
        return hit;
    }

    private static float[] Hat(int rate, double decay)
    {
        var hit = new float[Synth.Samples(decay + 0.02, rate)];
        Synth.Play(hit, rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(decay, 0.001), Seed = 7 }, 1, decay);
        Synth.HighPass(hit, 6000, rate);
        Synth.HighPass(hit, 6000, rate);
        return hit;
    }

    private static float[] Shaker(int rate)
    {
        var hit = new float[Synth.Samples(0.1, rate)];
        Synth.Play(hit, rate, 0, new Voice { Wave = Wave.Noise, Envelope = new(0.012, 0.06, 0, 0.01), Seed = 9, Cutoff = 7000 }, 1, 0.075);
        Synth.HighPass(hit, 3500, rate);
        return hit;
    }
}
