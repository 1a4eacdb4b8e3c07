/*
 * These tests check what a level switches on for the player's choices: the vehicle and its livery,
 * the environment, level and train objects, and the cut scene on the way. Some open a real level
 * through DrivingScene; others start at the main menu and build the component under test by hand,
 * so that its lists hold known objects. In both cases the choices are written to the game's
 * progress first, because the components read them when they start to run. The cut scene test
 * instead follows one drive in time, so its steps depend on those before them.
 */
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Driving;

public class LevelVehicleTests
{
    /// <summary>
    /// Two levels share a vehicle, so the number is half the level rounded up: level 2 gives 1,
    /// level 3 gives 2 and level 10 gives 5.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1, "Item (3)")]
    [InlineData(2, 3, 2, "Item (1)")]
    [InlineData(3, 10, 5, "Item (6)")]
    public void The_vehicle_of_the_level_pair_comes_on_alone_in_the_livery_of_the_train_in_use(int environment, int level, int vehicle, string item)
    {
        var game = DrivingScene.Start(environment, level, item: item);
        var inUse = ContentLibrary.Default.Train(item)!;

        for (var i = 1; i <= 5; i++)
        {
            Assert.Equal(i == vehicle, game.Game.FindIncludingInactive("Vehicle " + i)!.ActiveSelf);
        }

        var body = game.Game.FindIncludingInactive("Vehicle " + vehicle)!.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(item, body.Material!.Name);
        Assert.Equal(inUse.Colours.Body, body.Material.Color);
        // Count runs from zero where the vehicle names run from one, so level 10 with Vehicle 5
        // gives 4.
        Assert.Equal(vehicle - 1, game.Get<OnTexture>("OnTexture").Count);
    }

    /// <summary>
    /// Two materials carry the name Item (2). Both are put on in turn, so the later one stays; Item
    /// (9) matches nothing and the part keeps its own material.
    /// </summary>
    [Theory]
    [InlineData("Item (2)", "second")]
    [InlineData("Item (9)", "own")]
    public void Every_material_named_like_the_train_is_put_on_in_list_order_and_no_match_leaves_the_vehicle_as_it_was(string item, string expected)
    {
        var game = TestGame.Start("MainMenu");
        // Level 4 belongs to the second pair, so the vehicle and renderer at index 1 are the ones
        // expected to change.
        game.Progress.Level = 4;
        game.Progress.ItemKey = item;
        var first = new Material("Item (2)", Color.Red);
        var second = new Material("Item (2)", Color.FromHex("#2040c0"));
        var own = new Material("Own", Color.White);
        var dresser = game.Game.CreateObject("Dresser").AddComponent<OnTexture>();
        dresser.Mats.AddRange([first, new Material("Item (1)", Color.Green), second]);
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 5; i++)
        {
            var vehicle = game.Game.CreateObject("Vehicle " + (i + 1));
            // Switched off here, so that finding the second one active later proves the dresser
            // did it.
            vehicle.SetActive(false);
            dresser.Vehicles.Add(vehicle);
            var renderer = game.Game.CreateObject("Part " + i, vehicle.Transform).AddComponent<MeshRenderer>();
            renderer.Material = own;
            renderers.Add(renderer);
        }

        dresser.T1.Add(renderers[0]);
        dresser.T2.Add(renderers[1]);
        dresser.T3.Add(renderers[2]);
        dresser.T4.Add(renderers[3]);
        dresser.T5.Add(renderers[4]);
        // Nothing is called on the dresser directly; running a frame sets it to work, so the
        // progress and its lists have to be filled before this.
        game.Frames(1);

