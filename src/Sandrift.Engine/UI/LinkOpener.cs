namespace Sandrift.Engine.UI;

/// <summary>
/// Opens links from the UI (a label's link under a click): only http, https and the game's own
/// <see cref="appScheme"/> pass; anything else (file, javascript, a shell command) is refused and
/// logged. The host installs <see cref="opener"/> (the desktop hands the address to the system's
/// browser as one argument, never through a shell); without one the address is only logged.
/// </summary>
public static class LinkOpener
{
    /// <summary>The game's own scheme, without "://".</summary>
    public static string appScheme = "sandrift";
    public static Action<string>? opener;

    /// <summary>The address is one the opener accepts.</summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        var scheme = uri.Scheme;
        return scheme == Uri.UriSchemeHttp || scheme == Uri.UriSchemeHttps || (appScheme.Length > 0 && string.Equals(scheme, appScheme, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Opens an allowed address; false (logged) for a refused one.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"[LinkOpener] refused to open \"{url}\": only http, https and {appScheme} links open");
            return false;
        }
        var u = url!.Trim();
        if (opener is null)
        {
            Log.Info($"[LinkOpener] would open {u} (no opener on this host)");
            return true;
        }
        try { opener(u); }
        catch (Exception e)
        {
            Log.Error($"[LinkOpener] opening {u} failed: {e.Message}");
            return false;
        }
        return true;
    }
}
