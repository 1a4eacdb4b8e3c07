using System.Globalization;
using Railhaul.Platform.Storage;

namespace Railhaul.State;

/// <summary>
/// What the player has chosen and reached: the level and train picked for the next run (held for the app's
/// run, as the menus hand them on), and the best stars of each level of each environment (stored).
/// </summary>
public sealed class Progress(SaveStore store)
{
    public const int Desert = 1;

    /// <summary>Environment of the level picked: 1 Desert, 2 Jungle, 3 Snow.</summary>
    public int Environment { get; set; } = Desert;

    /// <summary>Level picked within its environment, 1 to 10.</summary>
    public int Level { get; set; } = 1;

    /// <summary>The train that drives the level, counted from 1.</summary>
    public int Train { get; set; } = 1;

    /// <summary>The item key of the train in question ("Item (2)"); "Item" until the briefing or the garage names one.</summary>
    public string ItemKey { get; set; } = "Item";

    /// <summary>
    /// The stored key of a level's best stars. The Desert keeps the key every environment once shared
    /// ("Stars3"), so older saves and readers still find it; the Jungle and the Snow have their own.
    /// </summary>
    public static string StarsKey(int environment, int level)
    {
        var number = level.ToString(CultureInfo.InvariantCulture);
        return environment switch
        {
            2 => "Jungle" + Constants.SAVEKEY_STARS + number,
            3 => "Snow" + Constants.SAVEKEY_STARS + number,
            _ => Constants.SAVEKEY_STARS + number,
        };
    }

    /// <summary>The best stars of a level, 0 to 3 (0 when never completed).</summary>
    public int Stars(int environment, int level) => store.GetInt(StarsKey(environment, level));

    /// <summary>Keeps <paramref name="stars"/> as the level's best when it beats the stored one.</summary>
    public void RecordStars(int environment, int level, int stars)
    {
        var key = StarsKey(environment, level);
        if (store.GetInt(key) < stars)
        {
            store.SetInt(key, stars);
        }
    }

    /// <summary>The stored statistic of the train named by <see cref="ItemKey"/>, 0 to 1.</summary>
    public float Statistic(string statisticKey) => store.GetFloat(statisticKey + ItemKey);
}
