/*
 * Pins down how SceneLoader swaps scenes inside the frame loop: a request is only noted, the swap
 * comes at the end of the frame, and the new objects wake in the next one. The tests register
 * scenes by name on the fixture's game, load one, ask for another, then advance frames and compare
 * the recorded callbacks, the log and the active scene. Builders are iterators that yield their
 * progress, which lets the async cases watch a load step by step and make one fail halfway.
 */
using Railhaul.Platform.Engine;
using Railhaul.Platform.Tests.Testing;

namespace Railhaul.Platform.Tests.Engine;

public class SceneLoaderTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so registered scenes, recorded
    /// calls and log lines don't carry over.
    /// </summary>
    private readonly EngineFixture _f = new();

    private SceneLoader Scenes => _f.Game.Scenes;

    /// <summary>
    /// Null while no scene is active.
    /// </summary>
    private string? Active => Scenes.ActiveScene?.Name;

    [Fact]
    public void Scenes_get_build_indices_in_the_order_they_are_registered()
    {
        Assert.Equal(0, _f.Scene("Splash"));
        Assert.Equal(1, _f.Scene("MainMenu"));
        Assert.Equal(2, _f.Scene("GamePlay"));

        Assert.Equal(3, Scenes.SceneCount);
        Assert.Equal(1, Scenes.IndexOf("MainMenu"));
        Assert.Equal("GamePlay", Scenes.NameOf(2));
        // Indices 0 to 2 are taken, so 3 is the first one past the end. A bad index gives null,
        // while an unknown name gives -1.
        Assert.Null(Scenes.NameOf(3));
        Assert.Equal(-1, Scenes.IndexOf("Live Sceen"));
        // Names are unique: a second registration throws instead of replacing the first or taking
        // index 3.
        Assert.Throws<InvalidOperationException>(() => _f.Scene("MainMenu"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_takes_effect_at_the_end_of_the_frame_and_the_new_objects_wake_in_the_next(bool byIndex)
    {
        _f.Scene("Menu", "menu");
        var level = _f.Scene("Level", "track");
        _f.Load("Menu");
        _f.Frames(1);
        // Created while Menu is active, so it belongs to that scene and is destroyed along with
        // it.
        var watcher = _f.Probe("watcher");
        var seen = new List<string?>();
        // Runs once in the frame before the request and once in the loading frame. Seeing "Menu"
        // both times proves the swap hasn't happened yet at LateUpdate.
        watcher.At("LateUpdate", () => seen.Add(_f.Game.Scenes.ActiveScene?.Name));
        _f.Frames(1);

        if (byIndex)
        {
            Scenes.LoadScene(level);
        }
        else
        {
            Scenes.LoadScene("Level");
        }

        var loading = _f.During(() => _f.Frames(1));
        var next = _f.During(() => _f.Frames(1));

        Assert.Equal(["Menu", "Menu"], seen);
        Assert.Equal("Level", Active);
        Assert.Equal(1, Scenes.ActiveScene!.BuildIndex);
        // Skip(1) drops the first call of the loading frame. The rest shows that the old scene
        // still finishes LateUpdate and OnGui before its objects are disabled and destroyed, one
        // object after the other.
        Assert.Equal(["watcher.LateUpdate", "watcher.OnGui", "menu.OnDisable", "menu.OnDestroy", "watcher.OnDisable", "watcher.OnDestroy"], loading.Skip(1));
        Assert.Equal(["track.Awake", "track.OnEnable", "track.Start"], next);
        Assert.Null(_f.Game.Find("menu"));
        Assert.NotNull(_f.Game.Find("track"));
        Assert.Contains(_f.Log.Lines, l => l.Contains("Scene: Level", StringComparison.Ordinal));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children_and_keep_running()
    {
        _f.Scene("Menu");
        _f.Scene("Level");
        _f.Load("Menu");
        var music = _f.Probe("music");
        var child = _f.Probe("speaker", music.Transform);
        _f.Frames(1);
        // Called on the child on purpose: the assertions below find the parent in the persistent
        // scene too, so the hierarchy moves as a whole and the speaker isn't torn from its parent.
        child.GameObject.KeepAcrossLoads();

        _f.Load("Level");
        var after = _f.During(() => _f.Frames(1));

        Assert.True(music.Exists);
        Assert.True(child.Exists);
        Assert.Same(_f.Game.Persistent, music.GameObject.Scene);
        Assert.Same(_f.Game.Persistent, child.GameObject.Scene);
        Assert.Equal(["music.Update", "speaker.Update"], after.Where(c => c.EndsWith(".Update", StringComparison.Ordinal)));
        Assert.DoesNotContain(_f.Calls, c => c.EndsWith(".OnDestroy", StringComparison.Ordinal));
    }

    [Fact]
    public void ReloadScene_builds_the_active_scene_again_from_its_build_index()
    {
        _f.Scene("Menu");
        _f.Scene("Level", "train");
        _f.Load("Level");
        _f.Frames(1);
        var before = _f.Game.Find("train")!;

        Scenes.ReloadScene();
        // The first frame ends with the swap, the second wakes the rebuilt objects.
        _f.Frames(2);

        var after = _f.Game.Find("train")!;
        Assert.NotSame(before, after);
        Assert.True(before.IsDestroyed);
        Assert.Equal("Level", Active);
        // The recording covers the whole test, so the old train's first start, its teardown and
        // the new train's start appear in one list. Teardown must come before the new Awake.
        Assert.Equal(["train.Awake", "train.OnEnable", "train.Start", "train.OnDisable", "train.OnDestroy", "train.Awake", "train.OnEnable", "train.Start"], _f.Calls);
    }

    [Theory]
    [InlineData("sync-name")]
    [InlineData("sync-index")]
    [InlineData("async-name")]
    [InlineData("async-index")]
    public void An_unknown_scene_is_logged_with_what_the_build_holds_and_the_current_scene_stays(string how)
    {
        _f.Scene("Menu", "menu");
        _f.Scene("Level");
        _f.Load("Menu");
        // Stays null in the two sync cases, which return nothing to inspect.
        SceneLoadOperation? op = null;

        switch (how)
        {
            case "sync-name":
                Scenes.LoadScene("Lvel");
                break;
            case "sync-index":
                // Only indices 0 and 1 exist here.
                Scenes.LoadScene(7);
                break;
            case "async-name":
                op = Scenes.LoadSceneAsync("Lvel");
                break;
            case "async-index":
                op = Scenes.LoadSceneAsync(7);
                break;
        }

        _f.Frames(3);

        // Three frames have run, yet there is a single line: the failed request is dropped and not
        // tried again.
        var line = Assert.Single(_f.Logged("no scene"));
        Assert.Contains(how.EndsWith("name", StringComparison.Ordinal) ? "\"Lvel\"" : "build index 7", line);
        Assert.Contains("Menu, Level", line);
        Assert.Contains("staying in \"Menu\"", line);
        Assert.Equal("Menu", Active);
        Assert.NotNull(_f.Game.Find("menu"));
        Assert.False(Scenes.IsLoading);
        if (op is not null)
        {
            // A failed operation also counts as done, so code that waits for IsDone doesn't hang
            // on it.
            Assert.True(op.Failed);
            Assert.True(op.IsDone);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_builder_that_throws_is_logged_its_half_built_objects_vanish_and_the_current_scene_stays(bool async)
    {
        _f.Scene("Menu", "menu");
        // Registering only stores the builder. Being an iterator, Broken runs no code until a load
        // steps through it.
        Scenes.Register("Broken", Broken);
        _f.Load("Menu");

        var op = async ? Scenes.LoadSceneAsync("Broken") : null;
        if (!async)
        {
            Scenes.LoadScene("Broken");
        }

        _f.Frames(4);

        var line = Assert.Single(_f.Logged("building \"Broken\" failed"));
        Assert.Contains("missing rails", line);
        Assert.Contains("staying in \"Menu\"", line);
        Assert.Equal("Menu", Active);
        Assert.NotNull(_f.Game.Find("menu"));
        // Inactive objects are searched too, so a leftover that was merely switched off would be
        // caught.
        Assert.Null(_f.Game.FindIncludingInactive("half"));
        Assert.DoesNotContain(_f.Calls, c => c.StartsWith("half.", StringComparison.Ordinal));
        // The sync case has no operation, so the fallback false matches async being false. In the
        // async case Failed must be true.
        Assert.Equal(async, op?.Failed ?? false);

        // Creates an object before the first yield and throws on the second step, so there is
        // something half built to clear away when it fails.
        IEnumerable<float> Broken(Game game)
        {
            _f.Quiet(game.CreateObject("half"));
            yield return 0.5f;
            throw new InvalidOperationException("missing rails");
        }
    }

    [Fact]
    public void An_async_load_reports_progress_while_it_builds_and_activates_the_frame_after()
    {
        _f.Scene("Menu", "menu");
        Scenes.Register("Level", Level);
        _f.Load("Menu");
        var menuProbe = _f.Game.Find("menu")!;

        var op = Scenes.LoadSceneAsync("Level");
        var progress = new List<(float Progress, bool Done, string? Active, bool TrackFound)>();
        // Two frames for the two yields, one in which the builder ends, one for activation, and
        // one more to show that the finished state holds.
        for (var i = 0; i < 5; i++)
        {
            _f.Frames(1);
            progress.Add((MathF.Round(op.Progress, 3), op.IsDone, Active, _f.Game.FindIncludingInactive("track") is not null));
        }

        // Building fills only the first 0.9 of the bar: 0.25 * 0.9 = 0.225 and 0.5 * 0.9 = 0.45.
        // The builder's end gives 0.9 and activation gives 1. Until then "track" can't be found,
        // even among inactive objects.
        Assert.Equal(
            [
                (0.225f, false, "Menu", false),
                (0.45f, false, "Menu", false),
                (0.9f, false, "Menu", false),
                (1f, true, "Level", true),
                (1f, true, "Level", true),
            ],
            progress);
        Assert.True(menuProbe.IsDestroyed);
        Assert.False(op.KeepWaiting);
        var trackCalls = _f.Calls.Where(c => c.StartsWith("track.", StringComparison.Ordinal));
        Assert.Equal(["track.Awake", "track.OnEnable", "track.Start"], trackCalls);

        IEnumerable<float> Level(Game game)
        {
            _f.Quiet(game.CreateObject("track"));
            yield return 0.25f;
            yield return 0.5f;
        }
    }

    [Fact]
    public void A_failing_async_load_does_not_hold_up_another_one_building_beside_it()
    {
        _f.Scene("Menu");
        Scenes.Register("Broken", FailsOnSecondStep);
        Scenes.Register("Level", Slow);
        _f.Load("Menu");

        var broken = Scenes.LoadSceneAsync("Broken");
        var level = Scenes.LoadSceneAsync("Level");
        var progress = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            _f.Frames(1);
            progress.Add(level.Progress);
        }

        Assert.True(broken.Failed);
        // Slow yields 0.1, 0.2, 0.3, which scale by 0.9 to these values. Had the exception in the
        // second frame cost this load its step, 0.09 would appear twice.
        Assert.Equal([0.09f, 0.18f, 0.27f], progress.Select(p => MathF.Round(p, 3)));

        static IEnumerable<float> FailsOnSecondStep(Game game)
        {
            yield return 0.5f;
            throw new InvalidOperationException("no track");
        }

        static IEnumerable<float> Slow(Game game)
        {
            // Ten steps keep this load building throughout the three sampled frames.
            for (var i = 1; i <= 10; i++)
            {
                yield return i / 10f;
            }
        }
    }

    [Fact]
    public void A_dirty_store_is_written_at_the_end_of_the_frame_that_changed_it()
    {
        var probe = _f.Probe("saver");
        // Set from inside Update, so the change happens during the frame whose end should write
        // it.
        probe.Once("Update", () => _f.Store.SetInt("coins", 40));

        _f.Frames(1);

        // Checked together with IsDirty, since a store that was never changed would be clean as
        // well.
        Assert.Equal(40, _f.Store.GetInt("coins"));
        Assert.False(_f.Store.IsDirty);
    }
}