        Assert.Same(dresser.T2, dresser.T);
        Assert.True(dresser.Vehicles[1].ActiveSelf);
        Assert.Same(expected == "second" ? second : own, renderers[1].Material);
        Assert.All(renderers.Where((_, i) => i != 1), r => Assert.Same(own, r.Material));
    }

    [Fact]
    public void Game_levels_switch_on_the_chosen_environment_level_and_train_and_nothing_past_short_lists()
    {
        var game = TestGame.Start("MainMenu");
        game.Progress.Environment = 2;
        game.Progress.Level = 7;
        game.Progress.Train = 3;
        var holder = game.Game.CreateObject("GameLevels");
        // The holder stays inactive until its lists are filled; otherwise the component could
        // start on empty lists.
        holder.SetActive(false);
        var levels = holder.AddComponent<GameLevels>();
        GameObject Off(string name)
        {
            var go = game.Game.CreateObject(name);
            go.SetActive(false);
            return go;
        }

        levels.Environments.AddRange(Enumerable.Range(1, 3).Select(e => Off("Env " + e)));
        levels.Levels.AddRange(Enumerable.Range(1, 10).Select(l => Off("Lvl " + l)));
        // Names give level and train, so L7T3 is the third train of level 7.
        levels.Trains.AddRange(Enumerable.Range(1, 10).Select(l => new LevelTrains { TotalTrains = Enumerable.Range(1, 6).Select(t => (GameObject?)Off($"L{l}T{t}")).ToList() }));
        // Index 8 is level 9, left without trains for the second half of the test.
        levels.Trains[8].TotalTrains.Clear();

        holder.SetActive(true);
        game.Frames(1);

        Assert.Equal(["Env 2"], levels.Environments.Where(e => e!.ActiveSelf).Select(e => e!.Name));
        Assert.Equal(["Lvl 7"], levels.Levels.Where(l => l!.ActiveSelf).Select(l => l!.Name));
        Assert.Equal(["L7T3"], levels.Trains.SelectMany(t => t.TotalTrains).Where(t => t!.ActiveSelf).Select(t => t!.Name));

        // Level 9 has no trains listed: its level comes on, no train does, and nothing fails.
        game.Progress.Level = 9;
        levels.LevelsOn();
        Assert.True(levels.Levels[8]!.ActiveSelf);
        // L7T3 is still on from the first pass: with no trains listed for level 9, nothing
        // replaces it.
        Assert.Equal(["L7T3"], levels.Trains.SelectMany(t => t.TotalTrains).Where(t => t!.ActiveSelf).Select(t => t!.Name));
    }

    [Fact]
    public void Resuming_the_time_scale_sets_a_frozen_clock_going_at_normal_speed()
    {
        var game = TestGame.Start("MainMenu");
        var levels = game.Game.CreateObject("GameLevels").AddComponent<GameLevels>();
        game.Game.Clock.TimeScale = 0f;

        levels.ResumeTimeScale();

        Assert.Equal(1f, game.Game.Clock.TimeScale);
    }

    [Fact]
    public void The_cut_scene_stops_the_clock_once_for_the_whole_train_and_its_end_brings_the_badge_and_then_the_driving_screen()
    {
        var level = ContentLibrary.Default.Levels.First(l => !l.Track.CutScenes.IsEmpty);
        var game = DrivingScene.Start(level.EnvironmentNumber, level.Level);
        var pilot = game.Game.CreateObject("Pilot").AddComponent<Autopilot>();
        pilot.Track = level.Track;
        game.StepUntil(() => game.IsShown("CutScene"), level.Time);
        // Counted once the cut scene is up, so coins earned on the way do not blur the 50 paid for
        // the arrival.
        var coins = game.Store.GetInt(Constants.SAVEKEY_COINS);

        Assert.Equal(0f, game.Game.Clock.TimeScale);
        Assert.False(game.IsShown("DrivingHud"));
        Assert.True(game.IsShown("CutSceneCamera"));
        var covered = game.Game.FindIncludingInactive("CutScene")!.GetComponent<CutSceneShow>()!.Covers;
        Assert.NotEmpty(covered);
        Assert.All(covered, part => Assert.False(part.ActiveSelf));
        var held = game.Cart().Transform.Position;
        // The clock stands still while frames go on, so the train must not move at all. The cut
        // scene still ends within the 5 seconds allowed below, so it does not run on game time.
        game.Step(4f);
        Assert.Equal(held, game.Cart().Transform.Position);
        Assert.Equal(coins, game.Store.GetInt(Constants.SAVEKEY_COINS));

        // Without its goal the level runs on, so the driving screen's return is not cut short by the success.
        for (var i = 0; game.Game.FindIncludingInactive("Goal " + i) is { } goal; i++)
        {
            goal.SetActive(false);
        }

        game.StepUntil(() => !game.IsShown("CutScene"), 5f);
        Assert.Equal(1f, game.Game.Clock.TimeScale);
        Assert.False(game.IsShown("CutSceneCamera"));
        // One part back is enough here, because the driving screen returns later, after the badge.
        Assert.Contains(covered, part => part.ActiveSelf);
        game.Step(1.2f);
        Assert.Equal(coins + 50, game.Store.GetInt(Constants.SAVEKEY_COINS));
        // The arrival badge, named for the arrival, up for four seconds.
        Assert.Equal(4f, game.Get<EffectLife>("ArrivalBadge(Clone)").Seconds);
        var words = new List<Railhaul.Platform.UI.Text>();
        game.Object("ArrivalBadge(Clone)").GetComponentsInChildren(words, includeInactive: true);
        Assert.Contains(words, t => t.Value == "ARRIVED +50");
        Assert.False(game.IsShown("DrivingHud"));

        // The wagons roll through the zone too, without showing the cut scene again.
        for (var waited = 0f; waited < 6f; waited += 0.25f)
        {
            // Looks every quarter second, 24 times in all, while the rest of the train passes the
            // zone.
            game.Step(0.25f);
            Assert.False(game.IsShown("CutScene"));
        }

        Assert.True(game.IsShown("DrivingHud"));
    }
}
