using System.Globalization;
using Railhaul.Content;
using Railhaul.Desktop.Host;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;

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
        "  --all               play all thirty levels in order\n" +
        "  --environment E     desert, jungle or snow (or 1 to 3), with --level N (1 to 10); opens what the level needs first\n" +
        "  --headless          no window, as fast as the machine allows\n" +
        "  --careless          full throttle everywhere, speed limits or not\n" +
        "  --capture FILE      in the window: save a picture N frames (--frames N) into the level, then stop\n" +
        "prints: environment, level, completed or failed, stars, seconds left, coins earned; exit 0 when every level was completed";

    /// <summary>What the command's words asked for.</summary>
    public sealed record Request(IReadOnlyList<LevelDefinition> Levels, bool Headless, bool Careless, string? Capture, int Frames);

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

        return request.Headless ? RunHeadless(context, request) : RunInWindow(context, request);
    }

    /// <summary>Reads the command's words; a null request comes with the reason.</summary>
    public static (Request? Request, string? Problem) Parse(IReadOnlyList<string> args, ContentLibrary content)
    {
        bool all = false, headless = false, careless = false;
        string? environment = null, level = null, capture = null, frames = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--all": all = true; break;
                case "--headless": headless = true; break;
                case "--careless": careless = true; break;
                case "--environment" when i + 1 < args.Count: environment = args[++i]; break;
                case "--level" when i + 1 < args.Count: level = args[++i]; break;
                case "--capture" when i + 1 < args.Count: capture = Path.GetFullPath(args[++i]); break;
                case "--frames" when i + 1 < args.Count: frames = args[++i]; break;
                default: return (null, $"\"{args[i]}\" is not an autoplay option, or its value is missing");
            }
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

    private static int RunHeadless(CommandContext context, Request request)
    {
        var options = context.Options with { Headless = true, Scene = null };
        using var session = HostSession.Open(options, context.Output, context.Error);
        if (session is null)
        {
            return Program.ExitFailed;
        }

        try
        {
            var game = session.CreateGame(new FixedScreen(options.WindowWidth, options.WindowHeight), new NoCapture(session.Log));
            return PlayAll(context, request, game, () =>
            {
                game.RunFrame(HeadlessHost.FrameSeconds);
                game.Mixer.Advance((int)(HeadlessHost.FrameSeconds * game.Mixer.SampleRate));
                return !session.App.QuitRequested;
            });
        }
        catch (Exception e)
        {
            return session.Crash(e, context.Error);
        }
    }

    private static int RunInWindow(CommandContext context, Request request)
    {
        var options = context.Options with { Scene = null, Frames = null, CaptureFile = null };
        using var host = WindowHost.Open(options, context.Output, context.Error, new WindowSettings());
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

            return PlayAll(context, request, host.Game, () =>
            {
                host.Frame();
                return !host.ShouldClose;
            });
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
