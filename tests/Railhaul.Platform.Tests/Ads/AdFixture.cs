using Railhaul.Platform.Ads;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Tests.Testing;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Tests.Ads;

/// <summary>A bare game with an ad stage, a journal of the SDK events the test listens to, and clicks by object name.</summary>
internal sealed class AdFixture
{
    /// <summary>Quick loads and short ads, so a test steps through whole shows in a few seconds.</summary>
    public static readonly AdBehaviour Quick = new() { LoadSeconds = 1f, CloseAfterSeconds = 2f, VideoSeconds = 4f, RetrySeconds = 3f };

    public AdFixture()
    {
        Stage = Engine.Create("AdStage").AddComponent<AdStage>();
        Stage.Random = new Random(7);
        Engine.Frames(1);
    }

    public EngineFixture Engine { get; } = new();

    public AdStage Stage { get; }

    public Game Game => Engine.Game;

    /// <summary>Every event heard, with the frame it arrived in.</summary>
    public List<(string Event, long Frame)> Heard { get; } = new();

    public IEnumerable<string> Events => Heard.Select(static h => h.Event);

    public Action Note(string name) => () => Heard.Add((name, Engine.Frame));

    public Action<T> Note<T>(string name) => value => Heard.Add(($"{name}({value})", Engine.Frame));

    public void Step(float seconds) => Engine.Step(seconds);

    /// <summary>An ironSource stand-in on this stage, started, with an interstitial and a video loaded.</summary>
    public IronSourceStandIn ReadyIronSource()
    {
        var sdk = new IronSourceStandIn(Stage, Quick, new Random(1));
        sdk.Init("4f0e9a17");
        sdk.LoadInterstitial();
        Step(1.1f);
        return sdk;
    }

    public bool IsShown(string name) => Game.Find(name) is not null;

    /// <summary>Clicks the centre of a shown widget, letting the layout place it first if it is new.</summary>
    public void Click(string name)
    {
        var go = Game.Find(name) ?? throw new Xunit.Sdk.XunitException($"\"{name}\" is not shown");
        var rect = go.GetComponent<RectTransform>()!;
        if (rect.LaidOutFrame < Engine.Frame)
        {
            Engine.Frames(1);
        }

        Engine.Click(rect);
    }
}

/// <summary>Draws the given values in turn, then the last one forever: a test decides which load fails.</summary>
internal sealed class ScriptedRandom(params double[] draws) : Random
{
    private int _next;

    public override double NextDouble() => draws[Math.Min(_next++, draws.Length - 1)];

    public override int Next(int maxValue) => 0;
}
