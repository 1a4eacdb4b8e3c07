using System.Diagnostics;

namespace Railhaul.Platform.Services;

/// <summary>Appends one line per screen visit, with a UTC timestamp, to a local file.</summary>
public sealed class FileAnalytics(string path, IDebugLog log) : IAnalytics
{
    private bool _failed;

    public void LogScreen(string screenName)
    {
        try
        {
            File.AppendAllText(path, $"{DateTime.UtcNow:O}\tscreen\t{screenName}\n");
        }
        catch (IOException e) when (!_failed)
        {
            _failed = true;
            log.Log($"Analytics: cannot write {path}: {e.Message}");
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Keeps screen visits in memory for tests.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    public List<string> Screens { get; } = new();

    public void LogScreen(string screenName) => Screens.Add(screenName);
}

/// <summary>Shared check for every opener: only absolute http and https addresses are ever opened.</summary>
public static class WebAddress
{
    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

/// <summary>Hands an address to the desktop's opener as a single argument, never through a shell.</summary>
public sealed class SystemUrlOpener(IDebugLog log) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!WebAddress.IsOpenable(url))
        {
            log.Log($"OpenUrl: refused \"{url}\": only http and https addresses are opened");
            return false;
        }

        return DesktopOpener.Start(url, "OpenUrl", log);
    }
}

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

// The platform's own opener for addresses and folders, started without a shell.
internal static class DesktopOpener
{
    public static bool Start(string target, string what, IDebugLog log)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(target);
            using var process = Process.Start(start);
            log.Log($"{what}: {target}");
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Log($"{what}: could not start {opener} for {target}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Records opened addresses for tests, with the same address check as the real opener.</summary>
public sealed class MemoryUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!WebAddress.IsOpenable(url))
        {
            return false;
        }

        Opened.Add(url);
        return true;
    }
}

/// <summary>Application state that the host reads after each frame.</summary>
public sealed class HostApplication : IApplication
{
    public bool QuitRequested { get; private set; }

    public bool ScreenKeptOn { get; private set; }

    public void Quit() => QuitRequested = true;

    public void KeepScreenOn(bool on) => ScreenKeptOn = on;
}

/// <summary>A screen for headless runs: display choices are kept, not shown; tests set the focus and the monitor.</summary>
public sealed class FixedScreen(int width, int height) : IScreen
{
    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public bool IsFullscreen => Mode != WindowMode.Windowed;

    public WindowMode Mode { get; private set; }

    public bool IsFocused { get; set; } = true;

    public int FrameCap { get; private set; } = 60;

    public bool VSync { get; private set; } = true;

    /// <summary>The monitor the resolutions are offered for.</summary>
    public ScreenSize Monitor { get; set; } = new(1920, 1080);

    public IReadOnlyList<ScreenSize> AvailableResolutions => ScreenSize.Offer(Monitor, new ScreenSize(Width, Height));

    public void ToggleFullscreen() => Mode = IsFullscreen ? WindowMode.Windowed : WindowMode.Borderless;

    public void SetWindowMode(WindowMode mode) => Mode = mode;

    public void SetResolution(ScreenSize size)
    {
        if (size.IsUsable)
        {
            Width = size.Width;
            Height = size.Height;
        }
    }

    public void SetFrameCap(int framesPerSecond) => FrameCap = Math.Max(0, framesPerSecond);

    public void SetVSync(bool on) => VSync = on;
}

/// <summary>Headless capture: writes nothing but remembers what was asked, so tests can check names.</summary>
public sealed class MemoryCapture : IScreenCapture
{
    public List<string> Paths { get; } = new();

    /// <summary>When set, each capture also creates an empty file, as a real capture would leave one behind.</summary>
    public bool TouchFiles { get; init; }

    public void Capture(string path)
    {
        Paths.Add(path);
        if (TouchFiles)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Array.Empty<byte>());
        }
    }
}
