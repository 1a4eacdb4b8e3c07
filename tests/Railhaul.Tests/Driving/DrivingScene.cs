using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Platform.Storage;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Driving;

/// <summary>Starts the gameplay scene on a level and drives it the way a player does.</summary>
internal static class DrivingScene
{
    /// <summary>Opens the level for a player past the tutorial, unless the store says otherwise.</summary>
    public static TestGame Start(int environment, int level, SaveStore? store = null, string? item = null)
    {
        var game = TestGame.Start("MainMenu", PastTheTutorial(store));
        game.Progress.Environment = environment;
        game.Progress.Level = level;
        if (item is not null)
        {
            game.Progress.ItemKey = item;
        }

        game.Game.Scenes.LoadScene("GamePlay");
        game.Frames(3);
        Assert.Equal("GamePlay", game.SceneName);
        return game;
    }

    /// <summary>The store with the tutorial flag set, where it holds none yet; a new store when none is given.</summary>
    public static SaveStore PastTheTutorial(SaveStore? store = null)
    {
        store ??= new SaveStore();
        if (!store.HasKey(Constants.SAVEKEY_TUTORIAL))
        {
            store.SetInt(Constants.SAVEKEY_TUTORIAL, 1);
        }

        return store;
    }

    public static PlayerCart Cart(this TestGame game) => game.Get<PlayerCart>("Train");

    /// <summary>Runs until the train has come to rest, as it does at a stop.</summary>
    public static void UntilStopped(this TestGame game, float maxSeconds = 20f)
    {
        var cart = game.Cart();
        game.StepUntil(() => cart.speed > 0.5f, maxSeconds);
        game.StepUntil(() => cart.speed == 0f, maxSeconds);
    }

    /// <summary>The objects named <paramref name="prefix"/> 0, 1, … (or from <paramref name="first"/>) that the level holds.</summary>
    public static List<GameObject> Numbered(this TestGame game, string prefix, int first = 0)
    {
        var found = new List<GameObject>();
        for (var i = first; game.Game.FindIncludingInactive(prefix + i) is { } go; i++)
        {
            found.Add(go);
        }

        return found;
    }

    /// <summary>A watch on each goal zone of the level, noting when the train comes into it.</summary>
    public static TrainEntry[] WatchGoals(this TestGame game) =>
        game.Numbered("Goal ").Select(g => g.AddComponent<TrainEntry>()).ToArray();

    /// <summary>The loose loads the level put on the wagons.</summary>
    public static FallingLoad[] Loads(this TestGame game) =>
        game.Numbered("Load ", first: 1).Select(g => g.GetComponent<FallingLoad>()!).ToArray();

    /// <summary>The box colliders of the level's speed-limit zones; a zone switches its own off once it has judged the train.</summary>
    public static BoxCollider[] SpeedLimits(this TestGame game) =>
        game.Numbered("SpeedLimit ").Select(g => g.GetComponent<BoxCollider>()!).ToArray();

    /// <summary>Copies of an effect template (a badge, a coin burst) now up in the level's effects.</summary>
    public static int Copies(this TestGame game, string template) =>
        game.Get<RectTransform>("Effects").Transform.Children.Count(c => c.GameObject.Name == template + "(Clone)" && !c.GameObject.IsDestroyed);
}

/// <summary>Sits beside a zone's own component and hears the same trigger: when a train collider first came in, and how often one did.</summary>
internal sealed class TrainEntry : Component
{
    public float? FirstAt { get; private set; }

    public int Entries { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == TrainStop.TrainTag)
        {
            Entries++;
            FirstAt ??= Game.Clock.Time;
        }
    }
}
