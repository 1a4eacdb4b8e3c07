using System.Globalization;
using Railhaul.Content;
using Railhaul.Desktop.Host;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.Desktop.Cli;

/// <summary>
/// <c>autoplay</c>: the autopilot plays levels on the data folder's save store and prints one tab-separated line a
/// level. Headless it runs as fast as the machine allows; otherwise in the window, watchable. With
/// <c>--capture FILE --frames N</c> it takes a picture of the window N frames into the level and stops there.
/// </summary>
public static class AutoplayCommand
{
    public const string Usage =
        "usage: railhaul [OPTIONS] autoplay (--all | --environment E --level N) [--headless] [--careless] [--capture FILE --frames N]\n" +
        "       railhaul [OPTIONS] autoplay --campaign [--fresh] [--levels-per-day N] [--seed N] [--headless]\n" +
        "  --all               play all thirty levels in order\n" +
        "  --environment E     desert, jungle or snow (or 1 to 3), with --level N (1 to 10); opens what the level needs first\n" +
        "  --headless          no window, as fast as the machine allows\n" +
        "  --careless          full throttle everywhere, speed limits or not\n" +
        "  --capture FILE      in the window: save a picture N frames (--frames N) into the level, then stop\n" +
        "  --campaign          play the campaign from an empty save as a player who never pays: through the menus, buying\n" +
        "                      and upgrading the trains the briefings ask for from what it earns, replaying the best paying\n" +
        "                      level when short, opening every reward box, filling a dry tank for 100 coins; each simulated\n" +
        "                      day it claims the daily prize (never the doubling video) and spins the lucky wheel once\n" +
        "                      (its unlocking video is free on the desktop); no other video, no shop purchase\n" +
        "  --fresh             with --campaign: wipe the save in --data-dir first; without it a save with progress is refused\n" +
        "  --levels-per-day N  with --campaign: levels played a simulated day, replays included (default " + DefaultLevelsPerDay + ")\n" +
        "  --seed N            with --campaign: seeds the wheel's spins (default 1); the same seed plays the same run\n" +
        "prints: environment, level, completed or failed, stars, seconds left, coins earned; exit 0 when every level was completed\n" +
        "with --campaign also a line for each claim, spin, purchase and replay, then a summary; exit 0 when all levels were finished";

    private const string DefaultLevelsPerDay = "3";

    /// <summary>What the command's words asked for.</summary>
    public sealed record Request(IReadOnlyList<LevelDefinition> Levels, bool Headless, bool Careless, string? Capture, int Frames)
    {
        /// <summary>The campaign's way of playing when <c>--campaign</c> was given; null for the levels listed.</summary>
        public CampaignOptions? Campaign { get; init; }

        /// <summary>Whether the save may be wiped before the campaign starts.</summary>
        public bool Fresh { get; init; }
    }

    public static int Run(CommandContext context) => Run(context, ContentLibrary.Default);

    public static int Run(CommandContext context, ContentLibrary content)
    {
        if (context.Args.Contains("--help"))
        {
            context.Output.WriteLine(Usage);
            return Program.ExitOk;
        }

        var (request, problem) = Parse(context.Args, content);
        if (request is null)
        {
            context.Error.WriteLine($"railhaul autoplay: {problem}");
            context.Error.WriteLine(Usage);
            return Program.ExitUsage;
        }

        // Held from before the campaign looks at (and may wipe) the save until the last level is saved.
        using var folderLock = WriterLock.Take(context.Folders, WriterLock.Autoplay, context.Error);
        if (folderLock is null)
        {
            return Program.ExitFailed;
        }

        if (request.Campaign is not null && CampaignRefusal(context, request) is { } refusal)
        {
            context.Error.WriteLine($"railhaul autoplay: {refusal}");
            return Program.ExitUsage;
        }

        return request.Headless ? RunHeadless(context, request, folderLock) : RunInWindow(context, request, folderLock);
    }

