/*
 * Plays the real game in a window and ends it in three ways: by a deliberate crash, by a close
 * request and by a terminate signal. Each test starts the process on a temporary data folder,
 * waits for a log line that says the scene was drawn, and only then presses keys or ends the game.
 * What counts is left on disk: the crash report, the save and the last line of the log. The crash
 * tests go on with two more starts on the same folder, because the notice must appear once and
 * then stay away.
 */
using System.Diagnostics;
using Railhaul.Desktop.Host;
using Railhaul.Desktop.Tests.Window;
using Railhaul.Menus;
using Railhaul.State;

namespace Railhaul.Desktop.Tests.Host;

/// <summary>The real game in a window: crashed on purpose, closed by the window's close request, stopped by a signal.</summary>
[Collection(WindowCollection.Name)]
public class CrashAndCloseWindowTests
{
    [WindowFact]
    public void A_crash_in_the_frame_loop_leaves_a_report_and_the_next_start_shows_where_it_is() =>
        CrashAndRestart("ctrl+shift+F12", "Where: frame loop");

    [WindowFact]
    public void A_crash_on_another_thread_leaves_a_report_and_the_next_start_shows_where_it_is() =>
        CrashAndRestart("ctrl+shift+F10", "Where: thread \"crash test\"");

    /// <summary>
    /// Crashes the menu with the given keys, checks the report, then starts twice more. The second
    /// argument is the summary line that tells the two crashes apart; all other checks are the same
    /// for both.
    /// </summary>
    private static void CrashAndRestart(string keys, string where)
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        var log = data.File("railhaul.log");
        using (var game = GameProcess.Start("--data-dir", data.Path, "--scene", "MainMenu", "--debug"))
        {
            // Keys sent before the menu is drawn could be lost, so the log line is awaited first.
            Assert.True(GameProcess.WaitForLog(game, log, "Shown: MainMenu first drawn"), "the menu never showed");
            GameProcess.PressKey(keys);
            Assert.NotEqual(0, GameProcess.WaitForExit(game));
        }

        // Also asserts that one crash leaves exactly one report folder.
        var report = Assert.Single(Directory.GetDirectories(Path.Combine(data.Path, CrashReportFolder.FolderName)));
        var summary = File.ReadAllLines(Path.Combine(report, CrashReportFolder.SummaryFile));
        Assert.Equal(CrashReportFolder.CrashKind, summary[0]);
        Assert.Contains(where, summary);
        Assert.Contains($"Exception: {typeof(CrashTestException).FullName}", summary);
        Assert.Contains("Scene: MainMenu", summary);
        Assert.Contains(File.ReadAllLines(Path.Combine(report, CrashReport.LogTailFile)), l => l.StartsWith("Shown: MainMenu", StringComparison.Ordinal));
        // The data folder began empty, so the save and settings copied here were made by the game
        // and not by the test.
        Assert.True(File.Exists(Path.Combine(report, "save.txt")));
        Assert.True(File.Exists(Path.Combine(report, "settings.json")));

        var picture = data.File("notice.png");
        // Same data folder, so this start finds the report. It runs 20 frames and leaves a picture
        // to examine.
        var next = GameProcess.Run("--data-dir", data.Path, "--scene", "MainMenu", "--frames", "20", "--capture", picture);
        Assert.True(next.ExitCode == 0, next.ToString());
        Assert.Contains($"The game closed unexpectedly last time. A report was saved in {report}", next.Output);
        // The start that showed the notice must also mark the report as seen; the quiet third
        // start below depends on it.
        Assert.True(File.Exists(Path.Combine(report, CrashReportFolder.SeenFile)));

