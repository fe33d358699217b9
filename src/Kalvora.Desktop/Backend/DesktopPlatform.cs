using System.Diagnostics;
using System.Net.NetworkInformation;
using Kalvora.Engine;

namespace Kalvora.Desktop.Backend;

/// <summary>Opens web addresses in the system's browser and reports whether a network is up.</summary>
public sealed class DesktopPlatform : IPlatform
{
    /// <summary>Only absolute http and https addresses pass; everything else could run a program.</summary>
    public static bool IsWebAddress(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            Log.Warning($"refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
            if (OperatingSystem.IsWindows())
            {
                // Not `cmd /c start`: cmd would read an & in the address as a second command.
                // The shell's own handler opens a checked web address in the browser.
                psi.UseShellExecute = true;
                psi.FileName = uri!.AbsoluteUri;
            }
            else
            {
                psi.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
                psi.ArgumentList.Add(uri!.AbsoluteUri);
            }
            using var p = Process.Start(psi);
            Log.Info($"opened {uri.AbsoluteUri}");
            return p != null || psi.UseShellExecute; // the shell may hand the address to a browser already running
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"could not open {uri!.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    public bool IsNetworkReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }
}
