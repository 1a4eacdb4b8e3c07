namespace Railhaul.Platform.Services;

/// <summary>Keeps opened folders in memory for tests, with the same check as the real opener.</summary>
public sealed class MemoryFolderOpener(DataFolders? folders = null) : IFolderOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string folder)
    {
        if (folders is null || !DataSubfolder.IsOpenable(folders, folder))
        {
            return false;
        }

        Opened.Add(Path.GetFullPath(folder));
        return true;
    }
}
