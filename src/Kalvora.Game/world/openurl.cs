using Kalvora.Engine;

namespace Kalvora.Game.world;

/// <summary>A link button: asks the system to open an address, and only http and https addresses.</summary>
public sealed class openurl : Component
{
    public void open(string url) => Open(url);

    /// <summary>False when the address was refused or the browser could not be started; either is logged.</summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"openurl refused: '{url}' is not an http or https address");
            return false;
        }
        if (Application.Platform.OpenUrl(uri.AbsoluteUri)) return true;
        Log.Warning($"openurl: the browser could not be started for {uri.AbsoluteUri}");
        return false;
    }
}
