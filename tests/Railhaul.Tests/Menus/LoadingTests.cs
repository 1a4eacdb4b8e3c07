/*
 * Checks the two loading displays, LoadScene and LoadingScreenControl, against a registered scene
 * whose build reports chosen fractions. LoadScene starts loading on its own in the frames after
 * its name is set, while LoadingScreenControl waits for LoadLevel with a build index. Stepping one
 * frame at a time lets the tests read the display before the new scene replaces the loader.
 */
using Railhaul.Menus;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Menus;

public class LoadingTests
{
    // A scene whose build reports the given fractions, one a frame, so the loaders' displays can be read mid-load.
    private static void RegisterSlowScene(TestGame game, params float[] fractions) =>
        game.Game.Scenes.Register("Slow", g => Steps(g, fractions));

    /// <summary>
    /// As an iterator this runs only when the scene build asks for the next fraction, so each load
    /// gets its own pass and its own SlowContent object.
    /// </summary>
    private static IEnumerable<float> Steps(Game g, float[] fractions)
    {
        g.CreateObject("SlowContent");
        foreach (var f in fractions)
        {
            yield return f;
        }
    }

    [Fact]
    public void The_load_scene_bar_shows_the_raw_progress_and_its_percentage()
    {
        var game = TestGame.Start("MainMenu");
        RegisterSlowScene(game, 1f / 3f, 0.5f, 1f);
        var ui = new Railhaul.Ui.UiKit(game.Game);
        var canvas = ui.Canvas("LoaderCanvas").Transform;
        var loader = game.Game.CreateObject("Loader").AddComponent<LoadScene>();
        loader.LoadSceneName = "Slow";
        loader.LoadingBar = ui.Bar(canvas, "Bar", Anchor.Center, default, new(200, 20), Railhaul.Platform.Rendering.Color.White);
        loader.LoadingProgress = ui.Label(canvas, "Percent", "", 20, Anchor.Center, default, new(100, 20));

        var shown = new List<string>();
        // Ten frames bound the wait, and the assertion after the loop reports a load that never
        // finished.
        for (var i = 0; i < 10 && game.SceneName != "Slow"; i++)
        {
            game.Frames(1);
            // The loader goes away with its scene, so its label is read only while it exists.
            shown.Add(loader.Exists ? loader.LoadingProgress.Value : "done");
        }

        Assert.Equal("Slow", game.SceneName);
        // The finished build counts for 0.9 of the progress: a third gives 30, a half gives 45 and
        // a complete build gives 90.
        Assert.Contains("30", shown);
        Assert.Contains("45", shown);
        Assert.Contains("90", shown);
    }

    [Fact]
    public void A_load_scene_without_a_bar_still_loads()
    {
        var game = TestGame.Start("MainMenu");
        RegisterSlowScene(game, 0.5f);
        // The bar and the label stay unset, so loading must not depend on either.
        game.Game.CreateObject("Loader").AddComponent<LoadScene>().LoadSceneName = "Slow";

        game.StepUntil(() => game.SceneName == "Slow", 1f);
    }

    [Fact]
    public void The_loading_screen_scales_progress_so_ninety_percent_fills_it()
    {
        var game = TestGame.Start("MainMenu");
        RegisterSlowScene(game, 0.5f, 1f);
        var ui = new Railhaul.Ui.UiKit(game.Game);
        var canvas = ui.Canvas("LoaderCanvas").Transform;
        var panel = ui.FillNode(canvas, "LoadingPanel");
        // The panel starts hidden so that its being active later can be credited to LoadLevel.
        panel.SetActive(false);
        var control = game.Game.CreateObject("LoadingControl").AddComponent<LoadingScreenControl>();
        control.LoadingScreenObj = panel;
        control.Slider = ui.Slider(panel.Transform, "LoadingSlider", Anchor.Center, default, new(300, 20), Railhaul.Platform.Rendering.Color.White, value: 0f);
        game.Frames(1);

        var index = game.Game.Scenes.IndexOf("Slow");
        control.LoadLevel(index);
        Assert.True(panel.ActiveSelf);
        var values = new List<float>();
        for (var i = 0; i < 10 && game.SceneName != "Slow"; i++)
        {
            game.Frames(1);
            if (control.Exists)
            {
                values.Add(control.Slider.Value);
            }
        }

        Assert.Equal("Slow", game.SceneName);
        // The slider divides the progress by 0.9: a half build gives 0.45, shown as 0.5, and 0.9
        // fills it.
        Assert.Contains(0.5f, values);
        Assert.Contains(1f, values);
    }

    [Fact]
    public void Delay_while_loading_starts_a_second_load_of_the_same_scene()
    {
        var game = TestGame.Start("MainMenu");
        // Four fractions keep the first load unfinished after two frames, so Delay catches it
        // midway.
        RegisterSlowScene(game, 0.2f, 0.4f, 0.6f, 0.8f);
        var loader = game.Game.CreateObject("Loader").AddComponent<LoadScene>();
        loader.LoadSceneName = "Slow";
        var opened = 0;
        game.Game.Scenes.SceneActivated += scene => opened += scene.Name == "Slow" ? 1 : 0;
        game.Frames(2);
        // Async is replaced by Delay, so the first operation is kept to wait for both.
        var first = loader.Async;

        loader.Delay();

        Assert.NotSame(first, loader.Async);
        game.StepUntil(() => first!.IsDone && loader.Async!.IsDone, 2f);
        // The second load doesn't cancel the first, so the scene is activated twice.
        Assert.Equal(2, opened);
    }

    [Fact]
    public void An_unknown_build_index_is_logged_and_nothing_changes()
    {
        var game = TestGame.Start("MainMenu");
        var control = game.Game.CreateObject("LoadingControl").AddComponent<LoadingScreenControl>();
        game.Frames(1);

        control.LoadLevel(99);
        game.Frames(3);

        Assert.Equal("MainMenu", game.SceneName);
        Assert.Contains(game.Log.Lines, l => l.Contains("no scene build index 99"));
    }
}
