/*
 * Checks both sides of the replay format: a sound replay survives writing and reading, and a
 * damaged or foreign one is refused by the real program. `Small` builds a tiny valid replay, and
 * `Damaged` spoils either its bytes or its values to feed the refusal theory. A separate test
 * plays a run over an unreadable best replay to see that it is set aside.
 */
using LaneRunner.Game.Progress;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>A replay that cannot be played exactly is refused with one line, never played differently.</summary>
public sealed class ReplayRefusalTests
{
    /// <summary>
    /// Puts something in every list and keeps the counts in step with them. The adverts run 0, 1,
    /// 1: equal numbers are accepted, going back is not.
    /// </summary>
    private static ReplayData Small(string version) => new()
    {
        GameVersion = version, RandomS0 = 1, RandomS1 = 2, CourseSeed = 7, StartFrame = 10,
        Frames = [new RecordedFrame { Time = 1 / 60f, Actions = 1 }, new RecordedFrame { Time = 1 / 60f, Touch = 1, TouchX = 5, TouchY = 6 }],
        FrameCount = 2, Presses = [new RecordedPress(1, "PauseButton")], Offers = [true],
        Ads = [new RecordedAd(0, AdOutcome.Shown), new RecordedAd(1, AdOutcome.ExtraLife), new RecordedAd(1, AdOutcome.Closed)],
        Ghost = [new GhostSample { X = -1400, Y = 20, Flags = 1 }], GhostCount = 1,
    };

    /// <summary>
    /// Byte damage is done on clones so that `good` stays intact for the later rows. Value damage
    /// starts from a fresh `Small` and is serialized afterwards, so those files are well formed and
    /// only their content is wrong.
    /// </summary>
    public static TheoryData<string, string> Damaged()
    {
        string v = LaneRunner.Game.Shell.GameVersion.Text;
        byte[] good = ReplayFile.Serialize(Small(v));
        byte[] format = (byte[])good.Clone();
        // The byte at index 4 holds the format number; 9 and 1 both stand for formats this program
        // does not read.
        format[4] = 9;
        byte[] older = (byte[])good.Clone();
        older[4] = 1;
        byte[] flipped = (byte[])good.Clone();
        // XOR with a nonzero value is certain to change the byte, whatever it was.
        flipped[good.Length / 2] ^= 0x5A;
        var bigFrames = Small(v);
        bigFrames.Frames[0].Time = 30f;
        var badName = Small(v);
        badName.Presses = [new RecordedPress(0, "../save")];
        var badAd = Small(v);
        badAd.Ads = [new RecordedAd(1, (AdOutcome)9)];
        var lateAd = Small(v);
        lateAd.Ads = [new RecordedAd(1, AdOutcome.Shown), new RecordedAd(0, AdOutcome.Closed)];
        return new()
        {
            { "not a replay", "ZZZZ" },
            { "cut short", Convert.ToBase64String(good[..(good.Length - 6)]) },
            { "another format", Convert.ToBase64String(format) },
            { "an older format", Convert.ToBase64String(older) },
            { "another game version", Convert.ToBase64String(ReplayFile.Serialize(Small("0.0.1-other"))) },
            { "a flipped byte", Convert.ToBase64String(flipped) },
            { "a frame time out of range", Convert.ToBase64String(ReplayFile.Serialize(bigFrames)) },
            { "a press that is no button name", Convert.ToBase64String(ReplayFile.Serialize(badName)) },
            { "an unknown advert outcome", Convert.ToBase64String(ReplayFile.Serialize(badAd)) },
            { "advert outcomes out of order", Convert.ToBase64String(ReplayFile.Serialize(lateAd)) },
            { "bytes after the end", Convert.ToBase64String([.. good, .. new byte[] { 1, 2, 3 }]) },
        };
    }

    [Fact]
    public void A_replay_reads_back_as_it_was_written()
    {
        var d = Small(LaneRunner.Game.Shell.GameVersion.Text);
        // `Parse` is given the version to expect, so it has to be the one the replay was written
        // with.
        var back = ReplayFile.Parse(ReplayFile.Serialize(d), d.GameVersion);
        Assert.Equal((d.RandomS0, d.RandomS1, d.CourseSeed, d.StartFrame, d.FrameCount), (back.RandomS0, back.RandomS1, back.CourseSeed, back.StartFrame, back.FrameCount));
        Assert.Equal(d.Frames, back.Frames);
        Assert.Equal(d.Presses, back.Presses);
        Assert.Equal(d.Offers, back.Offers);
        Assert.Equal(d.Ads, back.Ads);
        Assert.Equal(d.Ghost, back.Ghost);
    }

    [Fact]
    public void A_damaged_best_replay_is_kept_aside_and_the_next_run_is_kept_in_its_place()
    {
        using var kit = new ScenarioKit(display: null, "replay-damaged");
        string replays = Path.Combine(kit.DataDir, "replays");
        Directory.CreateDirectory(replays);
        File.WriteAllText(Path.Combine(replays, "best.lrr"), "LRRP and then nothing that reads");
        kit.Play("t.jsonl", 420, seed: 2, extra: ["--scene", "2"]);
        // The unreadable file keeps its exact content under the new name; it is moved aside, not
        // overwritten.
        Assert.Equal("LRRP and then nothing that reads", File.ReadAllText(Path.Combine(replays, "best.lrr.damaged")));
        var best = ReplayFile.Load(Path.Combine(replays, "best.lrr"), LaneRunner.Game.Shell.GameVersion.Text);
        Assert.True(best.FrameCount > 0 && best.Distance > 0);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void The_program_refuses_a_damaged_replay_or_one_of_another_version_with_one_line_and_exit_code_2(string what, string base64)
    {
        string dir = Path.Combine(Path.GetTempPath(), "lr-replay-refused-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "r.lrr");
            // `ZZZZ` is valid Base64 itself, so it serves as a marker that is swapped for plain
            // text here.
            File.WriteAllBytes(file, base64 == "ZZZZ" ? "not a replay at all"u8.ToArray() : Convert.FromBase64String(base64));
            var run = ProgramRun.Start(["--headless", "--data-dir", Path.Combine(dir, "data"), "--replay", file]);
            Assert.True(run.ExitCode == 2, what + ": exit " + run.ExitCode + "\n" + run.StdErr);
            Assert.Single(run.StdErr.Trim().Split('\n'));
            Assert.Contains("--replay", run.StdErr);
            // The expected wording is picked from the row's label: "an older format" must report
            // another version, "a flipped byte" damage. Rewording a label can therefore change
            // what is asserted.
            Assert.Contains(what.Contains("version") || what.Contains("format") ? "another version" : "damaged", run.StdErr);
            // The data folder was only named, never made, so its existence would mean the program
            // wrote before refusing.
            Assert.False(Directory.Exists(Path.Combine(dir, "data")), what + ": something was written");
        }
        finally { Directory.Delete(dir, true); }
    }
}
