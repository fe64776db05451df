using LaneRunner;
using LaneRunner.Platform.Services;

try
{
    return GameProgram.Run(args, Console.Error);
}
catch (CommandLineException e)
{
    // Names and script lines come from the user's files: shown escaped.
    Console.Error.WriteLine("LaneRunner: " + GameLog.Escape(e.Message));
    return 2;
}
