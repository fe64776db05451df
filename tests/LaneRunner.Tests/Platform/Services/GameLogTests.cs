/*
 * Checks the log file as it lies on disk: its headers, stamps, escaping, rotation and error
 * reports. Tests write through a log or a whole host, dispose it, and only then read the files.
 * They share a temporary folder made in the constructor and deleted in Dispose, which xUnit runs
 * around each test case.
 */
using System.Text.RegularExpressions;
using LaneRunner.Platform;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Platform.Storage;

namespace LaneRunner.Tests.Platform.Services;

public class GameLogTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lr-log-" + Guid.NewGuid().ToString("N"));
    private string LogPath => Path.Combine(dir, GameLog.FileName);
    private string OlderPath => Path.Combine(dir, GameLog.OlderFileName);

    public GameLogTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private GameLog NewLog() => new(AppFolders.In(dir, "LaneRunner"), null, false);

    private static readonly Regex Stamped = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ");

    [Fact]
    public void Each_launch_starts_with_a_header_and_every_line_is_stamped_and_escaped()
    {
        for (int launch = 0; launch < 2; launch++)
        {
            // The log is disposed at the end of each pass, so the second pass opens an existing
            // file as a new launch would and must append to it.
            using var log = NewLog();
            log.Write("loaded \"bad\u001b[2Jname\"\tfrom\r\nsettings.json");
            log.Write("launch " + launch);
        }

        var lines = File.ReadAllLines(LogPath);
        // Two launches of a header and two messages make six lines, so the line break inside the
        // first message did not split it. The second header is therefore at index 3.
        Assert.Equal(6, lines.Length);
        Assert.All(lines, l => Assert.Matches(Stamped, l));
        Assert.All(lines, l => Assert.DoesNotContain(l, char.IsControl));
        Assert.Contains($"=== LaneRunner {GameLog.Version} started, data folder {dir}", lines[0]);
        Assert.Contains("=== LaneRunner", lines[3]);
        Assert.EndsWith("loaded \"bad\\x1b[2Jname\"\\tfrom\\r\\nsettings.json", lines[1]);
        Assert.EndsWith("launch 1", lines[5]);
    }

    [Theory]
    [InlineData(GameLog.RotateAt)]        // already full at launch
    [InlineData(GameLog.RotateAt - 300)]  // fills during the session
    public void The_log_is_rotated_at_its_limit_keeping_one_older_file_and_every_line(long startSize)
    {
        File.WriteAllText(OlderPath, "the oldest, dropped");
        // The first line with its break is 17 characters and the closing break is 1, so the file
        // is exactly startSize bytes long.
        File.WriteAllText(LogPath, "previous session\n" + new string('x', (int)startSize - 17 - 1) + "\n");
        // Each line takes at least 131 characters: 24 of stamp, 7 of label and 100 of filler. With
        // 300 bytes left, the limit is reached within the first few lines.
        using (var log = NewLog())
            for (int i = 0; i < 10; i++) log.Write("line " + i + " " + new string('y', 100));

        string older = File.ReadAllText(OlderPath);
        string current = File.ReadAllText(LogPath);
        Assert.StartsWith("previous session\n", older);
        Assert.True(new FileInfo(OlderPath).Length <= GameLog.RotateAt);
        // The large filler has moved to the older file, and what is left here is at most the new
        // session's short lines.
        Assert.True(current.Length < 4096);
        // The two files are searched together because the rotation may fall between any two lines.
        for (int i = 0; i < 10; i++) Assert.Contains("line " + i + " ", older + current);
        // One other log file remains, so the rotation overwrote the oldest text instead of adding
        // a third file.
        Assert.Single(Directory.GetFiles(dir, "log*"), f => f != LogPath);
    }

    internal sealed class Faulty : Component
    {
        /// <summary>
        /// The throw sits one call deeper, so the helper's name can come only from the stack trace
        /// and not from the error's headline.
        /// </summary>
        protected internal override void OnFrame() => ThrowDeepInside();

        private static void ThrowDeepInside() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void A_component_error_reaches_the_log_file_with_its_stack_trace()
    {
        var trace = new MemoryStream();
        // The inner block disposes the host before the log file is read.
        using (var host = new GameHost(new HostOptions { Folders = AppFolders.In(dir), Trace = new TraceWriter(trace) }))
        {
            host.CreateObject("faulty").AddComponent<Faulty>();
            host.RunFrame();
            host.RunFrame();
        }

        string text = File.ReadAllText(LogPath);
        Assert.Contains("error in Faulty on faulty: InvalidOperationException: broken on purpose", text);
        Assert.Contains(nameof(Faulty) + ".ThrowDeepInside", text);
        // The trace gets the one headline, not the stack.
        Assert.DoesNotContain("ThrowDeepInside", System.Text.Encoding.UTF8.GetString(trace.ToArray()));
    }
}
