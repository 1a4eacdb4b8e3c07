using Railhaul.Platform.Engine;

namespace Railhaul.Classic;

/// <summary>
/// The classic flow's manager: it outlives scene loads, writes that flow's first-run values and holds the level
/// being played. Its keys are its own; none of them is a key of the main flow.
/// </summary>
public sealed class GameManager : Component
{
    public const string SoundKey = "Sound";
    public const string EnvKey = "Env";
    public const string EnvTypeKey = "EnvType";
    public const string PetrolKey = "Petrol";
    public const string TotalCoinsKey = "TotalCoins";
    public const string LevelUnlockedKey = "LevelUnlocked";
    public const string QualityKey = "QualitySetting";
    public const string LevelCoinsKey = "LevelCoins";

    /// <summary>The prefix of the ten per-level keys, "Level1" to "Level10".</summary>
    public const string LevelKeyPrefix = "Level";

    public const int Levels = 10;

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
        Default(SoundKey, () => store.SetFloat(SoundKey, 0f));
        Default(EnvKey, () => store.SetString(EnvKey, "Day"));
        Default(PetrolKey, () => store.SetFloat(PetrolKey, 1f));
        Default(TotalCoinsKey, () => store.SetInt(TotalCoinsKey, 100));
        Default(LevelUnlockedKey, () => store.SetInt(LevelUnlockedKey, 1));
        Default(EnvTypeKey, () => store.SetString(EnvTypeKey, "Day"));
        Default(QualityKey, () => store.SetInt(QualityKey, 0));
        for (var n = 1; n <= Levels; n++)
        {
            var key = LevelKey(n);
            Default(key, () => store.SetInt(key, 0));
        }
    }

    /// <summary>The per-level key of level <paramref name="n"/>, such as "Level2".</summary>
    public static string LevelKey(int n) => LevelKeyPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Toggles the sound setting and returns it: "On" unless it was "On".</summary>
    public string Sound()
    {
        var turnOff = Game.Store.GetString(SoundKey) == "On";
        var value = turnOff ? "Off" : "On";
        Game.Store.SetString(SoundKey, value);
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
