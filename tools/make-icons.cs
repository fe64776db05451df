#:project ../src/LaneRunner.Game/LaneRunner.Game.csproj
// Writes the game's icon, as its own code draws it, for the packages:
//   dotnet run tools/make-icons.cs
using LaneRunner.Game.Scenes;

string root = Path.GetFullPath(Path.Combine(AppContext.GetData("EntryPointFileDirectoryPath") as string ?? "tools", ".."));
File.WriteAllBytes(Path.Combine(root, "packaging/linux/lanerunner.png"), AppIcon.Draw(256).EncodePng());

// An .ico of PNG pictures (read by Windows since Vista): header, one entry a size, then the pictures.
int[] sizes = [16, 24, 32, 48, 64, 256];
var pngs = sizes.Select(s => AppIcon.Draw(s).EncodePng()).ToArray();
using var ico = new MemoryStream();
using (var w = new BinaryWriter(ico, System.Text.Encoding.ASCII, leaveOpen: true))
{
    w.Write((ushort)0);
    w.Write((ushort)1);
    w.Write((ushort)sizes.Length);
    int offset = 6 + 16 * sizes.Length;
    for (int i = 0; i < sizes.Length; i++)
    {
        w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
        w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(pngs[i].Length);
        w.Write(offset);
        offset += pngs[i].Length;
    }
    foreach (var png in pngs) w.Write(png);
}
File.WriteAllBytes(Path.Combine(root, "packaging/windows/LaneRunner.ico"), ico.ToArray());
Console.WriteLine("icons written under " + Path.Combine(root, "packaging"));
