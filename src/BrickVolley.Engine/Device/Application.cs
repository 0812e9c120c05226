namespace BrickVolley.Engine.Device;

/// <summary>What the game may ask of the application around it: open a web address, quit.</summary>
public static class Application
{
    /// <summary>Opens an http or https address in the system's browser. Anything else is refused and logged.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Diagnostics.Log.Warning("Refused to open an address that is not http or https.");
            return false;
        }

        var opener = EngineContext.Current?.UrlOpener;
        return opener is not null && opener(uri);
    }

    /// <summary>Asks the host to close the game after the current frame.</summary>
    public static void Quit()
    {
        var context = EngineContext.RequireCurrent();
        context.QuitRequested = true;
    }
}
