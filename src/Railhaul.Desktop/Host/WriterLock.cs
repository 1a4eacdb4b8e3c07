using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.Desktop.Host;

/// <summary>
/// Takes the data folder for a process that writes it (the game, autoplay, <c>save set</c> and <c>save reset</c>),
/// so two of them never overwrite each other's saves; the refusal names the process in the way.
/// </summary>
public static class WriterLock
{
    public const string Game = "railhaul game";
    public const string Autoplay = "railhaul autoplay";
    public const string SaveSet = "railhaul save set";
    public const string SaveReset = "railhaul save reset";

    /// <summary>The folder's lock for <paramref name="what"/>; null, with the reason on <paramref name="error"/>, when another process holds it or the folder is unusable.</summary>
    public static DataFolderLock? Take(DataFolders folders, string what, TextWriter error)
    {
        DataFolderLock? taken;
        DataFolderHolder? holder;
        try
        {
            taken = DataFolderLock.TryTake(folders, what, out holder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"railhaul: cannot use the data folder {folders.Root}: {e.Message}");
            return null;
        }

        if (taken is null)
        {
            error.WriteLine(InUse(folders, holder));
        }

        return taken;
    }

    /// <summary>What a writer that finds the folder taken prints.</summary>
    public static string InUse(DataFolders folders, DataFolderHolder? holder) =>
        $"railhaul: the data folder {folders.Root} is in use by "
        + (holder is null ? "another process" : $"process {holder.ProcessId} ({holder.What})")
        + "; close it first";
}
