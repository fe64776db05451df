using LaneRunner.Bench;

// dotnet run -c Release --project bench/LaneRunner.Bench [engine|run|render|startup|audio] [frames]
string what = args.Length > 0 ? args[0] : "engine";
int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 10000;
switch (what)
{
    case "engine": EngineBench.Run(frames); break;
    case "run": RunBench.Run(frames); break;
    case "render": RenderBench.Run(args[1..]); break;
    case "audio": AudioBench.Run(args.Length > 1 ? frames : 90); break;
    case "startup": StartupBench.Run(args.Length > 1 ? frames : 7); break;
    default:
        Console.Error.WriteLine($"unknown benchmark {what} (engine, run, render, startup, audio)");
        return 2;
}
return 0;
