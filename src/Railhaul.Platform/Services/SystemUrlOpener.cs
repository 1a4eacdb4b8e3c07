namespace Railhaul.Platform.Services;

/// <summary>Hands an address to the desktop's opener as a single argument, never through a shell.</summary>
public sealed class SystemUrlOpener(IDebugLog log) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!WebAddress.IsOpenable(url))
        {
            log.Log($"OpenUrl: refused \"{url}\": only http and https addresses are opened");
            return false;
        }

        return DesktopOpener.Start(url, "OpenUrl", log);
    }
}
