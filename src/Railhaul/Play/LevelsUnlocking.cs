using Railhaul.Platform.Engine;
using Railhaul.Platform.Storage;
using Railhaul.State;

namespace Railhaul.Play;

/// <summary>
/// Opens the next level when the newest open level of an environment is completed, counts it as experience,
/// and opens one more environment when an environment's tenth level is done for the first time.
/// </summary>
public sealed class LevelsUnlocking : Component
{
    /// <summary>The level counter of an environment whose ten levels are all done.</summary>
    public const int AllLevelsDone = 11;

    protected override void Awake() => Game.Registry.Add(this);

    /// <summary>The stored level counter of an environment: 1 Desert, 2 Jungle, 3 Snow; any other number uses the Desert one.</summary>
    public static string CounterKey(int environment) => environment switch
    {
        2 => Constants.SAVEKEY_LEVEL_JUNGLELEVELS,
        3 => Constants.SAVEKEY_LEVEL_SNOWLEVELS,
        _ => Constants.SAVEKEY_LEVEL_DESSERTLEVELS,
    };

    /// <summary>Moves the stored counters for the level just completed, then logs them; replaying an older level changes nothing.</summary>
    public void OnLevelCompleteUnlockNext()
    {
        var store = Game.Store;
        var progress = Game.Registry.Require<Progress>();
        var environment = progress.Environment;
        var level = progress.Level;
        var key = CounterKey(environment);
        if (level == store.GetInt(key))
        {
            if (environment is >= 1 and <= 3)
            {
                store.SetInt(key, store.GetInt(key) + 1);
                AddExperience(store);
                if (store.GetInt(key) == AllLevelsDone)
                {
                    store.SetInt(Constants.SAVEKEY_ENVIRONMENT_UNLOCKED, store.GetInt(Constants.SAVEKEY_ENVIRONMENT_UNLOCKED) + 1);
                }
            }
            else
            {
                // Not an environment of the game: open the next Desert level but never an environment.
                Game.Log.Log(Format.Integer(store.GetInt(key)));
                store.SetInt(key, store.GetInt(key) + 1);
                AddExperience(store);
                store.Flush();
            }
        }

        var log = Game.Log;
        log.Log("UNLOCKED ENVIRONMENTS =" + Format.Integer(store.GetInt(Constants.SAVEKEY_ENVIRONMENT_UNLOCKED)));
        log.Log("UNLOCKED DESSERT LEVELS =" + Format.Integer(store.GetInt(Constants.SAVEKEY_LEVEL_DESSERTLEVELS)));
        log.Log("UNLOCKED JUNGLE LEVELS =" + Format.Integer(store.GetInt(Constants.SAVEKEY_LEVEL_JUNGLELEVELS)));
        log.Log("UNLOCKED SNOW LEVELS =" + Format.Integer(store.GetInt(Constants.SAVEKEY_LEVEL_SNOWLEVELS)));
        log.Log("LEVEL NUMBER =" + Format.Integer(level));
        log.Log("ENVIRONMENT NUMBER =" + Format.Integer(environment));
    }

    private static void AddExperience(SaveStore store) =>
        store.SetInt(Constants.SAVEKEY_USEREXPERIENCE, store.GetInt(Constants.SAVEKEY_USEREXPERIENCE) + 1);
}
