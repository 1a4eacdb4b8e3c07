namespace Railhaul.Platform.Services;

/// <summary>Only folders that exist inside the data folder are opened, so nothing else can be steered there.</summary>
public static class DataSubfolder
{
    public static bool IsOpenable(DataFolders folders, string? folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            return false;
        }

        var full = Path.GetFullPath(folder);
        var root = Path.TrimEndingDirectorySeparator(folders.Root) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) && Directory.Exists(full);
    }
}
