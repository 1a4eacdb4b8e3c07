using Railhaul.Platform.Engine;
using Railhaul.Platform.Storage;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Play;

/// <summary>
/// The level-play pieces placed into a running scene and wired the way the gameplay scene wires them: panels
/// hidden, bars and texts in place. Time is counted from the frame in which the pieces started.
/// </summary>
internal sealed class PlayRig
{
    private PlayRig(TestGame test) => Test = test;

    public TestGame Test { get; }

    public Game Game => Test.Game;

    public SaveStore Store => Test.Store;

    public RecordingLevelFlow Flow { get; } = new();

    /// <summary>Scaled time at which the pieces ran their start step.</summary>
    public double StartedAt { get; private set; }

    public double Elapsed => Game.Clock.TimeAsDouble - StartedAt;

    /// <summary>A running game whose store holds <paramref name="fuel"/> units in the tank.</summary>
    public static PlayRig Start(int fuel = 100, SaveStore? store = null)
    {
        store ??= new SaveStore();
        store.SetInt(Constants.SAVEKEY_FUEL, fuel);
        var rig = new PlayRig(TestGame.Start("MainMenu", store));
        rig.Game.CreateObject("LevelRun").AddComponent<LevelRun>();
        return rig;
    }

    /// <summary>A countdown playing <paramref name="level"/> with one starting time per level number.</summary>
    public CountDown AddCountDown(int level, params float[] times)
    {
        Test.Progress.Level = level;
        var countDown = Game.CreateObject("CountDown").AddComponent<CountDown>();
        countDown.TimeSetting = times.Select(t => new TimeSetting { Timer = t }).ToList();
        countDown.TextObj = Game.CreateObject("TimeText").AddComponent<Text>();
        countDown.TimeBar = Game.CreateObject("TimeBar").AddComponent<Image>();
        countDown.TimePopUp = Panel("TimePopUp");
        countDown.FailPopUp = Panel("FailPopUp");
        countDown.MoreTimeOffer = Panel("MoreTimeOffer");
        return countDown;
    }

    public FuelManager AddFuel()
    {
        var fuel = Game.CreateObject("FuelManager").AddComponent<FuelManager>();
        fuel.Fuel = Panel("FuelEmpty");
        fuel.PopUp = Panel("FuelPopUp");
        return fuel;
    }

    public Health AddHealth()
    {
        var health = Game.CreateObject("Health").AddComponent<Health>();
        health.Fill = Game.CreateObject("HealthBar").AddComponent<Image>();
        health.LevelFlow = Flow;
        return health;
    }

    public LevelsUnlocking AddUnlocking() => Game.CreateObject("LevelsUnlocking").AddComponent<LevelsUnlocking>();

    /// <summary>Runs the frame in which the new pieces wake and start.</summary>
    public void Wake()
    {
        Test.Frames(1);
        StartedAt = Game.Clock.TimeAsDouble;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of scaled time have passed since the start, or the clock freezes.</summary>
    public void StepTo(double seconds)
    {
        for (var frames = 0; Elapsed < seconds && Game.Clock.TimeScale > 0f; frames++)
        {
            Assert.True(frames < 100_000, $"{seconds} s not reached");
            Test.Frames(1);
        }
    }

    public bool IsShown(string name) => Test.IsShown(name);

    public GameObject Object(string name) => Test.Object(name);

    private GameObject Panel(string name)
    {
        var panel = Game.CreateObject(name);
        panel.AddComponent<Panel>();
        panel.SetActive(false);
        return panel;
    }
}

/// <summary>Stands in for the level play controller and counts the level-fail steps asked of it.</summary>
internal sealed class RecordingLevelFlow : ILevelFlow
{
    public int Fails { get; private set; }

    public FailReason LastReason { get; private set; }

    public string LastWords { get; private set; } = string.Empty;

    public void FailLevel(FailReason reason, string words)
    {
        Fails++;
        LastReason = reason;
        LastWords = words;
    }
}
