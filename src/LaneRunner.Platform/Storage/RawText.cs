using System.Text;

namespace LaneRunner.Platform.Storage;

/// <summary>
/// Whether a name from the command line or the environment reached the program as it was given.
/// On Linux, bytes that are not UTF-8 arrive as U+FFFD; a folder made from that text is another
/// folder than the one named, so such a name is refused rather than used.
/// </summary>
public static class RawText
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>True unless <paramref name="value"/>, a command-line argument, was decoded from bytes that are not UTF-8.</summary>
    public static bool IsFaithful(string value) => IsFaithful(value, "/proc/self/cmdline", prefix: "");

    /// <summary>True unless the environment variable <paramref name="name"/>'s <paramref name="value"/> was decoded from bytes that are not UTF-8.</summary>
    public static bool IsFaithfulVariable(string name, string value) => IsFaithful(value, "/proc/self/environ", prefix: name + "=");

    private static bool IsFaithful(string value, string source, string prefix)
    {
        if (!value.Contains('\uFFFD')) return true;
        byte[] raw;
        try { raw = File.ReadAllBytes(source); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        byte[] start = Encoding.UTF8.GetBytes(prefix);
        foreach (var range in raw.AsSpan().Split((byte)0))
        {
            var entry = raw.AsSpan(range);
            if (!entry.StartsWith(start)) continue;
            var bytes = entry[start.Length..];
            if (Encoding.UTF8.GetString(bytes) != value) continue;
            try
            {
                Strict.GetString(bytes);
                // A real U+FFFD, written as UTF-8: the name is as given.
                return true;
            }
            catch (DecoderFallbackException) { return false; }
        }
        // Nowhere to be seen as given (no such file here): the replacement character cannot be trusted.
        return false;
    }
}
