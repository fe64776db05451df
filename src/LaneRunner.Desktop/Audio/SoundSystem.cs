namespace LaneRunner.Desktop.Audio;

/// <summary>
/// Whether opening a sound device is worth trying. On Linux, trying where there is nothing to open
/// (a container, a virtual display on a server) loads a dozen sound libraries that stay mapped for
/// the whole game and then fails anyway; so the device is tried only where a sound card, a sound
/// server or a sound setting is there to be found. Anything that might carry sound counts: a card's
/// node, an old-style device, a server's socket or address, an ALSA setting that may route elsewhere.
/// Elsewhere the system's own sound is always there, and the device is always tried.
/// </summary>
public static class SoundSystem
{
    /// <summary>The game's variable that makes it try the device whatever the machine shows ("1").</summary>
    public const string TryAnywayVariable = "LANERUNNER_TRY_SOUND";

    public static bool WorthTrying() =>
        !OperatingSystem.IsLinux() || WorthTrying(Environment.GetEnvironmentVariable, Path.Exists, Entries);

    /// <param name="variable">The environment.</param>
    /// <param name="exists">Whether a file, folder or socket is there.</param>
    /// <param name="entries">The entries of a folder, full paths (none when it is missing).</param>
    public static bool WorthTrying(Func<string, string?> variable, Func<string, bool> exists, Func<string, IEnumerable<string>> entries)
    {
        if (variable(TryAnywayVariable) == "1") return true;
        // A server named outright, or a sound server's session.
        foreach (string name in (ReadOnlySpan<string>)["PULSE_SERVER", "PIPEWIRE_REMOTE", "JACK_DEFAULT_SERVER", "ALSA_CONFIG_PATH"])
            if (!string.IsNullOrEmpty(variable(name))) return true;
        // Any card at all: a playback device, a mixer or a sequencer node says the kernel has sound.
        if (entries("/dev/snd").Any()) return true;
        var places = new List<string> { "/dev/dsp", "/etc/asound.conf", "/run/pulse/native", "/var/run/pulse/native" };
        string? home = variable("HOME");
        if (!string.IsNullOrEmpty(home)) places.Add(Path.Combine(home, ".asoundrc"));
        // The user's runtime folder, as the session names it or as systemd lays it out (another
        // user's is closed to this one, and tells nothing).
        var runtime = new List<string>();
        if (variable("XDG_RUNTIME_DIR") is { Length: > 0 } xdg) runtime.Add(xdg);
        runtime.AddRange(entries("/run/user"));
        foreach (string dir in runtime)
        {
            places.Add(Path.Combine(dir, "pulse", "native"));
            places.Add(Path.Combine(dir, "pipewire-0"));
        }
        foreach (string place in places)
            if (exists(place)) return true;
        return false;
    }

    private static IEnumerable<string> Entries(string folder)
    {
        try { return Directory.Exists(folder) ? Directory.EnumerateFileSystemEntries(folder).ToArray() : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder there that cannot be read still says something may be behind it.
            return [folder];
        }
    }
}
