using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>One statistic row of the briefing: the train's own value as text and bar, and the requirement's mark on the bar.</summary>
public sealed class BriefingStatistic
{
    /// <summary>The statistic's key text, which the item key follows in the store.</summary>
    public string key = string.Empty;
    public Text? own;
    public Image? bar;
    public RectTransform? requirementMark;
}

/// <summary>
/// What the level selection shows beside the briefing's tables: the required train's name, its own stored statistics
/// against the requirements, a note while the environment on show is locked, and which level is chosen.
/// </summary>
public sealed class LevelSelectionBriefing : Component
{
    /// <summary>The trains' names, by item key.</summary>
    public Dictionary<string, string> trainNames = new();
    public Text? trainName;

    /// <summary>Power, acceleration, speed and control, in that order.</summary>
    public List<BriefingStatistic> statistics = new();

    /// <summary>Shown while the environment on show is locked; its text names what opens it.</summary>
    public GameObject? lockedNote;
    public Text? lockedText;

    /// <summary>The chosen-level frames, by environment − 1 and then level − 1.</summary>
    public List<List<GameObject>> selectedFrames = new();

    private static readonly string[] OpenedBy =
    {
        string.Empty,
        "Finish all ten Desert levels to open the Jungle",
        "Finish all ten Jungle levels to open the Snow",
    };

    /// <summary>Refreshes everything here from <see cref="Constants"/> and the store; the manager calls it after the briefing.</summary>
    public void Show()
    {
        if (trainName is not null)
        {
            trainName.Value = trainNames.GetValueOrDefault(Constants.SAVEKEY_ITEM, string.Empty);
        }

        var conditions = Requirements();
        for (var i = 0; i < statistics.Count; i++)
        {
            var row = statistics[i];
            var value = Game.Store.GetFloat(row.key + Constants.SAVEKEY_ITEM);
            if (row.own is not null)
            {
                row.own.Value = Format.General(value * 100f);
            }

            if (row.bar is not null)
            {
                row.bar.FillAmount = value;
            }

            if (row.requirementMark is not null && conditions is not null)
            {
                var need = Math.Clamp(Need(conditions, i), 0f, 1f);
                row.requirementMark.AnchorMin = new System.Numerics.Vector2(need, row.requirementMark.AnchorMin.Y);
                row.requirementMark.AnchorMax = new System.Numerics.Vector2(need, row.requirementMark.AnchorMax.Y);
            }
        }

        var environment = Constants.ENVIRONMENT_NUMBER;
        var locked = LevelSelectionManager.Instance is { } manager && manager.environmentsUnlocked < environment;
        lockedNote?.SetActive(locked);
        if (locked && lockedText is not null && environment - 1 < OpenedBy.Length && environment >= 1)
        {
            lockedText.Value = OpenedBy[environment - 1];
        }

        Frame(environment is 2 or 3 ? environment : 1, Constants.LEVEL_NUMBER);
    }

    private static float Need(LevelConditions c, int index) => index switch
    {
        0 => c.Power,
        1 => c.Accelaration,
        2 => c.Speed,
        _ => c.Contorl,
    };

    private static LevelConditions? Requirements()
    {
        if (LevelPropertise.Instance is not { } p || Constants.LEVEL_NUMBER is < 1 or > 10)
        {
            return null;
        }

        var table = Constants.ENVIRONMENT_NUMBER switch
        {
            2 => p.levelConditionsJungle,
            3 => p.levelConditionsSnow,
            _ => p.levelConditionsDessert,
        };
        return Constants.LEVEL_NUMBER <= table.Count ? table[Constants.LEVEL_NUMBER - 1] : null;
    }

    private void Frame(int environment, int level)
    {
        if (environment > selectedFrames.Count)
        {
            return;
        }

        var frames = selectedFrames[environment - 1];
        for (var i = 0; i < frames.Count; i++)
        {
            frames[i].SetActive(i == level - 1);
        }
    }
}
