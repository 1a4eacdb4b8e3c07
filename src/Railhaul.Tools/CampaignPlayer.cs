using System.Globalization;
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Menus;
using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Tools;

/// <summary>
/// Plays the campaign from the save it is given as a player who never pays: through the menus with the pointer,
/// reading each level's briefing, buying and upgrading the required train from what it has earned, and leaving
/// the driving to the <see cref="Autopilot"/>. Each simulated day it claims the daily prize without the doubling
/// video and spins the lucky wheel once (the video that unlocks the spin costs nothing on the desktop); it
/// watches no other video and buys nothing in the shop. A dry tank is filled for coins. When a train or an
/// upgrade is out of reach it replays the finished level that pays most of what it lacks.
/// </summary>
/// <param name="frame">Runs one frame and says whether to go on (false when the window closes).</param>
/// <param name="say">Receives a line for each thing done: claims, spins, purchases, levels.</param>
public sealed class CampaignPlayer(Game game, Func<bool> frame, ContentLibrary content, CampaignOptions options, Action<string> say)
{
    // Waits are counted in frames of a sixtieth of a second, the pace of both hosts.
    private const float FramesPerSecond = 60f;

    private readonly CampaignCalendar _calendar = new();
    private readonly Random _wheelDraws = new(options.Seed);
    private readonly AutoplayRunner _runner = new(game);
    private readonly CampaignLedger _ledger = new();
    private readonly List<string> _replayed = [];
    private readonly List<string> _bought = [];
    private readonly Dictionary<LevelDefinition, int> _failures = new();
    private string _activity = "first run";
    private int _coinsSeen;
    private int _diamondsSeen;
    private int _fuelSeen;
    private int _levelsToday;
    private int _upgrades;
    private int _failedRuns;
    private int _runs;

    /// <summary>The calendar the daily rewards read during the run.</summary>
    public CampaignCalendar Calendar => _calendar;

    /// <summary>Plays until the last level is finished or the player is stuck; the summary says which.</summary>
    public CampaignSummary Play()
    {
        var wallClock = game.Registry.Require<TimeProvider>();
        game.Registry.Add<TimeProvider>(_calendar);
        string? stuck;
        try
        {
            stuck = Run();
        }
        catch (StoppedException)
        {
            stuck = "stopped: the window was closed";
        }
        finally
        {
            game.Registry.Add(wallClock);
        }

        var store = game.Store;
        return new CampaignSummary(
            content.Levels.Count(Finished),
            content.Levels.Length,
            _runs,
            _replayed.Count,
            _replayed,
            _failedRuns,
            _ledger,
            _bought,
            _upgrades,
            _calendar.Day,
            options.LevelsPerDay,
            store.GetInt(Constants.SAVEKEY_COINS),
            store.GetInt(Constants.SAVEKEY_DIAMONDS),
            stuck);
    }

    /// <summary>The first level, in campaign order, that the stored progress has not passed yet.</summary>
    public static LevelDefinition? NextLevel(Game game, ContentLibrary content) =>
        Ordered(content).FirstOrDefault(l => game.Store.GetInt(LevelsUnlocking.CounterKey(l.EnvironmentNumber)) <= l.Level);

    private static IEnumerable<LevelDefinition> Ordered(ContentLibrary content) => content.Levels.OrderBy(l => l.EnvironmentNumber).ThenBy(l => l.Level);

    private bool Finished(LevelDefinition level) => game.Store.GetInt(LevelsUnlocking.CounterKey(level.EnvironmentNumber)) > level.Level;

