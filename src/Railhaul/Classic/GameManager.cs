using Railhaul.Platform.Engine;
using Railhaul.State;

namespace Railhaul.Classic;

/// <summary>
/// The classic flow's manager: it outlives scene loads, writes that flow's first-run values and holds the level
/// being played. Its keys are its own; none of them is a key of the main flow.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The surviving manager; made on a kept object named "GameManager" when there is none.</summary>
    public static GameManager Ensure(Game game)
    {
        if (game.Registry.Get<GameManager>() is { } live)
        {
            return live;
        }

        var go = game.CreateObject("GameManager");
        go.KeepAcrossLoads();
        var made = go.AddComponent<GameManager>();
        game.Registry.Add(made);
        return made;
    }

    protected override void Awake() => Game.Clock.TimeScale = 1f;

    protected override void Start()
    {
        if (Game.Registry.Get<GameManager>() is { } other && other != this)
        {
            Destroy(GameObject);
            return;
        }

        Game.Registry.Add(this);
        GameObject.KeepAcrossLoads();
        WriteDefaults();
    }

    /// <summary>Writes each missing key's first value; a stored value is never changed.</summary>
    public void WriteDefaults()
    {
        var store = Game.Store;
        Default(ClassicSaveKeys.SoundKey, () => store.SetFloat(ClassicSaveKeys.SoundKey, 0f));
        Default(ClassicSaveKeys.EnvKey, () => store.SetString(ClassicSaveKeys.EnvKey, "Day"));
        Default(ClassicSaveKeys.PetrolKey, () => store.SetFloat(ClassicSaveKeys.PetrolKey, 1f));
        Default(ClassicSaveKeys.TotalCoinsKey, () => store.SetInt(ClassicSaveKeys.TotalCoinsKey, 100));
        Default(ClassicSaveKeys.LevelUnlockedKey, () => store.SetInt(ClassicSaveKeys.LevelUnlockedKey, 1));
        Default(ClassicSaveKeys.EnvTypeKey, () => store.SetString(ClassicSaveKeys.EnvTypeKey, "Day"));
        Default(ClassicSaveKeys.QualityKey, () => store.SetInt(ClassicSaveKeys.QualityKey, 0));
        for (var n = 1; n <= ClassicSaveKeys.Levels; n++)
        {
            var key = LevelKey(n);
            Default(key, () => store.SetInt(key, 0));
        }
    }

    /// <summary>The per-level key of level <paramref name="n"/>, such as "Level2".</summary>
    public static string LevelKey(int n) => ClassicSaveKeys.LevelKeyPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Toggles the sound setting and returns it: "On" unless it was "On".</summary>
    public string Sound()
    {
        var turnOff = Game.Store.GetString(ClassicSaveKeys.SoundKey) == "On";
        var value = turnOff ? "Off" : "On";
        Game.Store.SetString(ClassicSaveKeys.SoundKey, value);
        return value;
    }

    private void Default(string key, Action write)
    {
        if (!Game.Store.HasKey(key))
        {
            write();
        }
    }
}
