/*
 * Starts the game as a separate process for each run and judges it by exit code, output, error
 * text and the files it leaves in a temporary data folder. Tests that need stored state hand the
 * same folder to several runs, so whatever carries over went through the disk. Runs that reach the
 * game use --headless, and several also remove DISPLAY, so that an attempt to open a window shows
 * up as a different exit code.
 */
using System.Reflection;
using Railhaul.Desktop.Tests.Window;

namespace Railhaul.Desktop.Tests.Cli;

/// <summary>The command line as a player meets it: the real executable, its output and its exit codes.</summary>
public class ProgramTests
{
    /// <summary>
    /// Help is checked against this list, so a new option goes unchecked until it is added here.
    /// </summary>
    private static readonly string[] DocumentedOptions =
    [
        "--data-dir", "--scene", "--platform", "--window", "--fullscreen", "--capture", "--frames", "--version", "--headless", "--debug", "--help",
    ];

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_every_option_and_the_save_command_and_exits_0(string flag)
    {
        var run = GameProcess.Run(flag);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var option in DocumentedOptions)
        {
            Assert.Contains(option, run.Output);
        }

        Assert.Contains("save", run.Output);
        // Help that was asked for goes to standard output; the usage after a bad command line goes
        // to standard error.
        Assert.Empty(run.Error);
    }

    [Fact]
    public void Version_prints_the_build_version()
    {
        // Cuts the build metadata after the plus sign: 1.2.3+abc would become 1.2.3, which is what
        // --version must print.
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];

        var run = GameProcess.Run("--version");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal($"railhaul {version}", run.Output.Trim());
        // Anchored at the start only, so a suffix such as 1.2.3-beta also passes.
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
    }

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "zero")]
    [InlineData("unknown-command")]
    [InlineData("--scene", "Nope")]
    public void A_bad_command_line_prints_the_problem_and_the_usage_and_exits_2(params string[] args)
    {
        // Without a display: a run that tried to open the game would fail with 1, not 2.
        var run = GameProcess.Run(args, input: null, environment: new() { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.StartsWith("railhaul: ", run.Error);
        Assert.Contains("Usage:", run.Error);
        Assert.Contains("railhaul [command] [options]", run.Error);
        Assert.Empty(run.Output);
    }

    [Fact]
    public void An_unknown_scene_is_named_with_the_scenes_there_are()
    {
        // Everything but the scene name is valid here, so the name alone must cause the exit code
        // 2.
        var run = GameProcess.Run(["--scene", "Nope", "--headless", "--frames", "1"], input: null, environment: new() { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == 2, run.ToString());
        // The expected text stops after a comma, so scenes later in the list can change without
        // breaking the test.
        Assert.Contains("there is no scene \"Nope\"; the scenes are Splash, MainMenu, ", run.Error);
    }

    [Fact]
    public void Headless_frames_run_the_game_without_a_window_and_exit_0()
    {
        using var data = new TempFolder();

        var run = GameProcess.Run(["--data-dir", data.Path, "--headless", "--frames", "5"], input: null, environment: new() { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(data.File("railhaul.log"));
        // The exit code alone would not show that the frames ran, so the count is read from the
        // log in the data folder.
        Assert.Contains("Headless: ran 5 frames", log);
        Assert.DoesNotContain("Crash", log);
    }

    [Fact]
    public void The_save_command_works_on_the_save_file_of_the_data_folder()
    {
        using var data = new TempFolder();

        var set = GameProcess.Run("--data-dir", data.Path, "save", "set", "COINS", "int", "250");
        var get = GameProcess.Run("--data-dir", data.Path, "save", "get", "COINS");
        // The names tell where --data-dir stands, not when the run happens: here it follows the
        // save words, in the next run it precedes them, and both must print the same.
        var listAfter = GameProcess.Run("save", "list", "--data-dir", data.Path);
        var listBefore = GameProcess.Run("--data-dir", data.Path, "save", "list");

        Assert.True(set.ExitCode == 0, set.ToString());
        Assert.True(get.ExitCode == 0, get.ToString());
        Assert.Equal("250", get.Output.Trim());
        Assert.True(File.Exists(data.File("save.txt")));
        Assert.True(listAfter.ExitCode == 0, listAfter.ToString());
        Assert.Contains("COINS\tint\t250", listAfter.Output);
        Assert.Equal(listBefore.Output, listAfter.Output);
    }

    [Fact]
    public void The_debug_flag_echoes_the_log_to_the_terminal()
    {
        using var data = new TempFolder();

        var quiet = GameProcess.Run("--data-dir", data.Path, "--headless", "--frames", "2");
        // Differs from the run before only by --debug, so the extra line in the output comes from
        // that flag.
        var loud = GameProcess.Run("--data-dir", data.Path, "--headless", "--frames", "2", "--debug");

        Assert.DoesNotContain("Headless: ran", quiet.Output);
        Assert.Contains("Headless: ran 2 frames", loud.Output);
    }
}
