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
        if (!Inside(Path.GetFullPath(folders.Root), full) || !Directory.Exists(full))
        {
            return false;
        }

        // A link anywhere on the way (crash-reports/link -> /etc) would lead the opener out of the data folder:
        // the folder counts only where it really lies.
        var real = Resolve(full);
        var root = Resolve(Path.GetFullPath(folders.Root));
        return real is not null && root is not null && Inside(root, real);
    }

    private static bool Inside(string root, string path) =>
        path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    // The path with every link on it followed, or null when one cannot be.
    private static string? Resolve(string path)
    {
        try
        {
            var parts = path.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            var current = Path.GetPathRoot(path) ?? Path.DirectorySeparatorChar.ToString();
            foreach (var part in parts)
            {
                current = Path.Combine(current, part);
                for (var hops = 0; new DirectoryInfo(current).LinkTarget is { } target; hops++)
                {
                    if (hops > 32)
                    {
                        return null;
                    }

                    current = Path.GetFullPath(target, Path.GetDirectoryName(current) ?? current);
                }
            }

            return current;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
