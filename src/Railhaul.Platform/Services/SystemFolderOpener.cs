namespace Railhaul.Platform.Services;

/// <summary>Hands a folder of the data folder to the desktop's opener as a single argument, never through a shell.</summary>
public sealed class SystemFolderOpener(DataFolders folders, IDebugLog log) : IFolderOpener
{
    public bool Open(string folder)
    {
        if (!DataSubfolder.IsOpenable(folders, folder))
        {
            log.Log($"OpenFolder: refused \"{folder}\": only folders inside {folders.Root} are opened");
            return false;
        }

        return DesktopOpener.Start(Path.GetFullPath(folder), "OpenFolder", log);
    }
}
