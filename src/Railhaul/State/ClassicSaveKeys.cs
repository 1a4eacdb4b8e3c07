namespace Railhaul.State;

/// <summary>
/// The stored keys of the older flow, which keeps its own coins, petrol and unlocks; none of them is a key of the
/// main flow.
/// </summary>
public static class ClassicSaveKeys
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

    /// <summary>Levels of the older flow.</summary>
    public const int Levels = 10;
}
