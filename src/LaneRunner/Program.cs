using LaneRunner;
using LaneRunner.Platform.Services;

// The terminal's text is UTF-8 whatever the locale says: the runtime's own reading of the locale's
// character set fails on some malformed values (LC_ALL=.) before a word could be written. Not on
// Windows, where setting it would change the code page of the console the game was started from.
if (!OperatingSystem.IsWindows())
{
    try { Console.OutputEncoding = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false); }
    catch (Exception e) when (e is IOException or PlatformNotSupportedException) { }
}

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