    /// <summary>Reads the command's words; a null request comes with the reason.</summary>
    public static (Request? Request, string? Problem) Parse(IReadOnlyList<string> args, ContentLibrary content)
    {
        bool all = false, headless = false, careless = false, campaign = false, fresh = false;
        string? environment = null, level = null, capture = null, frames = null, perDay = null, seed = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--all": all = true; break;
                case "--headless": headless = true; break;
                case "--careless": careless = true; break;
                case "--campaign": campaign = true; break;
                case "--fresh": fresh = true; break;
                case "--levels-per-day" when i + 1 < args.Count: perDay = args[++i]; break;
                case "--seed" when i + 1 < args.Count: seed = args[++i]; break;
                case "--environment" when i + 1 < args.Count: environment = args[++i]; break;
                case "--level" when i + 1 < args.Count: level = args[++i]; break;
                case "--capture" when i + 1 < args.Count: capture = Path.GetFullPath(args[++i]); break;
                case "--frames" when i + 1 < args.Count: frames = args[++i]; break;
                default: return (null, $"\"{args[i]}\" is not an autoplay option, or its value is missing");
            }
        }

        if (campaign)
        {
            return ParseCampaign(all || environment is not null || level is not null || careless || capture is not null, fresh, headless, perDay, seed, content);
        }

        if (fresh || perDay is not null || seed is not null)
        {
            return (null, "--fresh, --levels-per-day and --seed go with --campaign");
        }

        if (all == (environment is not null || level is not null))
        {
            return (null, "give either --all or --environment E --level N");
        }

        var count = 0;
        if (capture is not null && (headless || frames is null || !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1))
        {
            return (null, "--capture needs the window and --frames N (a whole number above 0)");
        }

        if (all)
        {
            var every = content.Levels.OrderBy(l => l.EnvironmentNumber).ThenBy(l => l.Level).ToArray();
            return every.Length == 0 ? (null, "the content holds no levels") : (new Request(every, headless, careless, capture, count), null);
        }

        var place = content.Environment(environment ?? string.Empty)
            ?? (int.TryParse(environment, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? content.Environment(n) : null);
        if (place is null)
        {
            return (null, $"--environment takes {string.Join(", ", content.Environments.Select(e => e.Key))}, not \"{environment}\"");
        }

        if (!int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || content.Level(place.Number, number) is not { } chosen)
        {
            return (null, $"--level takes a level of {place.Key} (1 to {content.LevelsOf(place.Number).Length}), not \"{level}\"");
        }

        return (new Request([chosen], headless, careless, capture, count), null);
    }

    private static (Request? Request, string? Problem) ParseCampaign(bool levelsGiven, bool fresh, bool headless, string? perDay, string? seed, ContentLibrary content)
    {
        if (levelsGiven)
        {
            return (null, "--campaign plays every level itself: give no --all, --environment, --level, --careless or --capture with it");
        }

        var options = new CampaignOptions();
        if (perDay is not null)
        {
            if (!int.TryParse(perDay, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n is < 1 or > 100)
            {
                return (null, $"--levels-per-day takes a whole number from 1 to 100, not \"{perDay}\"");
            }

            options = options with { LevelsPerDay = n };
        }

        if (seed is not null)
        {
            if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
            {
                return (null, $"--seed takes a whole number, not \"{seed}\"");
            }

            options = options with { Seed = s };
        }

        return content.Levels.IsEmpty
            ? (null, "the content holds no levels")
            : (new Request(content.Levels, headless, false, null, 0) { Campaign = options, Fresh = fresh }, null);
    }

    /// <summary>Why the campaign cannot start on this save; null when it can (after wiping it, with --fresh).</summary>
    public static string? CheckCampaignSave(SaveStore store, bool fresh, string saveFile)
    {
        if (store.Count == 0)
        {
            return null;
        }

        if (!fresh)
        {
            return $"the save {saveFile} already holds progress ({store.Count} stored values); the campaign starts from an empty save: give --fresh to wipe it, or another --data-dir";
        }

        store.DeleteAll();
        store.Flush();
        return null;
    }

    private static int RunCampaign(CommandContext context, Request request, HostSession session, Game game, Func<bool> frame)
    {
        var player = new CampaignPlayer(game, frame, ContentLibrary.Default, request.Campaign!, context.Output.WriteLine);
        var summary = player.Play();
        foreach (var line in summary.Lines())
        {
            context.Output.WriteLine(line);
            game.Log.Log("Campaign: " + line);
        }

        game.Store.Flush();
        context.Output.WriteLine($"save\t{session.Store.FilePath}");
        return summary.Finished ? Program.ExitOk : Program.ExitFailed;
    }

    // Looked at before any game exists: starting one writes the first train's values, which are no progress.
    // The campaign plays by the desktop's rules (videos grant at once); the phone kinds would show the ad stand-ins.
    private static string? CampaignRefusal(CommandContext context, Request request)
    {
        if (context.Options.Platform != PlatformKind.Desktop)
        {
            return "--campaign plays by the desktop's rules; leave out --platform or give --platform desktop";
        }

        var file = new DataFolders(context.Options.DataDir).SaveFile;
        return CheckCampaignSave(FileSaveStore.Open(file, new MemoryLog()), request.Fresh, file);
    }

    private static int RunHeadless(CommandContext context, Request request, DataFolderLock folderLock)
    {
        var options = context.Options with { Headless = true, Scene = null };
        using var session = HostSession.Open(options, context.Output, context.Error, folderLock);
        if (session is null)
        {
            return Program.ExitFailed;
        }

        try
        {
            var game = session.CreateGame(new FixedScreen(options.WindowWidth, options.WindowHeight), new NoCapture(session.Log));
            bool Frame()
            {
                game.RunFrame(HeadlessHost.FrameSeconds);
                game.Mixer.Advance((int)(HeadlessHost.FrameSeconds * game.Mixer.SampleRate));
                return !session.App.QuitRequested;
            }

            return request.Campaign is null ? PlayAll(context, request, game, Frame) : RunCampaign(context, request, session, game, Frame);
        }
        catch (Exception e)
        {
            return session.Crash(e, context.Error);
        }
    }

    private static int RunInWindow(CommandContext context, Request request, DataFolderLock folderLock)
    {
        var options = context.Options with { Scene = null, Frames = null, CaptureFile = null };
        using var host = WindowHost.Open(options, context.Output, context.Error, new WindowSettings(), folderLock);
        if (host is null)
        {
            return Program.ExitFailed;
        }

        try
        {
            if (request.Capture is { } file)
            {
                return CaptureLevel(context, request, host, file);
            }

            bool Frame()
            {
                host.Frame();
                return !host.ShouldClose;
            }

            return request.Campaign is null
                ? PlayAll(context, request, host.Game, Frame)
                : RunCampaign(context, request with { Campaign = request.Campaign with { UsePointer = false } }, host.Session, host.Game, Frame);
        }
        catch (Exception e)
        {
            return host.Session.Crash(e, context.Error);
        }
    }

    private static int PlayAll(CommandContext context, Request request, Game game, Func<bool> frame)
    {
        var runner = new AutoplayRunner(game);
        var allCompleted = true;
        foreach (var level in request.Levels)
        {
            var frames = game.Clock.FrameCount;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var result = runner.Play(level, frame, request.Careless);
            frames = game.Clock.FrameCount - frames;
            context.Output.WriteLine(result.Line());
            game.Log.Log(string.Create(CultureInfo.InvariantCulture,
                $"Autoplay: {result.Line().Replace('\t', ' ')} ({frames} frames, {clock.Elapsed.TotalMilliseconds / Math.Max(1, frames):0.000} ms a frame)"));
            allCompleted &= result.Completed;
        }

        game.Store.Flush();
        return allCompleted ? Program.ExitOk : Program.ExitFailed;
    }

    // The picture is queued one frame ahead, as the window host does for --capture, so the frame it shows is the one drawn.
    private static int CaptureLevel(CommandContext context, Request request, WindowHost host, string file)
    {
        var runner = new AutoplayRunner(host.Game);
        runner.Begin(request.Levels[0], request.Careless);
        var driven = 0;
        while (!host.ShouldClose && driven < request.Frames)
        {
            if (runner.Pilot is not null && ++driven == request.Frames)
            {
                host.Capture.Capture(file);
            }

            host.Frame();
            runner.Poll();
        }

        if (!host.Capture.Written.Contains(file))
        {
            context.Error.WriteLine($"railhaul autoplay: the picture {file} was not written; see {host.Session.Folders.LogFile}");
            return Program.ExitFailed;
        }

        context.Output.WriteLine($"captured\t{file}");
        return Program.ExitOk;
    }

    /// <summary>Without a window there is nothing to take a picture of.</summary>
    private sealed class NoCapture(IDebugLog log) : IScreenCapture
    {
        public void Capture(string path) => log.Log($"Screenshot: no window, {path} not taken");
    }
}
