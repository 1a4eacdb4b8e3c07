using System.Globalization;

namespace Railhaul.Platform.Storage;

/// <summary>Moves a damaged file out of the way as PATH.damaged-yyyyMMdd-HHmmss (then -2, -3, …), never over an earlier one.</summary>
public static class DamagedFile
{
    /// <summary>
    /// Returns whether the file was moved; <paramref name="target"/> is where it went (or was meant to go) and
    /// <paramref name="error"/> says why it could not be moved.
    /// </summary>
    public static bool TrySetAside(string path, DateTimeOffset now, out string target, out string? error)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        target = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{path}.damaged-{stamp}-{n}";
        }

        try
        {
            File.Move(path, target, overwrite: false);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }
}
