using Raylib_cs;

// A raylib window opened with the game's flags and size, cleared for a number of frames
// (default 1), then closed. "--uncapped" leaves vsync and the frame cap off. Nothing else loads.
int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 1;
bool vsync = !args.Contains("--uncapped");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
Raylib.InitWindow(1280, 720, "LaneRunner");
if (!Raylib.IsWindowReady()) return 1;
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.SetWindowMinSize(320, 180);
if (vsync)
{
    int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
    Raylib.SetTargetFPS(rate > 0 ? rate : 60);
}
for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(140, 190, 240, 255));
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
return 0;
