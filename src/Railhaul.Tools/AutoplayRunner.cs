using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Storage;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Tools;

/// <summary>
/// Plays levels in a running game with the <see cref="Autopilot"/> at the controls, on the game's own save store,
/// so unlocks, stars, boxes and rewards land there as they would for a player. The host runs the frames: call
/// <see cref="Begin"/>, then <see cref="Poll"/> after every frame until it gives the result.
/// </summary>
public sealed class AutoplayRunner
{
    /// <summary>Game seconds allowed beyond a level's clock before a run that never ends is counted failed.</summary>
    public const float Overtime = 30f;

    private readonly Game _game;
    private LevelDefinition? _level;
    private Autopilot? _pilot;
    private DriverKind _driver;
    private int _coinsBefore;

    public AutoplayRunner(Game game) => _game = game;

    /// <summary>The autopilot of the level being played, once the scene is up.</summary>
    public Autopilot? Pilot => _pilot;

    /// <summary>Opens what the level needs (as level selection would), then loads it; the autopilot takes over when it is up.</summary>
    public void Begin(LevelDefinition level, DriverKind driver = DriverKind.Skilled)
    {
        Unlock(_game.Store, level.EnvironmentNumber, level.Level);
        Drive(level, driver);
        var progress = _game.Registry.Require<Progress>();
        progress.Environment = level.EnvironmentNumber;
        progress.Level = level.Level;

        // The briefing puts the level's own train in use; the garage's upgrades stay with it in the store.
        progress.Train = level.Conditions.TrainNumber;
        if (ContentLibrary.Default.Train(level.Conditions.TrainNumber) is { } train)
        {
            progress.ItemKey = train.Item;
        }

        _game.Clock.TimeScale = 1f;
        _game.Scenes.LoadScene(SceneNames.GamePlay);
    }

    /// <summary>
    /// Takes the controls of a level that the player started from the briefing, as it loads; nothing is opened or
    /// set up. Call <see cref="Poll"/> after every frame, as after <see cref="Begin"/>.
    /// </summary>
    public void Drive(LevelDefinition level, DriverKind driver = DriverKind.Skilled)
    {
        _level = level;
        _driver = driver;
        _pilot = null;
        _coinsBefore = _game.Store.GetInt(Constants.SAVEKEY_COINS);
    }

    /// <summary>
    /// The level's scene was left while the autopilot drove, neither completed nor failed: a new player's first
    /// delivery point ends the tutorial that way, sending them to level selection.
    /// </summary>
    public bool LeftLevel => _pilot is not null && !_game.Scenes.IsLoading && _game.Scenes.ActiveScene?.Name != SceneNames.GamePlay;

    /// <summary>Null while the level runs; the result once it is completed or failed.</summary>
    public AutoplayResult? Poll()
    {
        if (_level is null)
        {
            return null;
        }

        if (_pilot is null)
        {
            if (_game.Scenes.IsLoading || _game.Scenes.ActiveScene?.Name != SceneNames.GamePlay || _game.FindComponent<DrivingKeys>() is null)
            {
                return null;
            }

            _pilot = _game.CreateObject("Autopilot").AddComponent<Autopilot>();
            _pilot.Track = _level.Track;
            _pilot.Driver = _driver;
            return null;
        }

        // The pilot buys no time: a time-out ends its run as the third one would.
        if (_game.Registry.Get<LevelRun>() is not { } run || !(run.IsOver || run.TimedOut))
        {
            return null;
        }

        return Result(run.Completed);
    }

    /// <summary>The level's result now, as failed unless it was completed; for a run cut short.</summary>
    public AutoplayResult Result(bool completed) => new(
        _level!.Environment,
        _level.Level,
        completed,
        completed ? _game.Registry.Get<LevelRun>()?.Stars ?? 0 : 0,
        _game.Registry.Get<CountDown>()?.Current?.Timer ?? 0f,
        _game.Store.GetInt(Constants.SAVEKEY_COINS) - _coinsBefore,
        completed ? FailReason.None : _game.Registry.Get<LevelRun>()?.Reason ?? FailReason.None);

    /// <summary>Plays one level, running <paramref name="frame"/> until it ends or runs well past its clock.</summary>
    /// <param name="frame">Runs one frame and says whether to go on (false when the window closes).</param>
    public AutoplayResult Play(LevelDefinition level, Func<bool> frame, DriverKind driver = DriverKind.Skilled)
    {
        Begin(level, driver);
        var start = _game.Clock.UnscaledTime;
        var tutorials = 0;
        while (frame())
        {
            if (LeftLevel && tutorials++ == 0)
            {
                _game.Log.Log($"Autoplay: the tutorial ended the first run of {level.Environment} {level.Level}; playing it again");
                Begin(level, driver);
                start = _game.Clock.UnscaledTime;
                continue;
            }

            if (Poll() is { } result)
            {
                return result;
            }

            // Frozen clocks (the time-up offer) stop scaled time, so the limit counts real game frames.
            if (_game.Clock.UnscaledTime - start > level.Time + Overtime)
            {
                break;
            }
        }

        return Result(false);
    }

    /// <summary>
    /// Opens the environment and the level in the stored counters, as level selection reads them; counters already
    /// further on stay as they are.
    /// </summary>
    public static void Unlock(SaveStore store, int environment, int level)
    {
        if (store.GetInt(Constants.SAVEKEY_ENVIRONMENT_UNLOCKED) < environment)
        {
            store.SetInt(Constants.SAVEKEY_ENVIRONMENT_UNLOCKED, environment);
        }

        var key = LevelsUnlocking.CounterKey(environment);
        if (store.GetInt(key) < level)
        {
            store.SetInt(key, level);
        }
    }
}
