namespace Railhaul.Platform.Services;

/// <summary>Shows one of the game's own folders in the desktop's file manager.</summary>
public interface IFolderOpener
{
    /// <summary>Opens an existing folder inside the data folder; anything else is refused and logged. Returns whether it was handed on.</summary>
    bool Open(string folder);
}
