using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LaneRunner.Game.Rewards;

/// <summary>Hands an address to whatever the system uses to open web pages.</summary>
public interface IAddressOpener
{
    void Open(string address);
}

/// <summary>
/// Opens the store page. Only web addresses are opened, and the address always travels as a single
/// argument to the system's handler so that no part of it is ever read by a shell.
/// </summary>
public static class StoreLink
{
    public static readonly IAddressOpener Default = new SystemOpener();

    /// <summary>The address in its normalised form when it is an absolute http or https address.</summary>
    public static bool TryGetWebAddress(string? address, out string normalised)
    {
        normalised = "";
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        normalised = uri.AbsoluteUri;
        return true;
    }

    /// <summary>Opens a web address; anything else, and any failure of the handler, only writes a log line.</summary>
    public static bool Open(string? address, IAddressOpener opener, Action<string> log)
    {
        if (!TryGetWebAddress(address, out var web))
        {
            log("store address not opened (not an http or https address): " + address);
            return false;
        }
        try
        {
            opener.Open(web);
            return true;
        }
        catch (Exception e)
        {
            // A missing browser or desktop handler must never take the game down.
            log("store address could not be opened: " + e.Message);
            return false;
        }
    }

    private sealed class SystemOpener : IAddressOpener
    {
        public void Open(string address)
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsWindows())
                info = new ProcessStartInfo(address) { UseShellExecute = true };
            else
            {
                info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                info.ArgumentList.Add(address);
            }
            using var p = Process.Start(info);
        }
    }
}