    private string? Run()
    {
        // The menu is built again on the run's calendar; the first run's wallet is booked as such.
        game.Scenes.LoadScene(SceneNames.MainMenu);
        Arrive(SceneNames.MainMenu);
        StartOfDay();
        _activity = "levels";

        var replaysInARow = 0;
        while (NextLevel(game, content) is { } next)
        {
            var outcome = Attempt(next);
            if (outcome.Completed)
            {
                replaysInARow = 0;
                continue;
            }

            if (outcome.Again)
            {
                continue;
            }

            if (outcome.Problem is { } problem)
            {
                return Invariant($"stuck at {Name(next)}: {problem}");
            }

            if (outcome.Short is not { } shortfall)
            {
                _failures[next] = _failures.GetValueOrDefault(next) + 1;
                if (_failures[next] >= options.AttemptsPerLevel)
                {
                    return Invariant($"stuck at {Name(next)}: the autopilot failed it {_failures[next]} times");
                }

                continue;
            }

            var replay = BestReplay(shortfall.Diamonds);
            if (replay is null || replaysInARow >= options.ReplayLimit)
            {
                return Invariant($"stuck at {Name(next)}: {shortfall.Describe()}");
            }

            replaysInARow++;
            _replayed.Add(Invariant($"{Name(replay)} for {Name(next)}"));
            say(Invariant($"replay\t{Name(replay)}\tfor {Name(next)}: {shortfall.Describe()}"));
            var again = Attempt(replay);
            if (again.Problem is { } trouble)
            {
                return Invariant($"stuck at {Name(next)}: replaying {Name(replay)}, {trouble}");
            }
        }

        return null;
    }

    // Coins are short for trains, diamonds for upgrades; the finished level paying most of that is the one to play again.
    private LevelDefinition? BestReplay(bool diamonds) =>
        Ordered(content).Where(Finished).OrderByDescending(l => diamonds ? l.Reward.DiamondAmount : l.Reward.CoinAmount).ThenByDescending(l => l.Reward.CoinAmount).FirstOrDefault();

