using System.Reflection;
using Railhaul.Desktop.Tests.Window;

namespace Railhaul.Desktop.Tests.Cli;

/// <summary>The command line as a player meets it: the real executable, its output and its exit codes.</summary>
public class ProgramTests
{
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
        Assert.Empty(run.Error);
    }

    [Fact]
    public void Version_prints_the_build_version()
    {
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];

        var run = GameProcess.Run("--version");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal($"railhaul {version}", run.Output.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
    }

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--frames", "zero")]
    [InlineData("unknown-command")]
    public void A_bad_command_line_prints_the_problem_and_the_usage_and_exits_2(params string[] args)
    {
        var run = GameProcess.Run(args);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.StartsWith("railhaul: ", run.Error);
        Assert.Contains("usage: railhaul", run.Error);
        Assert.Empty(run.Output);
    }

    [Fact]
    public void Headless_frames_run_the_game_without_a_window_and_exit_0()
    {
        using var data = new TempFolder();

        var run = GameProcess.Run(["--data-dir", data.Path, "--headless", "--frames", "5"], input: null, environment: new() { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(data.File("railhaul.log"));
        Assert.Contains("Headless: ran 5 frames", log);
        Assert.DoesNotContain("Crash", log);
    }

    [Fact]
    public void The_save_command_works_on_the_save_file_of_the_data_folder()
    {
        using var data = new TempFolder();

        var set = GameProcess.Run("--data-dir", data.Path, "save", "set", "COINS", "int", "250");
        var get = GameProcess.Run("--data-dir", data.Path, "save", "get", "COINS");

        Assert.True(set.ExitCode == 0, set.ToString());
        Assert.True(get.ExitCode == 0, get.ToString());
        Assert.Equal("250", get.Output.Trim());
        Assert.True(File.Exists(data.File("save.txt")));
    }

    [Fact]
    public void The_debug_flag_echoes_the_log_to_the_terminal()
    {
        using var data = new TempFolder();

        var quiet = GameProcess.Run("--data-dir", data.Path, "--headless", "--frames", "2");
        var loud = GameProcess.Run("--data-dir", data.Path, "--headless", "--frames", "2", "--debug");

        Assert.DoesNotContain("Headless: ran", quiet.Output);
        Assert.Contains("Headless: ran 2 frames", loud.Output);
    }
}
