using System.Diagnostics;

namespace Railhaul.Testing;

/// <summary>
/// A file system of its own, a few kilobytes large, mounted in a fresh temporary folder: to fill to the last byte or
/// to turn read-only under a program writing there. Mounting needs root; <see cref="SmallDiskFactAttribute"/> skips
/// a test where it is not allowed.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly string _filler;

    public SmallDisk(int kilobytes = 64)
    {
        Root = Path.Combine(Path.GetTempPath(), "railhaul-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        if (Mount(Root, $"size={kilobytes}k") is { } problem)
        {
            Directory.Delete(Root);
            throw new InvalidOperationException("cannot mount a small disk: " + problem);
        }

        _filler = Path.Combine(Root, "filler");
    }

    public string Root { get; }

    /// <summary>Why a small disk cannot be mounted here, or null when it can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "small disks are mounted as tmpfs, which only Linux has";
        }

        var probe = Path.Combine(Path.GetTempPath(), "railhaul-disk-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            var problem = Mount(probe, "size=16k");
            if (problem is null)
            {
                Run("umount", probe);
            }

            return problem is null ? null : "mounting a tmpfs is not permitted here: " + problem;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }

    /// <summary>Writes one file until the disk has no byte left.</summary>
    public void Fill()
    {
        var block = new byte[1024];
        try
        {
            using var stream = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Gives back what <see cref="Fill"/> took.</summary>
    public void Free() => File.Delete(_filler);

    public void MakeReadOnly() => Require(Run("mount", "-o", "remount,ro", Root));

    public void MakeWritable() => Require(Run("mount", "-o", "remount,rw", Root));

    /// <summary>Unmounts the disk; a file the program under test left open makes that fail, which fails the test.</summary>
    public void Dispose()
    {
        // Detached anyway so nothing is left mounted, but the leak is reported.
        var busy = Run("umount", Root);
        if (busy is not null)
        {
            Run("umount", "-l", Root);
        }

        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }

        if (busy is not null)
        {
            throw new InvalidOperationException($"the small disk {Root} was still in use: {busy}");
        }
    }

    private static string? Mount(string folder, string options) => Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", folder);

    private static void Require(string? problem)
    {
        if (problem is not null)
        {
            throw new InvalidOperationException(problem);
        }
    }

    // Null when the command succeeded, otherwise what it said.
    private static string? Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"{command} exited {process.ExitCode}: {error.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{command} cannot be run: {e.Message}";
        }
    }
}
