namespace Railhaul.State;

/// <summary>
/// The texts of the keys under which progress is stored. The state itself has owners: <see cref="Wallet"/>,
/// <see cref="Progress"/>, <see cref="PlayerSettings"/>, <see cref="AppSession"/> and the running level's run.
/// </summary>
public static class Constants
{
    public const string SAVEKEY_USERNAME = "PLAYER";
    public const string SAVEKEY_USEREXPERIENCE = "Xp";
    public const string SAVEKEY_FUEL = "Fuel";
    public const string SAVEKEY_COINS = "Total Coins";
    public const string SAVEKEY_DIAMONDS = "Total Diamonds";
    public const string SAVEKEY_SOUNDS = "Sounds";
    public const string SAVEKEY_MUSIC = "Music";
    public const string SAVEKEY_RATEUS = "RateUs";
    public const string SAVEKEY_LEVEL_DESSERTLEVELS = "DessertLevels";
    public const string SAVEKEY_LEVEL_JUNGLELEVELS = "JungleLevels";
    public const string SAVEKEY_LEVEL_SNOWLEVELS = "SnowLevels";
    public const string SAVEKEY_ENVIRONMENT_UNLOCKED = "Environments";
    public const string SAVEKEY_TUTORIAL = "Tutorial";
    public const string SAVEKEY_GOLDBOX = "GoldBox";
    public const string SAVEKEY_DAIMONDBOX = "DaimondBox";

    public const string SAVEKEY_STARS = "Stars";
    public const string SAVEKEY_SPEED = "Speed";
    public const string SAVEKEY_ACCELRATION = "Acceleration";
    public const string SAVEKEY_POWER = "EnginePower";
    public const string SAVEKEY_CONTROL = "Control";

    /// <summary>A key of the older flow, which nothing reads.</summary>
    public const string CURRENT_ENVIRONMENT = "Env";
}
