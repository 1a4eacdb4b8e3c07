using Railhaul.Platform.Engine;

namespace Railhaul.State;

/// <summary>
/// The game's shared state: stored key texts, the level being played and the store links. The fields live for
/// the whole run and survive scene changes; what must outlive the app is in the save store under these keys.
/// </summary>
public sealed class Constants : Component
{
    public static string RATE_US_ANDROID = string.Empty;
    public static string RATE_US_iOS = string.Empty;
    public static string MORE_APPS_ANDROID = string.Empty;
    public static string MORE_APPS_iOS = string.Empty;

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

    /// <summary>Not a fixed key: the item key of the train in question, replaced at run time.</summary>
    public static string SAVEKEY_ITEM = "Item";

    public static int ENVIRONMENT_NUMBER = 1;
    public static int LEVEL_NUMBER = 1;
    public static int TRAIN_NUMBER = 1;
    public static int VEHICLE_NUMBER;
    public static int STAR_COUNT = 3;
    public static int TOTAL_TIMES_LEVEL_PLAYED;
    public static int COUNT_FOR_LEVEL_FAIL;
    public static int PICK_POINTS;
    public static int DROP_POINTS;
    public static int FOLLOW_POINTS;
    public static bool IS_FUEL_ENDED;
    public static bool IS_LEVEL_FAILED;
    public static bool IS_LEVEL_FAILED_TIME;
    public static bool IS_LEVEL_FAILED_HEALTH;
    public static bool IS_LEVEL_COMPLETED;
    public static bool IS_LEVEL_PAUSED;
    public static bool doubleReward;
    public static string CURRENT_NEEDLE_POSITION = "Pos";
    public static string CURRENT_ENVIRONMENT = "Env";

    /// <summary>The star key of a level: "Stars" and the level number, shared by every environment.</summary>
    public static string StarsKey(int level) => SAVEKEY_STARS + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Sets the four store links from the build's settings; the host does this once at start.</summary>
    public static void ApplyStoreLinks(GameSettings settings)
    {
        RATE_US_ANDROID = settings.RateUsAndroid;
        RATE_US_iOS = settings.RateUsIos;
        MORE_APPS_ANDROID = settings.MoreAppsAndroid;
        MORE_APPS_iOS = settings.MoreAppsIos;
    }

    /// <summary>Puts every in-memory field back to its first value, as a fresh start of the app would.</summary>
    public static void ResetForNewRun()
    {
        SAVEKEY_ITEM = "Item";
        ENVIRONMENT_NUMBER = 1;
        LEVEL_NUMBER = 1;
        TRAIN_NUMBER = 1;
        VEHICLE_NUMBER = 0;
        STAR_COUNT = 3;
        TOTAL_TIMES_LEVEL_PLAYED = 0;
        COUNT_FOR_LEVEL_FAIL = 0;
        PICK_POINTS = 0;
        DROP_POINTS = 0;
        FOLLOW_POINTS = 0;
        IS_FUEL_ENDED = false;
        IS_LEVEL_FAILED = false;
        IS_LEVEL_FAILED_TIME = false;
        IS_LEVEL_FAILED_HEALTH = false;
        IS_LEVEL_COMPLETED = false;
        IS_LEVEL_PAUSED = false;
        doubleReward = false;
        CURRENT_NEEDLE_POSITION = "Pos";
        CURRENT_ENVIRONMENT = "Env";
    }
}

/// <summary>Scene helper whose one operation reloads the current scene; stored values and shared fields stay.</summary>
public sealed class GameValues : Component
{
    public void ClearData()
    {
        if (Game.Scenes.ActiveScene is { } scene)
        {
            Game.Scenes.LoadScene(scene.BuildIndex);
        }
    }
}
