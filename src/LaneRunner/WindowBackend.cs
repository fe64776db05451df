/*
 * Opens the desktop backend from the launch options, turning its "unavailable" exception into a
 * CommandLineException, the type the program's entry point prints as one line and answers with
 * exit code 2.
 */
using System.Runtime;
using LaneRunner.Platform;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Services;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.Timing;

namespace LaneRunner;

internal static class WindowBackend
{
    public static IPlatformBackend Create(LaunchOptions o, WavRecorder? recorder)
    {
        try
        {
            // Uncapped wins: with both asked for, VSync is passed as false.
            return new LaneRunner.Desktop.DesktopBackend(new LaneRunner.Desktop.DesktopOptions
            {
                Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen, Position = o.Position, VSync = o.VSync && !o.Uncapped, Uncapped = o.Uncapped,
                Icon = Game.Scenes.AppIcon.Draw(64), Recorder = recorder,
            });
        }
        catch (LaneRunner.Desktop.DesktopUnavailableException e)
        {
            throw new CommandLineException(e.Message);
        }
    }
}
