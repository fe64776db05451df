using LaneRunner;

try
{
    return GameProgram.Run(args, Console.Error);
}
catch (CommandLineException e)
{
    Console.Error.WriteLine("LaneRunner: " + e.Message);
    return 2;
}
