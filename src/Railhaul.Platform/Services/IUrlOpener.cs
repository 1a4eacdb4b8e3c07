namespace Railhaul.Platform.Services;

/// <summary>Opens a web address in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an http or https address; anything else is refused and logged. Returns whether it was handed on.</summary>
    bool Open(string url);
}
