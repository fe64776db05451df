/*
 * Runs the one benchmark named by the first argument, engine when there is none, passing on the
 * rest; exits with 0 once it returns, 2 for an unknown name.
 */
using LaneRunner.Bench;

// dotnet run -c Release --project bench/LaneRunner.Bench [engine|run|render|frame|startup|memory|audio] [...]
string what = args.Length > 0 ? args[0] : "engine";
string[] rest = args.Length > 1 ? args[1..] : [];
int frames = rest.Length > 0 && int.TryParse(rest[0], out var f) ? f : 10000;
switch (what)
{
    case "engine": EngineBench.Run(frames); break;
    case "run": RunBench.Run(frames); break;
    case "render": RenderBench.Run(rest); break;
    case "allocations": AllocationBench.Run(rest); break;
    case "frame": GameFrameBench.Run(rest); break;
    case "startup": StartupBench.Run(rest); break;
    case "memory": StartupBench.Memory(rest); break;
    // The number counts seconds here, not frames: "audio 30" mixes 30 s, and no argument gives 90
    // instead of 10000.
    case "audio": AudioBench.Run(rest.Length > 0 ? frames : 90); break;
    default:
        Console.Error.WriteLine($"unknown benchmark {what} (engine, run, render, frame, startup, memory, audio)");
        return 2;
}
return 0;
