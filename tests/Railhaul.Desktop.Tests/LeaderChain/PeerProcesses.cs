using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Railhaul.Desktop.Tests.Window;

namespace Railhaul.Desktop.Tests.LeaderChain;

/// <summary>
/// The game processes of one test, each with its own data folder under one temporary folder. Whatever is still
/// running when the test ends, passed or failed, is killed with its children, so no peer outlives its test.
/// </summary>
public sealed class PeerProcesses : IDisposable
{
    /// <summary>A guard against a hung peer; a 30-second match with four peers ends well inside it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    private readonly TempFolder _root = new();
    private readonly List<PeerProcess> _peers = new();

    /// <summary>A UDP port on 127.0.0.1 that was free a moment ago.</summary>
    public static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    /// <summary>The data folder of the peer called <paramref name="name"/>, made on first use.</summary>
    public string DataDir(string name)
    {
        var path = _root.File(name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Starts the executable with its own data folder; <paramref name="args"/> follow <c>--data-dir</c>.</summary>
    public PeerProcess Start(string name, params string[] args)
    {
        var peer = new PeerProcess(name, DataDir(name), args);
        _peers.Add(peer);
        return peer;
    }

    /// <summary>Runs a short command to its end with a data folder of its own.</summary>
    public ProcessResult Run(string name, params string[] args) => GameProcess.Run(["--data-dir", DataDir(name), .. args], input: null);

    /// <summary>Everything every peer printed, for failure messages.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        foreach (var p in _peers)
        {
            text.AppendLine(p.ToString());
        }

        return text.ToString();
    }

    public void Dispose()
    {
        foreach (var p in _peers)
        {
            p.Dispose();
        }

        _root.Dispose();
    }
}

/// <summary>One running game process and what it has printed so far.</summary>
public sealed class PeerProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _error = new();

    public PeerProcess(string name, string dataDir, IReadOnlyList<string> args)
    {
        Name = name;
        DataDir = dataDir;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in (string[])[GameProcess.Assembly, "--data-dir", dataDir, .. args])
        {
            start.ArgumentList.Add(a);
        }

        _process = Process.Start(start) ?? throw new InvalidOperationException("could not start dotnet");
        _process.OutputDataReceived += (_, e) => Append(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_error, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Name { get; }

    public string DataDir { get; }

    public string LogFile => Path.Combine(DataDir, "railhaul.log");

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    public string Error
    {
        get
        {
            lock (_error)
            {
                return _error.ToString();
            }
        }
    }

    public bool HasExited => _process.HasExited;

    public Process Process => _process;

    public int ExitCode => _process.ExitCode;

    /// <summary>Waits until the process has printed <paramref name="text"/>; false when it ends first or time runs out.</summary>
    public bool WaitForOutput(string text, TimeSpan within) => WaitFor(() => Output.Contains(text, StringComparison.Ordinal), within);

    /// <summary>Waits until the game's log file satisfies <paramref name="test"/>; false when the process ends first or time runs out.</summary>
    public bool WaitForLog(Func<string, bool> test, TimeSpan within) =>
        WaitFor(() => File.Exists(LogFile) && test(GameProcess.ReadShared(LogFile)), within);

    /// <summary>Waits for the process to end by itself; true when it did within the time.</summary>
    public bool WaitForExit(TimeSpan within)
    {
        if (!_process.WaitForExit(within))
        {
            return false;
        }

        // The parameterless wait lets the output readers drain the last lines.
        _process.WaitForExit();
        return true;
    }

    /// <summary>Asks the process to stop, as a service manager or Ctrl+C would.</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>Ends the process at once, as a crash or a closed terminal would.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public override string ToString()
    {
        var error = Error;
        var state = _process.HasExited ? $"exit {_process.ExitCode}" : "running";
        var log = File.Exists(LogFile) ? GameProcess.ReadShared(LogFile) : "(no log)";
        return $"=== {Name} ({state})\n--- stdout\n{Output}\n--- stderr\n{Tail(error)}\n--- log\n{Tail(log)}";
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
    }

    private static void Append(StringBuilder to, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (to)
        {
            to.AppendLine(line);
        }
    }

    // The audio library's complaints about a missing sound card fill stderr; the end says what went wrong.
    private static string Tail(string text) => text.Length <= 4000 ? text : "..." + text[^4000..];

    private bool WaitFor(Func<bool> condition, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            if (_process.HasExited)
            {
                _process.WaitForExit();
                return condition();
            }

            Thread.Sleep(50);
        }

        return false;
    }
}
