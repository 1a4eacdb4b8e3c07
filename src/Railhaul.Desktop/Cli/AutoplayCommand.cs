/*
 * Implements the autoplay command, from reading its words to running levels in a window or without
 * one. Declare builds the command, and its action checks the content, has Words.Resolve turn the
 * options into a Request and passes that to Run. Run takes the data folder's lock, checks the save
 * for a campaign and picks RunHeadless or RunInWindow. Both hand PlayAll or RunCampaign a delegate
 * that advances the game one frame and returns false once the run should stop. The lock must be
 * taken before the campaign check, which can wipe the save.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Railhaul.Content;
using Railhaul.Desktop.Host;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Tools;

namespace Railhaul.Desktop.Cli;

/// <summary>
/// <c>autoplay</c>: the autopilot plays levels on the data folder's save store and prints one tab-separated line a
/// level. Headless it runs as fast as the machine allows; otherwise in the window, watchable. With
/// <c>--capture FILE --frames N</c> it takes a picture of the window N frames into the level and stops there.
/// </summary>
public static class AutoplayCommand
{
    /// <summary>What the command's words asked for.</summary>
    public sealed record Request(IReadOnlyList<LevelDefinition> Levels, bool Headless, DriverKind Driver, string? Capture, int Frames)
    {
        /// <summary>Full throttle everywhere (<c>--careless</c> or <c>--driver careless</c>).</summary>
        public bool Careless => Driver == DriverKind.Careless;

        /// <summary>The campaign's way of playing when <c>--campaign</c> was given; null for the levels listed.</summary>
        public CampaignOptions? Campaign { get; init; }

        /// <summary>Whether the save may be wiped before the campaign starts.</summary>
        public bool Fresh { get; init; }
    }

    /// <summary>
    /// <c>autoplay (--all | --environment E --level N) [--driver skilled|cautious|careless | --careless]</c> or <c>autoplay --campaign ...</c>, with the
    /// shared <c>--headless</c>, <c>--capture FILE</c> and <c>--frames N</c>.
    /// </summary>
    public static Command Create(GlobalOptions globals, Terminal terminal, ContentLibrary content) => Declare(new Words(globals), terminal, content);

    /// <summary>Reads the words after <c>autoplay</c> as the command line does; a null request comes with the reason.</summary>
    public static (Request? Request, string? Problem) Parse(IReadOnlyList<string> args, ContentLibrary content)
    {
        // The same GlobalOptions object goes to Words and to the root, because Resolve looks
        // values up by option object: a second instance would never have been parsed.
        var globals = new GlobalOptions();
        var words = new Words(globals);
        // The command is only parsed here and its action is not invoked, so the null reader and
        // writers stand in for a terminal that is not needed.
        var root = CommandLine.Root(globals, [Declare(words, new Terminal(TextReader.Null, TextWriter.Null, TextWriter.Null), content)]);
        var result = root.Parse(["autoplay", .. args]);
        // Parser errors come first, joined with line breaks when there are several; Resolve runs
        // only on a line that parsed, so it need not cope with values that a custom parser
        // refused.
        return result.Errors.Count > 0 ? (null, string.Join("\n", result.Errors.Select(e => e.Message))) : words.Resolve(result.CommandResult, content);
    }

    /// <summary>
    /// Shared by Create and Parse, so both accept the same words. The action captures this Words
    /// object and reads its options from the parse result later.
    /// </summary>
    private static Command Declare(Words words, Terminal terminal, ContentLibrary content)
    {
        var command = new Command("autoplay", "the autopilot plays levels, or the whole campaign as a player who never pays. " +
            "Prints a line a level: environment, level, completed or failed, stars, seconds left, coins earned, and why it failed " +
            "(time, fuel, health, overspeed, signal, dead-end; - when completed); exit 0 when every level was completed. " +
            "With --campaign also a line for each claim, spin, purchase and replay, then a summary; exit 0 when all levels were finished. " +
            "--headless plays without a window, as fast as the machine allows; in the window --capture FILE --frames N saves a picture N frames into the level, then stops.");
        // Only the command's own options are added here; the shared ones are put on the root by
        // CommandLine.Root.
        foreach (var option in words.Own)
        {
            command.Options.Add(option);
        }

        // The lambda is evaluated when completions are asked for, not while the command is being
        // declared.
        words.Environment.CompletionSources.Add(_ => content.Environments.Select(e => e.Key));
        command.SetAction(result =>
        {
            // Checked before Resolve, which looks levels and environments up in the content. The
            // exit code is that of a failure rather than of a bad command line, as the user's
            // words are not at fault.
            if (ContentRefusal(content) is { } refusal)
            {
                terminal.Error.WriteLine("railhaul autoplay: " + refusal);
                return Program.ExitFailed;
            }

            var (request, problem) = words.Resolve(result.CommandResult, content);
            // Resolve returns either a request or a problem, so problem is not null on the
            // refusing branch. Refuse prints it with the command's help and returns the usage exit
            // code.
            return request is null
                ? CommandLine.Refuse(result, [problem!], terminal.Error)
                : Run(new CommandContext(words.Globals.Read(result), terminal), request);
        });
        return command;
    }

    // Runs are judged against the whole campaign, so any refused file makes their figures meaningless.
    private static string? ContentRefusal(ContentLibrary content)
    {
        // Content that cannot be used at all is reported ahead of problems in single files.
        if (content.Unusable is { } unusable)
        {
            return $"the game's content in {content.Root} cannot be used: {unusable}";
        }

        // One problem reads "has 1 problem, the first ...", three read "has 3 problems, the first
        // ...". Only the first is quoted, and the message names the command that lists the rest.
        return content.Problems.IsEmpty
            ? null
            : $"the content in {content.Root} has {content.Problems.Length} problem{(content.Problems.Length == 1 ? string.Empty : "s")}, the first {content.Problems[0]}; \"railhaul check-content\" lists them";
    }

    /// <summary>
    /// Returns the process's exit code. The lock is released when this method returns, after the
    /// headless or window run has disposed its session or host.
    /// </summary>
    private static int Run(CommandContext context, Request request)
    {
        // Held from before the campaign looks at (and may wipe) the save until the last level is saved.
        using var folderLock = WriterLock.Take(context.Folders, WriterLock.Autoplay, context.Error);
        if (folderLock is null)
        {
            return Program.ExitFailed;
        }

        // CampaignRefusal is more than a test: with --fresh it empties the save. It therefore runs
        // only for a campaign, only under the lock, and before a session opens the save.
        if (request.Campaign is not null && CampaignRefusal(context, request) is { } refusal)
        {
            context.Error.WriteLine($"railhaul autoplay: {refusal}");
            return Program.ExitUsage;
        }

        return request.Headless ? RunHeadless(context, request, folderLock) : RunInWindow(context, request, folderLock);
    }

    /// <summary>The command's own options, and how they and the shared ones make a request.</summary>
    private sealed class Words(GlobalOptions globals)
    {
        public GlobalOptions Globals { get; } = globals;

        public Option<bool> All { get; } = Flag("--all", "play all thirty levels in order");

        public Option<string> Environment { get; } = new("--environment")
        {
            HelpName = "E",
            Description = "desert, jungle or snow (or 1 to 3), with --level N; opens what the level needs first",
        };

        public Option<string> Level { get; } = new("--level") { HelpName = "N", Description = "the level of the environment (1 to 10)" };

        public Option<bool> Careless { get; } = Flag("--careless", "the same as --driver careless");

        public Option<string> Driver { get; } = new("--driver")
        {
            HelpName = "KIND",
            Description = "skilled (the default: right everywhere, as fast as the rules allow), cautious (right everywhere at 70 % " +
                "of that speed) or careless (full throttle everywhere, limits and signals or not)",
        };

        public Option<bool> Campaign { get; } = Flag("--campaign",
            "play the campaign from an empty save as a player who never pays: through the menus, buying and upgrading the trains the " +
            "briefings ask for from what it earns, replaying the best paying level when short, opening every reward box, filling a dry " +
            "tank for 100 coins; each simulated day it claims the daily prize (never the doubling video) and spins the lucky wheel once " +
            "(its unlocking video is free on the desktop); no other video, no shop purchase");

        public Option<bool> Fresh { get; } = Flag("--fresh", "with --campaign: wipe the save in --data-dir first; without it a save with progress is refused");

        /// <summary>
        /// Nullable so that "not given" differs from any number: Resolve uses null both to fall
        /// back on the default and to refuse the option without --campaign. Values outside 1 to 100
        /// become parse errors.
        /// </summary>
        public Option<int?> LevelsPerDay { get; } = new("--levels-per-day")
        {
            HelpName = "N",
            Description = $"with --campaign: levels played a simulated day, replays included (default {new CampaignOptions().LevelsPerDay})",
            CustomParser = result => CommandLine.WholeNumber("--levels-per-day", 1, 100)(result),
        };

        public Option<int?> Seed { get; } = new("--seed")
        {
            HelpName = "N",
            Description = "with --campaign: seeds the wheel's spins (default 1); the same seed plays the same run",
            CustomParser = ParseSeed,
        };

        /// <summary>
        /// Declare adds exactly these to the command, so an option left out of this list would not
        /// be accepted on the command line.
        /// </summary>
        public IEnumerable<Option> Own => [All, Environment, Level, Driver, Careless, Campaign, Fresh, LevelsPerDay, Seed];

        /// <summary>
        /// Settles the rules that span several options and returns a request with a null problem,
        /// or the reverse. The campaign is decided first, as its rules exclude most of the others;
        /// then all levels or a single one.
        /// </summary>
        public (Request? Request, string? Problem) Resolve(SymbolResult result, ContentLibrary content)
        {
            var headless = result.GetValue(Globals.Headless);
            // Made absolute at once. CaptureLevel later searches the written pictures for this
            // same string, so the path must not change form on the way.
            var capture = result.GetValue(Globals.Capture) is { } file ? Path.GetFullPath(file) : null;
            var frames = result.GetValue(Globals.Frames);
            var environment = result.GetValue(Environment);
            var level = result.GetValue(Level);
            var all = result.GetValue(All);
            var careless = result.GetValue(Careless);
            var driverWord = result.GetValue(Driver);
            DriverKind driver;
            switch (driverWord)
            {
                // Without --driver, --careless alone decides between careless and the skilled
                // default.
                case null:
                    driver = careless ? DriverKind.Careless : DriverKind.Skilled;
                    break;
                case "skilled" or "cautious" or "careless":
                    // The case above lets through just three lower-case words, so Enum.Parse
                    // cannot be handed a number or an unknown name; "Skilled" with a capital goes
                    // to the default branch and is refused.
                    driver = Enum.Parse<DriverKind>(driverWord, ignoreCase: true);
                    // Giving both is accepted when they agree: --careless with --driver careless
                    // passes, --careless with --driver cautious does not.
                    if (careless && driver != DriverKind.Careless)
                    {
                        return (null, $"--careless and --driver {driverWord} disagree: give one");
                    }

                    break;
                default:
                    return (null, $"--driver takes skilled, cautious or careless, not \"{driverWord}\"");
            }

            var perDay = result.GetValue(LevelsPerDay);
            var seed = result.GetValue(Seed);
            if (result.GetValue(Campaign))
            {
                if (all || environment is not null || level is not null || careless || driverWord is not null || capture is not null)
                {
                    return (null, "--campaign plays every level itself: give no --all, --environment, --level, --driver, --careless or --capture with it");
                }

                var options = new CampaignOptions();
                // Each option replaces its default only when given: --seed 7 alone keeps the
                // default levels per day.
                options = options with { LevelsPerDay = perDay ?? options.LevelsPerDay, Seed = seed ?? options.Seed };
                // RunCampaign uses only the campaign options of this request; the levels, driver
                // and frame count just fill the record.
                return content.Levels.IsEmpty
                    ? (null, "the content holds no levels")
                    : (new Request(content.Levels, headless, DriverKind.Skilled, null, 0) { Campaign = options, Fresh = result.GetValue(Fresh) }, null);
            }

            if (result.GetValue(Fresh) || perDay is not null || seed is not null)
            {
                return (null, "--fresh, --levels-per-day and --seed go with --campaign");
            }

            // Refuses when both sides are equal: --all together with --environment or --level, or
            // none of them. With only one of --environment and --level this test passes, and the
            // lookups below refuse the missing half.
            if (all == (environment is not null || level is not null))
            {
                return (null, "give either --all or --environment E --level N");
            }

            if (capture is not null && (headless || frames is null))
            {
                return (null, "--capture needs the window and --frames N (a whole number above 0)");
            }

            // Without --capture the frame count is 0, so --frames alone does not shorten a run.
            // With it, the check above has made sure that frames has a value.
            var count = capture is null ? 0 : frames!.Value;
            if (all)
            {
                // Sorted by environment number and then level, so the playing order does not
                // depend on how the content lists them.
                var every = content.Levels.OrderBy(l => l.EnvironmentNumber).ThenBy(l => l.Level).ToArray();
                return every.Length == 0 ? (null, "the content holds no levels") : (new Request(every, headless, driver, capture, count), null);
            }

            // Tried as a key first, then as a number: "2" that matches no key is parsed and looked
            // up as environment 2. NumberStyles.None accepts digits only, so "+2" and " 2" are
            // refused.
            var place = content.Environment(environment ?? string.Empty)
                ?? (int.TryParse(environment, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? content.Environment(n) : null);
            if (place is null)
            {
                return (null, $"--environment takes {string.Join(", ", content.Environments.Select(e => e.Key))}, not \"{environment}\"");
            }

            // A missing level, a word, a number too large for an int and a level the environment
            // lacks all end in the same message. The upper bound shown is the environment's count
            // of levels.
            if (!int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || content.Level(place.Number, number) is not { } chosen)
            {
                return (null, $"--level takes a level of {place.Key} (1 to {content.LevelsOf(place.Number).Length}), not \"{level}\"");
            }

            return (new Request([chosen], headless, driver, capture, count), null);
        }

        /// <summary>
        /// Zero arity means a flag takes no value, so the word after it is not read as its true or
        /// false.
        /// </summary>
        private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

        /// <summary>
        /// Unlike WholeNumber this allows a leading sign, so -7 is a valid seed; 3000000000
        /// overflows an int and is refused. The added error stops the command, so the null returned
        /// with it is not mistaken for a missing option.
        /// </summary>
        private static int? ParseSeed(ArgumentResult result)
        {
            var text = result.Tokens[0].Value;
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
            {
                return seed;
            }

            result.AddError($"--seed takes a whole number, not \"{text}\"");
            return null;
        }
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

        // Flushed at once because CampaignRefusal opens a store of its own for this check; the
        // session opened afterwards has its own store and meets the wipe only through the file.
        store.DeleteAll();
        store.Flush();
        return null;
    }

    private static int RunCampaign(CommandContext context, Request request, HostSession session, Game game, Func<bool> frame)
    {
        // The player gets the output's WriteLine, so its lines appear while the campaign runs; the
        // summary follows when Play returns.
        var player = new CampaignPlayer(game, frame, ContentLibrary.Default, request.Campaign!, context.Output.WriteLine);
        var summary = player.Play();
        foreach (var line in summary.Lines())
        {
            context.Output.WriteLine(line);
            game.Log.Log("Campaign: " + line);
        }

        // Flushed before the path is printed, so whoever reads that line finds the final save on
        // disk.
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

        // A terminate or interrupt signal ends the run after the frame it arrives in, with the save flushed.
        session.WatchProcess(context.Error);
        // The catch sits inside the session's using scope, so Crash works on a session that is not
        // yet disposed, and its result becomes the exit code.
        try
        {
            var game = session.CreateGame(new FixedScreen(options.WindowWidth, options.WindowHeight), new NoCapture(session.Log));
            bool Frame()
            {
                // Each call advances the game by the same fixed step, however long it took to
                // compute. The mixer then moves on by the same stretch of time in samples, the
                // cast dropping any fraction.
                game.RunFrame(HeadlessHost.FrameSeconds);
                game.Mixer.Advance((int)(HeadlessHost.FrameSeconds * game.Mixer.SampleRate));
                return !session.App.QuitRequested;
            }

            return request.Campaign is null ? PlayAll(context, request, game, Frame, () => session.App.QuitRequested) : RunCampaign(context, request, session, game, Frame);
        }
        catch (Exception e)
        {
            return session.Crash(e, context.Error);
        }
    }

    private static int RunInWindow(CommandContext context, Request request, DataFolderLock folderLock)
    {
        // The host must not act on --frames and --capture itself: CaptureLevel counts frames from
        // when the level is being driven, not from when the window opens.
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
                ? PlayAll(context, request, host.Game, Frame, () => host.ShouldClose)
                : RunCampaign(context, request with { Campaign = request.Campaign with { UsePointer = false } }, host.Session, host.Game, Frame);
        }
        catch (Exception e)
        {
            return host.Session.Crash(e, context.Error);
        }
    }

    /// <summary>
    /// Plays the levels in order and goes on after a failed one; the exit code is good only if all
    /// were completed. The frame delegate advances the game, and stopped tells a requested stop
    /// from an ordinary failure.
    /// </summary>
    private static int PlayAll(CommandContext context, Request request, Game game, Func<bool> frame, Func<bool> stopped)
    {
        var runner = new AutoplayRunner(game);
        var allCompleted = true;
        var played = 0;
        foreach (var level in request.Levels)
        {
            var frames = game.Clock.FrameCount;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var result = runner.Play(level, frame, request.Driver);
            // Both conditions matter: a level completed just as the stop arrives still gets its
            // line and counts. If it was the last level, the run then ends normally.
            if (stopped() && !result.Completed)
            {
                // A level cut short by a stop is no failure of the driving: it is left out, and the run ends here.
                game.Store.Flush();
                // Counts only levels with a printed line: a stop during the third of thirty reads
                // "after 2 of 30 levels".
                context.Error.WriteLine($"railhaul autoplay: stopped during {level.Environment} {level.Level} after {played} of {request.Levels.Count} levels; what they earned is saved");
                return Program.ExitFailed;
            }

            played++;
            frames = game.Clock.FrameCount - frames;
            context.Output.WriteLine(result.Line());
            // The tabs of the result line become spaces in the log. Max(1, frames) avoids dividing
            // by zero when no frame ran; 3600 ms over 1800 frames gives "2.000 ms a frame".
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
        // Only the first level of the request is begun, so --all with --capture takes its picture
        // there.
        var runner = new AutoplayRunner(host.Game);
        runner.Begin(request.Levels[0], request.Driver);
        var driven = 0;
        while (!host.ShouldClose && driven < request.Frames)
        {
            // Frames count only once the runner has a pilot, so those spent getting into the level
            // are left out. With --frames 3, the third driven frame queues the picture, host.Frame
            // draws it, and the loop ends as driven has reached 3.
            if (runner.Pilot is not null && ++driven == request.Frames)
            {
                host.Capture.Capture(file);
            }

            host.Frame();
            runner.Poll();
        }

        // Success is judged by the list of written pictures, so a window closed too early and a
        // picture that could not be saved both end here.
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
        /// <summary>
        /// Only logs the request, so a screenshot asked for during a headless run does not
        /// interrupt it.
        /// </summary>
        public void Capture(string path) => log.Log($"Screenshot: no window, {path} not taken");
    }
}