        // The notice's box, in the panel colour, sits over the middle of the menu with its blue OPEN FOLDER and green OK buttons.
        var image = PngImage.Load(picture);
        PixelAssert.RegionHasColorNear(image, new PixelRect(300, 200, 680, 60), Rgba.FromHex("#24304a"), 30, 0.3);
        PixelAssert.RegionHasColorNear(image, new PixelRect(690, 470, 160, 50), Rgba.FromHex("#3fa34d"), 30, 0.3);
        PixelAssert.RegionHasColorNear(image, new PixelRect(400, 470, 60, 50), Rgba.FromHex("#3b82c4"), 30, 0.3);
        // At least 8 colours are required here, so an empty panel with a flat fill would fail.
        PixelAssert.RegionIsNotUniform(image, new PixelRect(300, 340, 680, 70), minColors: 8);

        // Headless is enough now, since only the absence of the message in the output is checked.
        var third = GameProcess.Run("--data-dir", data.Path, "--scene", "MainMenu", "--frames", "5", "--headless");
        Assert.DoesNotContain("unexpectedly", third.Output);
    }

    [WindowFact]
    public void Closing_the_window_on_the_success_panel_keeps_the_reward()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        var log = data.File("railhaul.log");
        using var game = GameProcess.Start("--data-dir", data.Path, "--scene", "GamePlay", "--debug");
        Assert.True(GameProcess.WaitForLog(game, log, "Shown: GamePlay first drawn"), "the level never showed");
        // The starting balance, or 0 if no save is there yet; the reward is judged as a rise above
        // it, so its exact size may change.
        var before = SavedInt(data.File("save.txt"), "Total Coins");

        // The debug key completes the level; its reward is paid as the panel opens.
        var analytics = data.File("analytics.log");
        // The analytics file may not exist yet, so that is tested before reading. It is read
        // shared because the game is still running and writing.
        Assert.True(GameProcess.PressKeyUntil(game, "F5", () => File.Exists(analytics) && GameProcess.ReadShared(analytics).Contains("LEVELCOMPLETE", StringComparison.Ordinal)), "the level did not complete");
        Thread.Sleep(200);
        Assert.True(WindowCloser.RequestClose(WindowHost.Title), "no game window found");

        Assert.Equal(0, GameProcess.WaitForExit(game));
        // The last log line shows that shutdown ran to its end and was not cut off after the
        // close.
        Assert.EndsWith("Exit\n", GameProcess.ReadShared(log));
        Assert.True(SavedInt(data.File("save.txt"), "Total Coins") > before);
        // A missing key reads as 0, which is below the range, so this also proves that the stars
        // were saved.
        Assert.InRange(SavedInt(data.File("save.txt"), Progress.StarsKey(1, 1)), 1, 3);
    }

    [WindowFact]
    public void A_terminate_signal_ends_the_game_like_closing_the_window()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        var log = data.File("railhaul.log");
        using var game = GameProcess.Start("--data-dir", data.Path, "--scene", "MainMenu");
        Assert.True(GameProcess.WaitForLog(game, log, "Shown: MainMenu first drawn"), "the menu never showed");

        // Waits for kill itself to finish, so the signal has been sent before the wait for the
        // game begins.
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString()]))
        {
            kill.WaitForExit();
        }

        Assert.Equal(0, GameProcess.WaitForExit(game));
        var text = GameProcess.ReadShared(log);
        Assert.Contains("Exit: SIGTERM received", text);
        Assert.EndsWith("Exit\n", text);
        // Nothing was seeded, so these 100 coins were written by the game's own run and survived
        // the signal.
        Assert.Contains("Total Coins\tint\t100", File.ReadAllText(data.File("save.txt")));
    }

    /// <summary>
    /// Reads one int from the save's text lines, as in "Total Coins", int, 100, where the third
    /// field gives 100. The search includes the tabs and the type, so a longer key with the same
    /// beginning or a value of another type does not match. A missing file or key gives 0.
    /// </summary>
    private static int SavedInt(string save, string key)
    {
        if (!File.Exists(save))
        {
            return 0;
        }

        var line = File.ReadLines(save).FirstOrDefault(l => l.StartsWith(key + "\tint\t", StringComparison.Ordinal));
        return line is null ? 0 : int.Parse(line.Split('\t')[2]);
    }
}
