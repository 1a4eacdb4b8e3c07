/*
 * Declares the shared command-line options and turns a parse result into one LaunchOptions.
 * Checking happens in two stages: validators and custom parsers reject bad single values while the
 * line is parsed, and GameRunProblem then judges combinations on the finished LaunchOptions. Read
 * needs the ParseResult of a command line that holds these same option instances, because values
 * are looked up by option object. The scene names come from registering the real scenes, so
 * validation, completion and the error text share one list.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Railhaul.Content;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Scenes;

namespace Railhaul.Desktop.Cli;

/// <summary>
/// The options every command line takes, before or after any command: where the data lives and how the game is
/// shown. <see cref="Read"/> turns them into the <see cref="LaunchOptions"/> of the run.
/// </summary>
public sealed class GlobalOptions
{
    /// <summary>
    /// Offered as completions only; ParsePlatform has its own cases, so a new kind must be added in
    /// both places.
    /// </summary>
    private static readonly string[] PlatformNames = ["desktop", "android", "iphone"];

    /// <summary>
    /// Registration runs on the first use of the names and is then cached, so a command line that
    /// never touches scenes does not pay for it.
    /// </summary>
    private readonly Lazy<IReadOnlyList<string>> _scenes = new(RegisteredScenes);

    public GlobalOptions()
    {
        DataDir = Text("--data-dir", "DIR", "where saves, logs, settings and screenshots live (default: $XDG_DATA_HOME/railhaul or ~/.local/share/railhaul)");
        // This runs in addition to the empty-value check that Text has already attached.
        DataDir.Validators.Add(CheckDataDir);
        Scene = Text("--scene", "NAME", "open this scene instead of the main menu");
        Scene.Validators.Add(CheckScene);
        // The lambda delays reading the names until completions are asked for; passing the list
        // directly would register the scenes in this constructor.
        Scene.CompletionSources.Add(_ => _scenes.Value);
        Platform = new Option<PlatformKind>("--platform")
        {
            HelpName = "KIND",
            Description = "desktop (the default), android or iphone: the phone kinds switch on the phone-only ad and store paths",
            Recursive = true,
            CustomParser = ParsePlatform,
        };
        // The names the parser takes, not the enum's own spellings.
        Platform.CompletionSources.Clear();
        Platform.CompletionSources.Add(PlatformNames);
        // The tuple is nullable so that an omitted option can be told from a given size.
        Window = new Option<(int Width, int Height)?>("--window")
        {
            HelpName = "WxH",
            Description = $"window size in pixels for this run, over the saved setting (default {LaunchOptions.DefaultWidth}x{LaunchOptions.DefaultHeight})",
            Recursive = true,
            CustomParser = ParseWindow,
        };
        Fullscreen = Flag("--fullscreen", "start full screen for this run, over the saved setting (F11 switches while running)");
        Capture = Text("--capture", "FILE", "save a PNG picture of the last frame to FILE (use with --frames)");
        Frames = new Option<int?>("--frames")
        {
            HelpName = "N",
            Description = "draw N frames, then exit",
            Recursive = true,
            CustomParser = ParseFrames,
        };
        Headless = Flag("--headless", "run the frames without a window (needs --frames)");
        Steady = Flag("--steady", "in the window, move the game on by a sixtieth of a second each frame whatever the clock says, so --capture at --frames N shows the same moment every run");
        Debug = Flag("--debug", "echo the log to the terminal and show Raylib's messages; in a level F5 completes, F6 fails, F7 hits the train; Ctrl+Shift+F12 (or F10 for another thread) crashes on purpose to try crash reports");
    }

    public Option<string> DataDir { get; }

    public Option<string> Scene { get; }

    public Option<PlatformKind> Platform { get; }

    public Option<(int Width, int Height)?> Window { get; }

    public Option<bool> Fullscreen { get; }

    public Option<string> Capture { get; }

    public Option<int?> Frames { get; }

    public Option<bool> Headless { get; }

    public Option<bool> Steady { get; }

    public Option<bool> Debug { get; }

    /// <summary>Every option, in the order the help lists them.</summary>
    public IReadOnlyList<Option> All => [DataDir, Scene, Platform, Window, Fullscreen, Capture, Frames, Headless, Steady, Debug];

    /// <summary>The scenes the game registers, in build order; <c>--scene</c> takes one of these.</summary>
    public IReadOnlyList<string> SceneNames => _scenes.Value;

    /// <summary>The options of this run as the command line gave them.</summary>
    public LaunchOptions Read(ParseResult result)
    {
        // Null when the option is absent, which selects the default size and leaves
        // WindowSizeGiven false. Giving exactly the default size still sets WindowSizeGiven, so it
        // counts as an explicit choice.
        var window = result.GetValue(Window);
        // Relative data and capture paths are resolved here against the current directory, so a
        // later change of directory cannot move them.
        return new LaunchOptions
        {
            DataDir = result.GetValue(DataDir) is { } dir ? Path.GetFullPath(dir) : DataFolders.DefaultRoot(),
            Scene = result.GetValue(Scene),
            Platform = result.GetValue(Platform),
            WindowWidth = window?.Width ?? LaunchOptions.DefaultWidth,
            WindowHeight = window?.Height ?? LaunchOptions.DefaultHeight,
            WindowSizeGiven = window is not null,
            Fullscreen = result.GetValue(Fullscreen),
            CaptureFile = result.GetValue(Capture) is { } file ? Path.GetFullPath(file) : null,
            Frames = result.GetValue(Frames),
            Headless = result.GetValue(Headless),
            Steady = result.GetValue(Steady),
            Debug = result.GetValue(Debug),
        };
    }

    /// <summary>
    /// What keeps the frame and picture options from working together when the game runs with them; null when they
    /// can. A headless peer of the leader-chain example runs until its match ends, so it needs no frame count.
    /// </summary>
    public static string? GameRunProblem(LaunchOptions options, bool headlessRunsUntilDone = false) =>
        (options.CaptureFile is not null, options.Frames is not null, options.Headless) switch
        {
            (true, _, true) => "--capture needs a window; leave out --headless",
            (true, false, _) => "--capture needs --frames N: the picture is taken after the last frame",
            (false, false, true) when !headlessRunsUntilDone => "--headless needs --frames N",
            _ => null,
        };

    // Only the builders are registered: nothing is built or loaded, and no window is needed.
    private static IReadOnlyList<string> RegisteredScenes()
    {
        // A throwaway game with an in-memory log and a new store, used only to collect the names.
        var game = new Game(new GameServices { Log = new MemoryLog(), Store = new SaveStore() });
        SceneCatalog.RegisterAll(game, new GameSettings(), ContentLibrary.Default);
        // Walks the indexes from 0 to SceneCount - 1, which keeps the names in registration order.
        return Enumerable.Range(0, game.Scenes.SceneCount).Select(i => game.Scenes.NameOf(i)!).ToArray();
    }

    /// <summary>
    /// Recursive lets the option also appear after a subcommand's name.
    /// </summary>
    private static Option<string> Text(string name, string value, string description)
    {
        var option = new Option<string>(name) { HelpName = value, Description = description, Recursive = true };
        option.Validators.Add(result =>
        {
            // Catches an explicitly empty value, such as --scene "", which would otherwise reach
            // Read as a real string. An omitted option gives null and passes.
            if (result.GetValueOrDefault<string>() is "")
            {
                result.AddError($"{name} needs a value ({value})");
            }
        });
        return option;
    }

    /// <summary>
    /// With zero arity the flag takes no value, so in "--debug save" the second word is still read
    /// as the command.
    /// </summary>
    private static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description, Recursive = true, Arity = ArgumentArity.Zero };

    // Something that is not a folder (a file, a device) can never hold the save, so say so before anything opens it.
    private static void CheckDataDir(OptionResult result)
    {
        // Omitted and empty values end here; the empty one is already reported by the validator
        // from Text, so it gets one message rather than two.
        if (result.GetValueOrDefault<string>() is not { Length: > 0 } dir)
        {
            return;
        }

        var full = Path.GetFullPath(dir);
        // A path that does not exist yet passes; only something present that is not a directory is
        // refused.
        if (File.Exists(full) || (Path.Exists(full) && !Directory.Exists(full)))
        {
            result.AddError($"--data-dir {dir} is not a folder");
        }
    }

    private void CheckScene(OptionResult result)
    {
        // The comparison is ordinal, so upper and lower case must match the registered name. The
        // length test comes first, so an empty value does not trigger scene registration.
        if (result.GetValueOrDefault<string>() is { Length: > 0 } name && !_scenes.Value.Contains(name, StringComparer.Ordinal))
        {
            result.AddError($"--scene: there is no scene \"{name}\"; the scenes are {string.Join(", ", _scenes.Value)}");
        }
    }

    private static PlatformKind ParsePlatform(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        // Lowercasing accepts "Android" or "IPHONE"; the invariant form keeps the result the same
        // under cultures with other casing rules for the letter I.
        switch (text.ToLowerInvariant())
        {
            case "desktop": return PlatformKind.Desktop;
            case "android": return PlatformKind.Android;
            case "iphone": return PlatformKind.IPhone;
            default:
                result.AddError($"--platform takes desktop, android or iphone, not \"{text}\"");
                // The error added above already makes the parse fail; the return only satisfies
                // the signature.
                return PlatformKind.Desktop;
        }
    }

    private static (int Width, int Height)? ParseWindow(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        // For "1280x720" the index is 4, so the width is read from "1280" and the height from
        // "720".
        var x = text.IndexOfAny(['x', 'X']);
        // An index of -1 (no separator) or 0 (no width) fails here. "1280x" leaves an empty height
        // and "1x2x3" leaves "2x3", and neither parses. NumberStyles.None also refuses signs,
        // spaces and thousands separators.
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            // Both ends are inclusive: 320x200 passes, while 319x200 is well formed but gets the
            // range message instead of the format one.
            if (w is >= 320 and <= 16384 && h is >= 200 and <= 16384)
            {
                return (w, h);
            }

            result.AddError($"--window {text}: the size must be between 320x200 and 16384x16384");
            return null;
        }

        result.AddError($"--window takes WIDTHxHEIGHT such as 1280x720, not \"{text}\"");
        return null;
    }

    private static int? ParseFrames(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        // Zero parses but fails the second test; "-5", "1.5" and numbers too large for an int fail
        // in TryParse. They all end in the same message.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
        {
            return n;
        }

        result.AddError($"--frames takes a whole number above 0, not \"{text}\"");
        return null;
    }
}
