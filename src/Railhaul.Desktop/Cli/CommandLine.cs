using System.Globalization;
using System.Text;
using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Cli;

/// <summary>The outcome of reading the command line: options, and the command with its own words when one was named.</summary>
public sealed record ParsedCommandLine(LaunchOptions Options, string? Command, IReadOnlyList<string> CommandArgs, string? Error)
{
    public bool IsValid => Error is null;
}

/// <summary>Reads the command line: options first (<c>--name VALUE</c> or <c>--name=VALUE</c>), then an optional command whose words are its own.</summary>
public static class CommandLine
{
    private static readonly OptionSpec[] Specs =
    [
        new("--data-dir", "DIR", "where saves, logs, settings and screenshots live (default: $XDG_DATA_HOME/railhaul or ~/.local/share/railhaul)",
            (o, v) => (o with { DataDir = Path.GetFullPath(v) }, null)),
        new("--scene", "NAME", "open this scene instead of the main menu", (o, v) => (o with { Scene = v }, null)),
        new("--platform", "KIND", "desktop, android or iphone: the phone kinds switch on the phone-only ad and store paths", ParsePlatform),
        new("--window", "WxH", $"window size in pixels for this run, over the saved setting (default {LaunchOptions.DefaultWidth}x{LaunchOptions.DefaultHeight})", ParseWindow),
        new("--fullscreen", null, "start full screen for this run, over the saved setting (F11 switches while running)", (o, _) => (o with { Fullscreen = true }, null)),
        new("--capture", "FILE", "save a PNG picture of the last frame to FILE (use with --frames)",
            (o, v) => (o with { CaptureFile = Path.GetFullPath(v) }, null)),
        new("--frames", "N", "draw N frames, then exit", ParseFrames),
        new("--headless", null, "run the frames without a window (needs --frames)", (o, _) => (o with { Headless = true }, null)),
        new("--debug", null, "echo the log to the terminal and show Raylib's messages; in a level F5 completes, F6 fails, F7 hits the train; Ctrl+Shift+F12 (or F10 for another thread) crashes on purpose to try crash reports", (o, _) => (o with { Debug = true }, null)),
        new("--version", null, "print the version and exit", (o, _) => (o with { ShowVersion = true }, null)),
        new("--help", null, "print this help and exit", (o, _) => (o with { ShowHelp = true }, null)),
    ];

    /// <summary>Every option name the command line knows, in the order the help lists them.</summary>
    public static IEnumerable<string> OptionNames => Specs.Select(s => s.Name);

    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "-h")
            {
                arg = "--help";
            }

            if (!arg.StartsWith('-') || arg == "-")
            {
                if (CommandTable.Find(arg) is null)
                {
                    return Fail(options, $"unknown command \"{arg}\"");
                }

                return Check(new ParsedCommandLine(options, arg, args.Skip(i + 1).ToArray(), null));
            }

            var equals = arg.IndexOf('=');
            var name = equals > 0 ? arg[..equals] : arg;
            var known = Array.Find(Specs, s => s.Name == name);
            if (known is null)
            {
                return Fail(options, $"unknown option \"{name}\"");
            }

            string value = string.Empty;
            if (known.Value is not null)
            {
                if (equals > 0)
                {
                    value = arg[(equals + 1)..];
                }
                else if (i + 1 < args.Count)
                {
                    value = args[++i];
                }
                else
                {
                    return Fail(options, $"{name} needs a value ({known.Value})");
                }

                if (value.Length == 0)
                {
                    return Fail(options, $"{name} needs a value ({known.Value})");
                }
            }
            else if (equals > 0)
            {
                return Fail(options, $"{name} takes no value");
            }

            var (next, error) = known.Apply(options, value);
            if (error is not null)
            {
                return Fail(options, error);
            }

            options = next;
        }

        return Check(new ParsedCommandLine(options, null, Array.Empty<string>(), null));
    }

    /// <summary>The help text: every option and every command.</summary>
    public static string Usage()
    {
        var text = new StringBuilder();
        text.AppendLine("usage: railhaul [OPTIONS]            play the game");
        text.AppendLine("       railhaul [OPTIONS] COMMAND ...  run a command (COMMAND --help for its own words)");
        text.AppendLine();
        text.AppendLine("options:");
        foreach (var s in Specs)
        {
            var left = s.Value is null ? s.Name : $"{s.Name} {s.Value}";
            text.Append("  ").Append(left.PadRight(18)).Append(' ').AppendLine(s.Help);
        }

        text.AppendLine();
        text.AppendLine("commands:");
        foreach (var c in CommandTable.All)
        {
            text.Append("  ").Append(c.Name.PadRight(18)).Append(' ').AppendLine(c.Summary);
        }

        text.AppendLine();
        text.AppendLine("F9 saves a screenshot to the data folder's screenshots; F11 switches full screen.");
        text.Append("Exit codes: 0 done, 1 failed, 2 bad command line.");
        return text.ToString();
    }

    private static ParsedCommandLine Check(ParsedCommandLine parsed)
    {
        var o = parsed.Options;
        if (parsed.Command is not null || o.ShowHelp || o.ShowVersion)
        {
            return parsed;
        }

        if (o.CaptureFile is not null && o.Frames is null)
        {
            return parsed with { Error = "--capture needs --frames N: the picture is taken after the last frame" };
        }

        if (o.Headless && o.Frames is null)
        {
            return parsed with { Error = "--headless needs --frames N" };
        }

        if (o.Headless && o.CaptureFile is not null)
        {
            return parsed with { Error = "--capture needs a window; leave out --headless" };
        }

        return parsed;
    }

    private static ParsedCommandLine Fail(LaunchOptions options, string error) => new(options, null, Array.Empty<string>(), error);

    private static (LaunchOptions, string?) ParsePlatform(LaunchOptions o, string v) => v.ToLowerInvariant() switch
    {
        "desktop" => (o with { Platform = PlatformKind.Desktop }, null),
        "android" => (o with { Platform = PlatformKind.Android }, null),
        "iphone" => (o with { Platform = PlatformKind.IPhone }, null),
        _ => (o, $"--platform takes desktop, android or iphone, not \"{v}\""),
    };

    private static (LaunchOptions, string?) ParseWindow(LaunchOptions o, string v)
    {
        var x = v.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            if (w is >= 320 and <= 16384 && h is >= 200 and <= 16384)
            {
                return (o with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true }, null);
            }

            return (o, $"--window {v}: the size must be between 320x200 and 16384x16384");
        }

        return (o, $"--window takes WIDTHxHEIGHT such as 1280x720, not \"{v}\"");
    }

    private static (LaunchOptions, string?) ParseFrames(LaunchOptions o, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? (o with { Frames = n }, null)
            : (o, $"--frames takes a whole number above 0, not \"{v}\"");

    private sealed record OptionSpec(string Name, string? Value, string Help, Func<LaunchOptions, string, (LaunchOptions Options, string? Error)> Apply);
}
