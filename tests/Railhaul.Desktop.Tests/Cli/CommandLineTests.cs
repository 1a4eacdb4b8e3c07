/*
 * Runs the command line through CliRun, in this process, and looks at the exit code, the two
 * output streams and the launch options of the games it would have started. No window opens,
 * because CliRun records each start instead. The tests cover the shared options around commands,
 * their defaults and spellings, refusals, help and completion. Those that need a save use a
 * temporary data folder and pass it to each run, since nothing else carries over between runs.
 * Refusals exit with 2 and write to the error stream, while help exits with 0 and writes to the
 * normal output.
 */
using Railhaul.Desktop.Cli;
using Railhaul.Desktop.Tests.Window;
using Railhaul.LeaderChain.Scenes;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.Desktop.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// Leaves out --headless, which can't stand beside --capture: a picture needs a window.
    /// </summary>
    private static readonly string[] EveryOption =
    [
        "--data-dir", "some/dir", "--scene", "GamePlay", "--platform", "iphone", "--window", "1024x600",
        "--fullscreen", "--capture", "shot.png", "--frames", "12", "--debug",
    ];

    /// <summary>
    /// The options always ask for GamePlay, yet the second row expects the local example's scene,
    /// so the leaderchain local command overrides --scene.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "GamePlay")]
    [InlineData(new[] { "leaderchain", "local" }, LeaderChainLocalScene.Name)]
    public void Every_option_is_read_into_the_options_before_or_after_a_command(string[] command, string scene)
    {
        var before = CliRun.Of([.. EveryOption, .. command]);
        var after = CliRun.Of([.. command, .. EveryOption]);

        // Both orders must give the same options, so the same checks run on each.
        foreach (var run in new[] { before, after })
        {
            Assert.True(run.ExitCode == 0, run.ToString());
            var o = run.Game;
            // Relative paths come back as full paths, based on the current folder.
            Assert.Equal(Path.GetFullPath("some/dir"), o.DataDir);
            Assert.Equal(scene, o.Scene);
            Assert.Equal(PlatformKind.IPhone, o.Platform);
            Assert.Equal((1024, 600, true), (o.WindowWidth, o.WindowHeight, o.WindowSizeGiven));
            Assert.True(o.Fullscreen);
            Assert.Equal(Path.GetFullPath("shot.png"), o.CaptureFile);
            Assert.Equal(12, o.Frames);
            Assert.True(o.Debug);
            Assert.False(o.Headless);
        }
    }

    [Fact]
    public void Without_options_the_game_starts_in_the_user_data_folder_at_1280x720()
    {
        var o = CliRun.Of().Game;

        Assert.Equal(DataFolders.DefaultRoot(), o.DataDir);
        // The last value tells a default size from one the player asked for, even when the numbers
        // are the same.
        Assert.Equal((1280, 720, false), (o.WindowWidth, o.WindowHeight, o.WindowSizeGiven));
        Assert.Equal(PlatformKind.Desktop, o.Platform);
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.False(o.Debug);
    }

    /// <summary>
    /// The third row also shows that a colon works as a separator and that platform names ignore
    /// case.
    /// </summary>
    [Theory]
    [InlineData("--frames=5 --headless", 5)]
    [InlineData("--headless --frames 7", 7)]
    [InlineData("--platform=Android --frames:3 --headless", 3)]
    public void Values_may_follow_an_equals_sign_or_a_space(string line, int frames)
    {
        var run = CliRun.Of(line.Split(' '));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(frames, run.Game.Frames);
        Assert.True(run.Game.Headless);
    }

    /// <summary>
    /// Rows with a prefix such as "railhaul save list:" also check that the message names the
    /// command that was given. With both --frames ten and --capture, the bad number is reported
    /// rather than a missing --frames.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "railhaul: Unrecognized command or argument '--bogus'")]
    [InlineData("-x", "railhaul: Unrecognized command or argument '-x'")]
    [InlineData("frobnicate", "railhaul: Unrecognized command or argument 'frobnicate'")]
    [InlineData("--data-dir", "Required argument missing for option: '--data-dir'")]
    [InlineData("--scene=", "Required argument missing for option: '--scene'")]
    [InlineData("--fullscreen=yes", "Unrecognized command or argument 'yes'")]
    [InlineData("--platform windows", "--platform takes desktop, android or iphone, not \"windows\"")]
    [InlineData("--window 1280", "--window takes WIDTHxHEIGHT")]
    [InlineData("--window 1280x-5", "--window takes WIDTHxHEIGHT")]
    [InlineData("--window 100x100", "between 320x200 and 16384x16384")]
    [InlineData("--frames 0", "--frames takes a whole number above 0")]
    [InlineData("--frames ten", "--frames takes a whole number above 0, not \"ten\"")]
    [InlineData("--frames ten --capture a.png", "--frames takes a whole number above 0")]
    [InlineData("--capture shot.png", "--capture needs --frames N")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless --frames 3 --capture a.png", "--capture needs a window")]
    [InlineData("--scene Nope", "railhaul: --scene: there is no scene \"Nope\"")]
    [InlineData("save list --frames 0", "railhaul save list: --frames takes a whole number above 0")]
    [InlineData("leaderchain local --capture a.png", "railhaul leaderchain local: --capture needs --frames N")]
    [InlineData("leaderchain local --scene Nope", "there is no scene \"Nope\"")]
    [InlineData("--data-dir /dev/null save list", "railhaul save list: --data-dir /dev/null is not a folder")]
    [InlineData("leaderchain join 127.0.0.1:0", "a port from 1 to 65535")]
    [InlineData("leaderchain browse --directory 127.0.0.1:0", "--directory takes HOST:PORT")]
    [InlineData("autoplay --all --headless --data-dir /dev/null", "--data-dir /dev/null is not a folder")]
    public void Bad_command_lines_say_what_is_wrong_show_the_help_and_exit_2(string line, string message)
    {
        // Splitting on single spaces means that no value in these rows can contain one.
        var run = CliRun.Of(line.Split(' '));

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Error);
        Assert.Contains("Usage:", run.Error);
        // Nothing may reach the normal output, where a script would read results, and no game may
        // start.
        Assert.Equal(string.Empty, run.Output);
        Assert.Empty(run.Games);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_names_of_the_scenes_the_game_registers()
    {
        // Builds a game with an in-memory log and store to learn its scenes, so the expected names
        // come from the game itself and not from a list kept here.
        var game = GameApp.Create(new GameServices { Log = new MemoryLog(), Store = new SaveStore() }, new GameSettings());
        var registered = Enumerable.Range(0, game.Scenes.SceneCount).Select(i => game.Scenes.NameOf(i)!).ToArray();

        var run = CliRun.Of("--scene", "Nope");

        // The order counts too, because the refusal lists the names in this order.
        Assert.Equal(registered, new GlobalOptions().SceneNames);
        Assert.Contains("MainMenu", registered);
        Assert.Contains("the scenes are " + string.Join(", ", registered), run.Error);
        Assert.Equal(2, run.ExitCode);

        // Each name offered in the message must be accepted when typed.
        foreach (var name in registered)
        {
            Assert.Equal(name, CliRun.Of("--scene", name).Game.Scene);
        }
    }

    /// <summary>
    /// The {0} in each row becomes the temporary folder's path. The line is split on spaces
    /// afterwards, so that path must not contain any.
    /// </summary>
    [Theory]
    [InlineData("--data-dir {0} save list")]
    [InlineData("save list --data-dir {0}")]
    [InlineData("save --data-dir {0} list")]
    [InlineData("save list --data-dir={0} --debug")]
    public void The_data_folder_may_be_given_before_or_after_the_command(string line)
    {
        using var data = new TempFolder();
        // Stores a value first, so that reading it back proves each spelling reached the same
        // folder; a run that fell back to the default folder wouldn't list exactly this line.
        var set = CliRun.Of("--data-dir", data.Path, "save", "set", "COINS", "int", "250");
        Assert.True(set.ExitCode == 0, set.ToString());

        var run = CliRun.Of(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, data.Path).Split(' '));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("COINS\tint\t250\n", run.Output);
    }

    [Fact]
    public void Words_after_a_double_dash_are_the_command_s_own_even_when_they_look_like_options()
    {
        using var data = new TempFolder();

        // Without the double dash, --frames would be read as the shared option and -3 as an
        // unknown one. After it, they are simply the key and the value.
        var set = CliRun.Of("--data-dir", data.Path, "save", "set", "--", "--frames", "int", "-3");
        var get = CliRun.Of("save", "get", "--data-dir", data.Path, "--", "--frames");

        Assert.True(set.ExitCode == 0, set.ToString());
        Assert.Equal((0, "-3\n"), (get.ExitCode, get.Output));
    }

    /// <summary>
    /// Besides --help, the forms -h, -? and the word help after a command group are accepted. The
    /// usage line must belong to the command that was typed, not to the root.
    /// </summary>
    [Theory]
    [InlineData("--help", "railhaul [command] [options]")]
    [InlineData("-h", "railhaul [command] [options]")]
    [InlineData("save --help", "railhaul save [command] [options]")]
    [InlineData("save help", "railhaul save [command] [options]")]
    [InlineData("save set -h", "railhaul save set <KEY> <TYPE> <VALUE> [options]")]
    [InlineData("leaderchain local --help", "railhaul leaderchain local [options]")]
    [InlineData("leaderchain join --help", "railhaul leaderchain join <ADDRESS[:PORT]> [options]")]
    [InlineData("--data-dir d autoplay --help", "railhaul autoplay [options]")]
    [InlineData("directory --help", "railhaul directory [options]")]
    [InlineData("check-content -?", "railhaul check-content [options]")]
    public void Help_shows_the_command_s_usage_and_the_shared_options_and_exits_0(string line, string usage)
    {
        var run = CliRun.Of(line.Split(' '));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(usage, run.Output);
        // Goes through the shared options themselves, so a newly added one is checked here without
        // changing the test.
        foreach (var option in new GlobalOptions().All)
        {
            Assert.Contains(option.Name, run.Output);
        }

        Assert.Equal(string.Empty, run.Error);
        Assert.Empty(run.Games);
    }

    [Fact]
    public void The_help_names_every_command()
    {
        // Built only to read the command names; the null reader and writers are enough because
        // nothing is run on it.
        var root = CommandLine.Build(new Terminal(TextReader.Null, TextWriter.Null, TextWriter.Null));

        var help = CliRun.Of("--help").Output;

        // Adding, removing or reordering a command fails here until the list is updated.
        Assert.Equal(["save", "leaderchain", "directory", "autoplay", "check-content"], root.Subcommands.Select(c => c.Name));
        foreach (var command in root.Subcommands)
        {
            // The spaces around the name match its row in the command list, so a name that merely
            // occurs inside a longer word doesn't count.
            Assert.Contains($"  {command.Name} ", help);
        }
    }

    /// <summary>
    /// A trailing space asks for the next word, so "--platform " offers all its values. Without
    /// one, the unfinished word is completed, as "save li" becomes list.
    /// </summary>
    [Theory]
    [InlineData("save li", "list")]
    [InlineData("--scene MainM", "MainMenu")]
    [InlineData("leaderchain local --scene LeaderChainL", "LeaderChainLocal")]
    [InlineData("--platform ", "android desktop iphone")]
    [InlineData("autoplay --environment ", "desert jungle snow")]
    [InlineData("save set COINS ", "float int string")]
    [InlineData("leaderchain ", "browse host join local")]
    public void The_suggest_directive_completes_commands_and_values(string typed, string expected)
    {
        // The number in the directive is the cursor position, here the end of the typed text:
        // "save li" gives [suggest:7]. The typed text follows as one argument, spaces included.
        var run = CliRun.Of($"[suggest:{typed.Length}]", typed);

        Assert.True(run.ExitCode == 0, run.ToString());
        var suggestions = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Suggestions come one to a line. Only the expected words are looked for, so further
        // suggestions, such as options, do no harm.
        foreach (var word in expected.Split(' '))
        {
            Assert.Contains(word, suggestions);
        }

        Assert.Empty(run.Games);
    }
}
