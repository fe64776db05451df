using LaneRunner.Desktop.Audio;

namespace LaneRunner.Tests.Desktop;

/// <summary>Whether the sound device is tried: anything that may carry sound says yes; a bare machine says no.</summary>
public sealed class SoundSystemTests
{
    public static TheoryData<string, string[], string[], bool> Machines() => new()
    {
        // A container or a server's virtual display: nothing to open.
        { "nothing", [], [], false },
        { "a runtime folder without a server", ["XDG_RUNTIME_DIR=/run/user/1000"], ["/run/user/1000"], false },
        { "an empty variable", ["PULSE_SERVER="], [], false },
        // A sound card, whatever runs on it.
        { "a card's nodes", [], ["/dev/snd/controlC0", "/dev/snd/pcmC0D0p"], true },
        { "an old-style device", [], ["/dev/dsp"], true },
        // A sound server: named, or its socket in the session's folder or in systemd's.
        { "a server's address", ["PULSE_SERVER=tcp:10.0.0.2"], [], true },
        { "a pipewire remote", ["PIPEWIRE_REMOTE=pipewire-1"], [], true },
        { "a pulse socket", ["XDG_RUNTIME_DIR=/tmp/rt"], ["/tmp/rt/pulse/native"], true },
        { "a pipewire socket", ["XDG_RUNTIME_DIR=/tmp/rt"], ["/tmp/rt/pipewire-0"], true },
        { "a socket under systemd's folder, no session variable", [], ["/run/user/1000", "/run/user/1000/pulse/native"], true },
        { "a system-wide server", [], ["/run/pulse/native"], true },
        { "a jack server", ["JACK_DEFAULT_SERVER=default"], [], true },
        // An ALSA setting may send the sound anywhere.
        { "the user's ALSA setting", ["HOME=/home/p"], ["/home/p/.asoundrc"], true },
        { "the machine's ALSA setting", [], ["/etc/asound.conf"], true },
        // The player's own word.
        { "asked to try", [SoundSystem.TryAnywayVariable + "=1"], [], true },
        { "asked with another value", [SoundSystem.TryAnywayVariable + "=yes"], [], false },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void The_device_is_tried_where_something_may_carry_sound(string machine, string[] environment, string[] paths, bool tried)
    {
        var env = environment.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var there = new HashSet<string>(paths);
        IEnumerable<string> Entries(string folder) => there.Where(p => Path.GetDirectoryName(p) == folder);
        Assert.True(tried == SoundSystem.WorthTrying(n => env.GetValueOrDefault(n), there.Contains, Entries), machine);
    }
}
