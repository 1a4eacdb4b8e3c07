/*
 * Starts the opener command for the current operating system on a target its callers have already
 * checked, and reports the outcome through the log and the return value.
 */
using System.Diagnostics;

namespace Railhaul.Platform.Services;

// The platform's own opener for addresses and folders, started without a shell.
internal static class DesktopOpener
{
    public static bool Start(string target, string what, IDebugLog log)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // ArgumentList does any quoting itself, so a target with spaces still arrives as one
            // argument.
            start.ArgumentList.Add(target);
            using var process = Process.Start(start);
            log.Log($"{what}: {target}");
            // True means a process was started; its exit code is not waited for.
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Log($"{what}: could not start {opener} for {target}: {e.Message}");
            return false;
        }
    }
}
