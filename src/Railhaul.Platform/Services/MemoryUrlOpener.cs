namespace Railhaul.Platform.Services;

/// <summary>Records opened addresses for tests, with the same address check as the real opener.</summary>
public sealed class MemoryUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!WebAddress.IsOpenable(url))
        {
            return false;
        }

        Opened.Add(url);
        return true;
    }
}
