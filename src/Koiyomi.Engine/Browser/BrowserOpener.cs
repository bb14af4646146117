using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Koiyomi.Engine;

/// <summary>
/// Opens web pages in the system's browser. Only absolute http and https addresses are passed on, as one
/// argument to the platform's opener, never through a shell.
/// </summary>
public static class BrowserOpener
{
    /// <summary>Starts the opener (the running host's); replaced in tests so that nothing is launched.</summary>
    public static Func<ProcessStartInfo, bool> Launch
    {
        get => Game.State.BrowserLaunch;
        set => Game.State.BrowserLaunch = value;
    }

    /// <summary>The address to hand to the opener, or none when it is not a plain web address.</summary>
    public static Uri? Check(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        var text = address.Trim();
        // A leading dash could be read as an option by the opener; control characters have no place in an address.
        if (text.StartsWith('-') || text.Any(char.IsControl) || text.Any(char.IsWhiteSpace)) return null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri;
    }

    public static ProcessStartInfo StartInfo(Uri uri)
    {
        var opener = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "explorer.exe"
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open"
            : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }

    /// <summary>Opens the address; false (with a log line) when it is refused or the opener can't start.</summary>
    public static bool Open(string? address)
    {
        var uri = Check(address);
        if (uri == null)
        {
            Log.Error($"browser: refused to open \"{address}\": only http and https addresses are opened");
            return false;
        }
        try
        {
            if (Launch(StartInfo(uri))) return true;
            Log.Error($"browser: could not open {uri.AbsoluteUri}");
        }
        catch (Exception e)
        {
            Log.Error($"browser: could not open {uri.AbsoluteUri}: {e.Message}");
        }
        return false;
    }

    internal static bool DefaultLaunch(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null;
    }
}
