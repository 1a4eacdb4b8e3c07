using System.Diagnostics;
using System.Globalization;

namespace Railhaul.Desktop.Tests.Window;

/// <summary>What a run of the executable left: exit code and everything it printed.</summary>
public sealed record ProcessResult(int ExitCode, string Output, string Error)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
}

/// <summary>Starts the real built executable, as a player's shell would, and waits for it.</summary>
public static class GameProcess
{
    /// <summary>Only a guard against a hung game; a healthy run takes a few seconds.</summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(2);

    /// <summary>The executable built next to the tests (the test project references it).</summary>
    public static string Assembly
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Railhaul.Desktop.dll");
            if (!File.Exists(path))
            {
                throw new FileNotFoundException($"the game executable is not next to the tests: {path}");
            }

            return path;
        }
    }

    public static ProcessResult Run(params string[] args) => Run(args, input: null);

    /// <summary>Starts the game and returns at once, for tests that act on the running window.</summary>
    public static Process Start(params string[] args)
    {
        var start = StartInfo(args, environment: null);
        start.RedirectStandardInput = false;
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start dotnet");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Waits for the game to finish; kills it if it hangs.</summary>
    public static int WaitForExit(Process process)
    {
        if (!process.WaitForExit(HangLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {HangLimit.TotalSeconds:0} s");
        }

        return process.ExitCode;
    }

    /// <summary>Waits until the log file holds <paramref name="text"/> (the game writes it line by line); false if the game ends first.</summary>
    public static bool WaitForLog(Process process, string logFile, string text)
    {
        var deadline = DateTime.UtcNow + HangLimit;
        while (DateTime.UtcNow < deadline)
        {
            if (File.Exists(logFile) && ReadShared(logFile).Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            if (process.HasExited)
            {
                return false;
            }

            Thread.Sleep(20);
        }

        return false;
    }

    /// <summary>
    /// Presses a key (or an xdotool chord such as "ctrl+shift+F12") in the game's window, held long enough for two
    /// frames to see it. Without a window manager keys go to the window under the pointer, so it is moved to
    /// <paramref name="pointerX"/>, <paramref name="pointerY"/> first, unless those are negative.
    /// </summary>
    public static void PressKey(string key, int pointerX = 640, int pointerY = 360)
    {
        if (pointerX >= 0 && pointerY >= 0)
        {
            Xdotool("mousemove", pointerX.ToString(CultureInfo.InvariantCulture), pointerY.ToString(CultureInfo.InvariantCulture));
        }

        Xdotool("keydown", key);
        Thread.Sleep(150);
        Xdotool("keyup", key);
    }

    /// <summary>Runs xdotool on the tests' display, to type into the game's window.</summary>
    /// <summary>
    /// Presses the key until <paramref name="seen"/> holds, a few times at most: a key sent while the window is still
    /// taking the focus can be lost.
    /// </summary>
    public static bool PressKeyUntil(Process process, string key, Func<bool> seen, int pointerX = 640, int pointerY = 360)
    {
        for (var attempt = 0; attempt < 5 && !process.HasExited; attempt++)
        {
            PressKey(key, pointerX, pointerY);
            for (var wait = 0; wait < 100; wait++)
            {
                if (seen())
                {
                    return true;
                }

                Thread.Sleep(30);
            }
        }

        return seen();
    }

    public static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start xdotool");
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error}");
    }

    public static string ReadShared(string path)
    {
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd();
    }

    /// <summary>Runs with <paramref name="input"/> on stdin; <paramref name="environment"/> sets variables (null removes one).</summary>
    public static ProcessResult Run(IReadOnlyList<string> args, string? input, Dictionary<string, string?>? environment = null)
    {
        using var process = Process.Start(StartInfo(args, environment)) ?? throw new InvalidOperationException("could not start dotnet");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (input is not null)
        {
            process.StandardInput.Write(input);
        }

        process.StandardInput.Close();
        if (!process.WaitForExit(HangLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"railhaul {string.Join(' ', args)} did not finish within {HangLimit.TotalSeconds:0} s");
        }

        return new ProcessResult(process.ExitCode, output.Result, error.Result);
    }

    private static ProcessStartInfo StartInfo(IReadOnlyList<string> args, Dictionary<string, string?>? environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Assembly);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // A run that forgets --data-dir must still not touch the real user's data.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "railhaul-tests-xdg");
        foreach (var (name, value) in environment ?? [])
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        return start;
    }
}

/// <summary>A fresh data folder for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "railhaul-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