    private Outcome Attempt(LevelDefinition level)
    {
        if (_levelsToday >= options.LevelsPerDay)
        {
            NextDay();
        }

        ToLevelSelection();
        if (!ChooseLevel(level))
        {
            return Outcome.Trouble("its level button cannot be pressed");
        }

        // The briefing names the train; the thresholds it compares against are the level's own, used here as well.
        var named = Text("TrainNumber");
        if (!int.TryParse(named, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || content.Train(number) is not { } train)
        {
            return Outcome.Trouble(Invariant($"the briefing names train \"{named}\", which the garage does not have"));
        }

        // The start button does not look at ownership, but a player does: the required train is bought first.
        if (!Shown("StartButton") || !Shown("TrainOwned"))
        {
            Click("UpgradeButton");
            Arrive(SceneNames.TrainSelection);
            var shortfall = Garage(level, train, out var problem);
            if (shortfall is not null || problem is not null)
            {
                Click("BackBtn");
                Arrive(SceneNames.MainMenu);
                return problem is null ? Outcome.Lacking(shortfall!) : Outcome.Trouble(problem);
            }

            Click("NextBtn");
            Arrive(SceneNames.LevelSelection);
            if (!ChooseLevel(level) || !Shown("StartButton"))
            {
                return Outcome.Trouble("the briefing still asks for an upgrade after the garage");
            }
        }

        return Drive(level);
    }

    // In the garage, opened on the required train: buy it if need be, then raise each statistic to the requirement.
    private Shortfall? Garage(LevelDefinition level, TrainDefinition train, out string? problem)
    {
        problem = null;
        var store = game.Store;
        if (Text("TrainNo") != Format.Integer(train.Number))
        {
            problem = Invariant($"the garage did not open on {train.Item}");
            return null;
        }

        if (Shown("BuyBtn"))
        {
            var coins = store.GetInt(Constants.SAVEKEY_COINS);
            var wanted = train.Price + options.CoinReserve;
            if (coins < wanted)
            {
                return new Shortfall(train, null, wanted - coins, false);
            }

            _activity = "trains";
            Click("BuyBtn");
            _activity = "levels";
            if (Shown("BuyBtn"))
            {
                problem = Invariant($"buying {train.Item} for {train.Price} with {coins} coins did nothing");
                return null;
            }

            _bought.Add(Invariant($"{train.Item} {train.Name} ({Name(level)})"));
            say(Invariant($"garage\tbought {train.Item} {train.Name} for {train.Price} coins\t{Wallet()}"));
        }

        var need = level.Conditions;
        (string Key, string Button, string Label, float Required)[] statistics =
        [
            (Constants.SAVEKEY_POWER, "PowerBtn", "power", need.Power),
            (Constants.SAVEKEY_CONTROL, "ControlBtn", "control", need.Control),
            (Constants.SAVEKEY_ACCELRATION, "AccelrationBtn", "acceleration", need.Accelaration),
            (Constants.SAVEKEY_SPEED, "SpeedBtn", "speed", need.Speed),
        ];
        foreach (var (key, button, label, required) in statistics)
        {
            var before = store.GetFloat(key + train.Item);
            while (store.GetFloat(key + train.Item) < required)
            {
                if (!Shown(button))
                {
                    problem = Invariant($"{train.Item} {label} is full and still below {Percent(required)}");
                    return null;
                }

                if (store.GetInt(Constants.SAVEKEY_DIAMONDS) < content.Upgrade.Diamonds)
                {
                    var presses = Presses(store.GetFloat(key + train.Item), required);
                    return new Shortfall(train, label, (presses * content.Upgrade.Diamonds) - store.GetInt(Constants.SAVEKEY_DIAMONDS), true);
                }

                _activity = "upgrades";
                Click(button);
                _activity = "levels";
                _upgrades++;
            }

            if (store.GetFloat(key + train.Item) > before)
            {
                say(Invariant($"garage\tupgraded {train.Item} {label} to {Percent(store.GetFloat(key + train.Item))}\t{Wallet()}"));
            }
        }

        return null;
    }

    private int Presses(float from, float required)
    {
        var presses = 0;
        for (var value = from; value < required && presses < 100; value += content.Upgrade.Step)
        {
            presses++;
        }

        return presses;
    }

    private Outcome Drive(LevelDefinition level)
    {
        _levelsToday++;
        _runs++;
        _activity = "levels";
        Click("StartButton");
        _runner.Drive(level);
        var start = game.Clock.UnscaledTime;
        AutoplayResult? result = null;
        while (result is null)
        {
            Tick();
            if (_runner.LeftLevel)
            {
                say(Invariant($"day {_calendar.Day}\t{Name(level)}\ttutorial finished at the first delivery point; the level is played again\t{Wallet()}"));
                Arrive(game.Scenes.ActiveScene?.Name ?? SceneNames.LevelSelection);
                return Outcome.Tutorial;
            }

            result = _runner.Poll();
            if (result is not null)
            {
                break;
            }

            if (Shown("OutOfFuelPanel"))
            {
                if (!Refuel())
                {
                    // The autopilot would go on asking for a refill it cannot pay; the player takes its hands off.
                    if (_runner.Pilot is { } pilot)
                    {
                        pilot.Enabled = false;
                    }

                    Click("NotEnoughCashPopUpOk");
                    Click("OutOfFuelHome");
                    Arrive(SceneNames.MainMenu);
                    return Outcome.Trouble(Invariant($"the tank ran dry with {game.Store.GetInt(Constants.SAVEKEY_COINS)} coins, short of the 100 a refill costs"));
                }
            }
            else if (Shown("TimeUpPanel") || game.Clock.UnscaledTime - start > level.Time + AutoplayRunner.Overtime)
            {
                result = _runner.Result(false);
            }
        }

        say(Invariant($"day {_calendar.Day}\t{result.Line()}\t{Wallet()}"));
        if (!result.Completed)
        {
            // Home from whichever panel ended the run; a run that never ended is left through the pause panel.
            _failedRuns++;
            foreach (var home in new[] { "FailHome", "TimeUpHome", "OutOfFuelHome" })
            {
                Click(home);
            }

            if (InScene(SceneNames.GamePlay))
            {
                Click("Pause");
                Click("PauseHome");
            }

            Arrive(SceneNames.MainMenu);
            return Outcome.Failed;
        }

        OpenBoxes();
        if (Shown("RatePanel"))
        {
            Click("RateLater");
        }

        Click("Next");
        Arrive(SceneNames.LevelSelection);
        return Outcome.Done;
    }

    private bool Refuel()
    {
        if (game.Store.GetInt(Constants.SAVEKEY_COINS) < RewardedVideoManager.Price)
        {
            return false;
        }

        _activity = "fuel";
        Click("FuelCoins");
        _activity = "levels";
        say(Invariant($"fuel\tfilled the tank for 100 coins\t{Wallet()}"));
        if (Shown("FuelRewardPopUp"))
        {
            Click("FuelRewardPopUpOk");
        }

        return !Shown("OutOfFuelPanel");
    }

    private void OpenBoxes()
    {
        _activity = "boxes";
        foreach (var (box, reward) in new[] { ("DiamondBox", "DiamondBoxReward"), ("CoinBox", "CoinBoxReward") })
        {
            while (Shown(box) && int.TryParse(Text(box + "No"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var held) && held > 0)
            {
                Click("Open" + box);
                if (Shown(reward))
                {
                    Click(reward + "Ok");
                }

                if (Text(box + "No") == Format.Integer(held))
                {
                    break;
                }
            }
        }

        _activity = "levels";
    }

    private void NextDay()
    {
        _calendar.NextDay();
        _levelsToday = 0;
        ToMenu();
        StartOfDay();
    }

    private void StartOfDay()
    {
        Frames(10);
        ClaimDaily();
        for (var i = 0; i < options.SpinsPerDay; i++)
        {
            Spin();
        }

        _activity = "levels";
    }

    private void ClaimDaily()
    {
        _activity = "daily";
        if (!Shown("DailyRewardPanel"))
        {
            Click("Daily");
        }

        if (Shown("DailyClaim"))
        {
            Click("DailyClaim");
            Click("DailyClaimSingle");
            if (Shown("DailyPrizePanel"))
            {
                say(Invariant($"day {_calendar.Day}\tdaily prize: {Text("DailyPrizeText")}\t{Wallet()}"));
                Click("DailyPrizeOk");
            }
        }

        if (Shown("DailyRewardPanel"))
        {
            Click("DailyCloseWindow");
        }
    }

    private void Spin()
    {
        _activity = "wheel";
        Click("LuckyWheel");
        if (game.Registry.Get<LuckyWheelManager>() is { } wheel)
        {
            wheel.Random = _wheelDraws;
        }

        Click("SpinVideo");
        Click("Spin");
        if (Until(() => Shown("WheelRewardPanel"), LuckyWheelManager.SpinDelay + LuckyWheelManager.LongestSpin + 1f))
        {
            say(Invariant($"day {_calendar.Day}\tlucky wheel: {Text("WheelReward")}\t{Wallet()}"));
            Click("WheelRewardOk");
        }

        if (Shown("LuckyWheelPanel"))
        {
            Click("WheelClose");
        }
    }

    private void ToMenu()
    {
        if (InScene(SceneNames.LevelSelection) || InScene(SceneNames.EnvironmentSelection))
        {
            Click("Back");
        }
        else if (InScene(SceneNames.TrainSelection))
        {
            Click("BackBtn");
        }

        Arrive(SceneNames.MainMenu);
    }

    private void ToLevelSelection()
    {
        if (InScene(SceneNames.MainMenu))
        {
            Click("Play");
            Arrive(SceneNames.LevelSelection);
        }
    }

    // Level selection opens on the Desert; the arrows page to the level's environment.
    private bool ChooseLevel(LevelDefinition level)
    {
        Frames(2);
        for (var page = 1; page < level.EnvironmentNumber; page++)
        {
            Click("NextEnvironment");
            Frames(60);
        }

        var key = level.Environment;
        var button = char.ToUpperInvariant(key[0]) + key[1..] + "Level" + Format.Integer(level.Level);
        if (!Shown(button) || game.FindIncludingInactive(button)?.GetComponent<Button>() is not { Interactable: true })
        {
            return false;
        }

        Click(button);
        Frames(1);
        return game.Registry.Require<Progress>().Environment == level.EnvironmentNumber && game.Registry.Require<Progress>().Level == level.Level;
    }

    private string Wallet()
    {
        var store = game.Store;
        return Invariant($"wallet {store.GetInt(Constants.SAVEKEY_COINS)} coins, {store.GetInt(Constants.SAVEKEY_DIAMONDS)} diamonds, fuel {store.GetInt(Constants.SAVEKEY_FUEL)}");
    }

    private bool InScene(string name) => !game.Scenes.IsLoading && game.Scenes.ActiveScene?.Name == name;

    private bool Arrive(string scene)
    {
        var arrived = Until(() => InScene(scene), 10f);
        Frames(2);
        return arrived;
    }

    private bool Until(Func<bool> condition, float seconds)
    {
        for (var i = 0; i < seconds * FramesPerSecond && !condition(); i++)
        {
            Tick();
        }

        return condition();
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Tick();
        }
    }

    private void Tick()
    {
        if (!frame())
        {
            throw new StoppedException();
        }

        var store = game.Store;
        var coins = store.GetInt(Constants.SAVEKEY_COINS);
        var diamonds = store.GetInt(Constants.SAVEKEY_DIAMONDS);
        var fuel = store.GetInt(Constants.SAVEKEY_FUEL);

        // The autopilot fills a dry tank itself, as a player with the coins would; that is fuel, not driving.
        var refuelled = fuel > _fuelSeen && coins - _coinsSeen == -RewardedVideoManager.Price;
        _ledger.Book(refuelled ? "fuel" : _activity, coins - _coinsSeen, diamonds - _diamondsSeen);
        _coinsSeen = coins;
        _diamondsSeen = diamonds;
        _fuelSeen = fuel;
    }

    private bool Shown(string name) => game.FindIncludingInactive(name) is { ActiveInHierarchy: true };

    private string Text(string name) => game.FindIncludingInactive(name)?.GetComponent<Text>()?.Value ?? string.Empty;

    // The pointer goes down on the widget's centre and comes up there a frame later, as a mouse click would. In a
    // window the mouse belongs to the person watching, so there the button is pressed as the keyboard presses it.
    private void Click(string name)
    {
        if (game.FindIncludingInactive(name) is not { ActiveInHierarchy: true } target || target.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        if (rect.LaidOutFrame < game.Clock.FrameCount - 1)
        {
            Tick();
        }

        if (!options.UsePointer)
        {
            if (target.GetComponent<Button>() is { Interactable: true } button)
            {
                button.OnClick.Invoke();
            }

            Tick();
            return;
        }

        var at = rect.ScreenRect.Center;
        var input = game.Input;
        input.SetPointer(at, left: false);
        Tick();
        input.SetPointer(at, left: true);
        Tick();
        input.SetPointer(at, left: false);
        Tick();

        // Out of the way again, so the pointer rests on nothing the next screen puts there.
        input.SetPointer(new System.Numerics.Vector2(-1f, -1f), left: false);
    }

    private static string Name(LevelDefinition level) => Invariant($"{level.Environment} {level.Level}");

    // Shown as the garage rounds it for the eye; 0.7 stored in 32 bits is a hair above 70.
    private static string Percent(float statistic) => Format.Percent(statistic);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>What stood between the player and a level: a train to buy or a statistic to raise.</summary>
    private sealed record Shortfall(TrainDefinition Train, string? Statistic, int Amount, bool Diamonds)
    {
        public string Describe() => Statistic is null
            ? Invariant($"needs {Train.Item} {Train.Name} ({Train.Price} coins), short {Amount} coins")
            : Invariant($"needs {Train.Item} {Train.Name} {Statistic} upgraded, short {Amount} diamonds");
    }

    private sealed record Outcome(bool Completed, Shortfall? Short, string? Problem)
    {
        public static readonly Outcome Done = new(true, null, null);
        public static readonly Outcome Failed = new(false, null, null);
        public static readonly Outcome Tutorial = new(false, null, null) { Again = true };

        /// <summary>Nothing went wrong: the level is simply played again.</summary>
        public bool Again { get; init; }

        public static Outcome Lacking(Shortfall shortfall) => new(false, shortfall, null);

        public static Outcome Trouble(string problem) => new(false, null, problem);
    }

    private sealed class StoppedException : Exception;
}
