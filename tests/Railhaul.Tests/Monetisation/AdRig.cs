using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Monetisation;

/// <summary>
/// A game whose "AdTest" scene holds an ad manager with test networks below it and an <see cref="AdCallsManager"/>.
/// Every load of the scene builds the tree again, as a real scene placing a manager would.
/// </summary>
public sealed class AdRig
{
    public const string SceneName = "AdTest";

    private readonly Action<AdTree> _layout;
    private readonly Action<Game>? _before;

    private AdRig(TestGame test, Action<AdTree> layout, Action<Game>? before)
    {
        Test = test;
        _layout = layout;
        _before = before;
    }

    public TestGame Test { get; }

    /// <summary>What every network of every tree was asked, in order.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>One tree for each load of the scene.</summary>
    public List<AdTree> Trees { get; } = new();

    public AdManager Manager => Trees[0].Manager;

    public AdCallsManager Calls => Test.Registered<AdCallsManager>() ?? throw new Xunit.Sdk.XunitException("no AdCallsManager registered");

    public IEnumerable<string> AdLines => Test.Log.Lines.Where(static l => l.StartsWith("Ads:", StringComparison.Ordinal));

    public TestNetwork Network(string label) => Trees[0].Networks[label];

    /// <summary>Network types from a comma-separated list of their names; an empty text is no types.</summary>
    public static NetworkType[] Types(string names) =>
        names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Enum.Parse<NetworkType>).ToArray();

    /// <summary>A manager with one network on a child object for each entry of <paramref name="attached"/>, labelled by its type.</summary>
    public static AdRig Start(PlatformKind platform, NetworkType[] priority, params NetworkType[] attached) =>
        Start(platform, tree =>
        {
            tree.Manager.Priority = priority;
            foreach (var type in attached)
            {
                tree.AddChild(type);
            }
        });

    /// <param name="before">Builds objects into the scene ahead of the manager's.</param>
    public static AdRig Start(PlatformKind platform, Action<AdTree> layout, Action<Game>? before = null)
    {
        var test = TestGame.Start("MainMenu", platform: platform);

        // Whatever manager the real scenes hold is put aside: the rig's must be the only one.
        if (test.Registered<AdManager>() is { } wired)
        {
            test.Game.Destroy(wired.GameObject);
        }

        var rig = new AdRig(test, layout, before);
        test.Game.Scenes.Register(SceneName, rig.Build);
        rig.Load();
        test.Log.Clear();
        return rig;
    }

    public void Load()
    {
        Test.Game.Scenes.LoadScene(SceneName);
        Test.Frames(2);
    }

    private void Build(Game game)
    {
        _before?.Invoke(game);
        var root = game.CreateObject("AdManager");
        // Registered as it is added, as the game's set-up does, so what wakes first can already ask for it.
        var manager = root.AddComponent<AdManager>();
        if (game.Registry.Get<AdManager>() is null)
        {
            game.Registry.Add(manager);
        }
        var tree = new AdTree(this, root, manager);
        Trees.Add(tree);
        _layout(tree);
        game.CreateObject("AdCalls").AddComponent<AdCallsManager>();
    }
}

/// <summary>One built manager object and the test networks placed on it and below it, by label.</summary>
public sealed class AdTree
{
    private readonly AdRig _rig;

    internal AdTree(AdRig rig, GameObject root, AdManager manager)
    {
        _rig = rig;
        Root = root;
        Manager = manager;
    }

    public GameObject Root { get; }

    public AdManager Manager { get; }

    public Dictionary<string, TestNetwork> Networks { get; } = new();

    public Game Game => Root.Game;

    public TestNetwork Add(GameObject owner, NetworkType type, string label)
    {
        var network = owner.AddComponent<TestNetwork>();
        network.NetworkType = type;
        network.Label = label;
        network.Journal = _rig.Journal;
        Networks.Add(label, network);
        return network;
    }

    /// <summary>A network on a new child object of <paramref name="parent"/> (the manager's object unless given).</summary>
    public TestNetwork AddChild(NetworkType type, string? label = null, GameObject? parent = null)
    {
        label ??= type.ToString();
        return Add(Game.CreateObject(label, (parent ?? Root).Transform), type, label);
    }
}
