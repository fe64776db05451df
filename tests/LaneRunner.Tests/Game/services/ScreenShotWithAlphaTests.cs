/*
 * Drives ScreenShotWithAlpha and ScreenshotKey inside a test host and judges them by the PNG files
 * and log lines they leave. The constructor prepares a host with a frozen clock, a backend that
 * can produce images and one camera. A test then changes the camera or the folder, usually calls
 * Shoot to run a frame, and inspects the outcome. ReadPng decodes the file down to raw RGBA bytes,
 * so alpha is checked in what was really written. The log prefixes DoneLine, FailedLine,
 * RefusedLine and NoCameraLine tell the outcomes apart.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using LaneRunner.Game.Services;
using LaneRunner.Platform;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Rendering;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Services;

/// <summary>A headless backend that can take pictures: an empty scene, so the picture is the camera's background.</summary>
internal sealed class PictureBackend : IPlatformBackend
{
    private readonly HeadlessBackend inner = new();
    public IAudioOutput Audio => inner.Audio;
    public bool CloseRequested => false;
    public (int Width, int Height) ViewSize => inner.ViewSize;
    public void PollInput(GameHost host, InputState input) => inner.PollInput(host, input);
    public void Render(GameHost host) { }
    public void SaveScreenshot(GameHost host, string path) => inner.SaveScreenshot(host, path);
    public void Dispose() => inner.Dispose();

    /// <summary>
    /// Fills the picture with the clear colour the camera has at the moment of the call, alpha
    /// included, so the pixels reveal which background was in force when the shot was taken.
    /// </summary>
    public RgbaImage RenderCameraToImage(GameHost host, Camera camera, int width, int height)
    {
        var img = new RgbaImage(width, height);
        img.Fill(camera.ClearColor);
        return img;
    }
}

public sealed class ScreenShotWithAlphaTests : IDisposable
{
    /// <summary>
    /// Frozen so that the stamped file name is predictable: this instant becomes
    /// captura-20240506-070809-123.png in the F12 test.
    /// </summary>
    private static readonly DateTime Now = new(2024, 5, 6, 7, 8, 9, 123);
    private readonly TestHost t;
    private readonly Camera camera;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no host or camera is shared between
    /// cases. The opaque clear colour matters to the F12 test, which expects alpha 0 in the file
    /// all the same.
    /// </summary>
    public ScreenShotWithAlphaTests()
    {
        t = new TestHost(now: () => Now, backend: new PictureBackend());
        camera = t.Host.CreateObject("Camera").AddComponent<Camera>();
        camera.ClearColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        t.Step();
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The name is set before the step because the component does its work in the frame that
    /// follows; when this returns, the file and the log line can be checked.
    /// </summary>
    private ScreenShotWithAlpha Shoot(string nombre)
    {
        var shot = t.Host.CreateObject("Shot").AddComponent<ScreenShotWithAlpha>();
        shot.nombre = nombre;
        t.Step();
        return shot;
    }

    /// <summary>
    /// Matches by prefix, so a line that carries further detail after the constant still counts.
    /// </summary>
    private int LogCount(string start) => t.Host.Log.Recent.Count(l => l.StartsWith(start, StringComparison.Ordinal));

    /// <summary>
    /// Walks the PNG chunks, gathers the compressed data, inflates it and strips the filter byte
    /// from each row. It accepts only 8-bit RGBA with unfiltered rows and fails the test on
    /// anything else; chunk checksums are skipped over, not verified.
    /// </summary>
    private static (int W, int H, byte[] Rgba) ReadPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        int w = 0, h = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at < bytes.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);  // 8 bits per channel
                Assert.Equal(6, data[9]);  // RGBA
            }
            else if (type == "IDAT") idat.Write(data);
            // A chunk is 4 bytes of length, 4 of type, the data and 4 of checksum. IHDR has 13
            // data bytes, so the chunk after it starts at 8 + 12 + 13 = 33.
            at += 12 + len;
        }
        // Writing left the position at the end; without the rewind the decompressor would find no
        // data.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // A stored row is one filter byte plus w * 4 colour bytes. With w = 2 row 1 starts at
            // byte 9, its pixels at 10, and they are copied to offset 8.
            Assert.Equal(0, rows[y * (w * 4 + 1)]); // no row filter
            Array.Copy(rows, y * (w * 4 + 1) + 1, rgba, y * w * 4, w * 4);
        }
        return (w, h, rgba);
    }

    /// <summary>
    /// Alpha is the fourth byte of a pixel, hence indices 3, 7, 11 and so on; dividing by 4 gives
    /// the pixel number for the message.
    /// </summary>
    private static void AssertEveryAlpha(byte[] rgba, byte alpha)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != alpha) Assert.Fail($"pixel {i / 4} has alpha {rgba[i]}, not {alpha}");
    }

    [Fact]
    public void The_picture_is_the_name_with_png_directly_in_the_data_folder()
    {
        Shoot("menu shot");

        string path = Path.Combine(t.DataDir, "menu shot.png");
        var (w, h, rgba) = ReadPng(path);
        Assert.Equal(t.Host.Backend.ViewSize, (w, h));
        Assert.Equal(camera.ClearColor.R8, rgba[0]);
        Assert.Equal(1, LogCount(ScreenShotWithAlpha.DoneLine));
        // Comparing the whole listing also proves that no temporary file or subfolder stays
        // behind.
        Assert.Equal(["log.txt", "menu shot.png"], Directory.GetFileSystemEntries(t.DataDir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void An_existing_file_of_that_name_is_replaced()
    {
        string path = Path.Combine(t.DataDir, "shot.png");
        File.WriteAllText(path, "an older picture");

        Shoot("shot");

        // The old content is plain text, so the signature check in ReadPng passes only if the file
        // was really replaced.
        ReadPng(path);
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(1, LogCount(ScreenShotWithAlpha.DoneLine));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    public void The_background_keeps_the_camera_colours_alpha(float skyAlpha, byte expected)
    {
        camera.ClearColor = camera.ClearColor.WithAlpha(skyAlpha);
        Shoot("alpha");
        AssertEveryAlpha(ReadPng(Path.Combine(t.DataDir, "alpha.png")).Rgba, expected);
    }

    [Fact]
    public void F12_writes_a_time_stamped_picture_with_a_see_through_background_and_leaves_the_camera_as_it_was()
    {
        t.Host.CreateObject("Keys").AddComponent<ScreenshotKey>();
        t.Step();
        var sky = camera.ClearColor;
        // Counted once the key listener is live, so an equal count afterwards means that whatever
        // the shot created has been removed.
        int objects = t.Host.LiveObjectCount;

        t.PressKey(Key.F12);
        t.Step(2);

        string path = Path.Combine(t.DataDir, "captura-20240506-070809-123.png");
        AssertEveryAlpha(ReadPng(path).Rgba, 0);
        Assert.Equal(sky, camera.ClearColor);
        Assert.Equal(objects, t.Host.LiveObjectCount); // the picture's object went away after
        Assert.Equal(1, LogCount(ScreenShotWithAlpha.DoneLine));
    }

    /// <summary>
    /// Two ways to make the write fail: a folder already occupies the picture's path, or the data
    /// folder's own path is a plain file, so nothing can be created beneath it.
    /// </summary>
    public enum Blocker { TargetIsAFolder, DataFolderIsAFile }

    [Theory]
    [InlineData(Blocker.TargetIsAFolder)]
    [InlineData(Blocker.DataFolderIsAFile)]
    public void A_write_that_fails_leaves_no_file_logs_one_line_and_the_game_goes_on(Blocker blocker)
    {
        string png = Path.Combine(t.DataDir, "shot.png");
        if (blocker == Blocker.TargetIsAFolder) Directory.CreateDirectory(png);
        else { Directory.Delete(t.DataDir, true); File.WriteAllText(t.DataDir, "in the way"); }
        var sky = camera.ClearColor;
        try
        {
            var shot = Shoot("shot");
            // The extra frames show that a failure is not retried: a second attempt would add
            // another FailedLine.
            t.Step(5);

            // File.Exists is false for a folder, so this holds in the TargetIsAFolder case too.
            Assert.False(File.Exists(png));
            Assert.False(File.Exists(png + ".tmp"));
            Assert.Equal(0, LogCount(ScreenShotWithAlpha.DoneLine));
            Assert.Equal(1, LogCount(ScreenShotWithAlpha.FailedLine));
            Assert.Equal(sky, camera.ClearColor);
            Assert.True(camera.IsActiveAndEnabled && shot.SceneObject.ActiveInHierarchy);
        }
        finally
        {
            // Runs even when an assert throws, so the host is disposed with a real folder at its
            // data path. The condition is true only in the DataFolderIsAFile case.
            if (File.Exists(t.DataDir)) { File.Delete(t.DataDir); Directory.CreateDirectory(t.DataDir); }
        }
    }

    [Theory]
    [InlineData("../escaped")]
    [InlineData("..")]
    [InlineData("sub/shot")]
    [InlineData("sub\\shot")]
    [InlineData("/tmp/shot")]
    [InlineData("a..b")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(" padded")]
    [InlineData("c:shot")]
    [InlineData("star*")]
    [InlineData("line\nbreak")]
    [InlineData("nul\0")]
    public void A_name_that_is_not_a_plain_file_name_is_refused_with_one_line(string nombre)
    {
        Shoot(nombre);

        Assert.Equal(1, LogCount(ScreenShotWithAlpha.RefusedLine));
        Assert.Equal(0, LogCount(ScreenShotWithAlpha.DoneLine));
        // The search is recursive to catch a picture in a "sub" folder; the next check looks in
        // the parent folder, where "../escaped" would land.
        Assert.Empty(Directory.GetFiles(t.DataDir, "*.png", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(t.DataDir)!, "escaped.png"));
    }

    [Fact]
    public void Headless_there_is_no_picture_the_tool_says_it_failed_and_writes_no_file()
    {
        using var headless = new TestHost();
        var cam = headless.Host.CreateObject("Camera").AddComponent<Camera>();
        headless.Host.CreateObject("Shot").AddComponent<ScreenShotWithAlpha>().nombre = "shot";
        headless.Step(2);

        // The wildcard covers a leftover shot.png.tmp as well as the picture itself.
        Assert.Empty(Directory.GetFiles(headless.DataDir, "shot*"));
        var lines = headless.Host.Log.Recent;
        Assert.Single(lines, l => l.StartsWith(ScreenShotWithAlpha.FailedLine, StringComparison.Ordinal));
        Assert.DoesNotContain(ScreenShotWithAlpha.DoneLine, lines);
        Assert.True(cam.IsActiveAndEnabled);
    }

    [Fact]
    public void Without_a_main_camera_nothing_is_written()
    {
        // The camera stays alive and enabled; clearing this flag alone must be enough for the tool
        // to find no camera.
        camera.IsMain = false;
        Shoot("shot");
        Assert.False(File.Exists(Path.Combine(t.DataDir, "shot.png")));
        Assert.Equal(1, LogCount(ScreenShotWithAlpha.NoCameraLine));
    }
}
