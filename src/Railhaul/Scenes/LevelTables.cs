using Railhaul.Content;
using Railhaul.Menus;
using Railhaul.Platform.UI;
using Railhaul.Play;

namespace Railhaul.Scenes;

/// <summary>Turns the level and train content into the tables the level components are wired with.</summary>
public static class LevelTables
{
    /// <summary>The environment of a number; any number but 2 and 3 is the Desert, as the level tables choose.</summary>
    public static EnvironmentDefinition? EnvironmentFor(this ContentLibrary content, int number)
    {
        return content.Environment(number is 2 or 3 ? number : 1);
    }

    /// <summary>Fills the reward, requirement and train-picture tables of the three environments.</summary>
    public static void Fill(LevelRequirements properties, ContentLibrary content)
    {
        Rewards(properties.LevelRewardDessert, content, 1);
        Rewards(properties.LevelRewardJungle, content, 2);
        Rewards(properties.LevelRewardSnow, content, 3);
        Conditions(properties.LevelConditionsDessert, content, 1);
        Conditions(properties.LevelConditionsJungle, content, 2);
        Conditions(properties.LevelConditionsSnow, content, 3);
        properties.Trains.Clear();
        foreach (var train in content.Trains.OrderBy(t => t.Number))
        {
            properties.Trains.Add(new LevelTrains { TrainsSprites = Picture(train) });
        }
    }

    /// <summary>A train's picture, named by its item key so the briefing finds its stored statistics.</summary>
    public static Sprite Picture(TrainDefinition train) => new(train.Item, Shape.Train, train.Colours.Body);

    /// <summary>Fresh starting times of an environment's levels; the countdown counts the current one down in place.</summary>
    /// <remarks>A level that did not load keeps its place with a time of 0, so the levels after it keep theirs.</remarks>
    public static List<TimeSetting> Times(ContentLibrary content, int environment) =>
        Slots(content, environment is 2 or 3 ? environment : 1).Select(l => new TimeSetting { Timer = l?.Time ?? 0f }).ToList();

    /// <summary>Levels 1 to 10 of an environment in place order, null where a level did not load.</summary>
    public static IEnumerable<LevelDefinition?> Slots(ContentLibrary content, int environment) =>
        Enumerable.Range(1, ContentLibrary.LevelsPerEnvironment).Select(n => content.Level(environment, n));

    private static void Rewards(List<LevelRewards> table, ContentLibrary content, int environment)
    {
        table.Clear();
        table.AddRange(Slots(content, environment).Select(l => new LevelRewards(l?.Reward.CoinAmount ?? 0, l?.Reward.DiamondAmount ?? 0)));
    }

    private static void Conditions(List<Menus.LevelConditions> table, ContentLibrary content, int environment)
    {
        table.Clear();
        table.AddRange(Slots(content, environment).Select(l => l is null
            ? new Menus.LevelConditions(0f, 0f, 0f, 0f, 1)
            : new Menus.LevelConditions(l.Conditions.Power, l.Conditions.Control, l.Conditions.Accelaration, l.Conditions.Speed, l.Conditions.TrainNumber)));
    }
}
