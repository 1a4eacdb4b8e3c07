using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>
/// What the level selection shows beside the briefing's tables: the required train's name, its own stored statistics
/// against the requirements, the time left each star needs and the best rating, a note while the environment on show
/// is locked, and which level is chosen.
/// </summary>
public sealed class LevelSelectionBriefing : Component
{
    private Progress Progress => Game.Registry.Require<Progress>();

    /// <summary>The trains' names, by item key.</summary>
    public Dictionary<string, string> TrainNames { get; set; } = new();
    public Text? TrainName { get; set; }

    /// <summary>Power, acceleration, speed and control, in that order.</summary>
    public List<BriefingStatistic> Statistics { get; set; } = new();

    /// <summary>Shown while the environment on show is locked; its text names what opens it.</summary>
    public GameObject? LockedNote { get; set; }
    public Text? LockedText { get; set; }

    /// <summary>Shown while the chosen level's file was refused; its text names the file, the field and the fault.</summary>
    public GameObject? UnavailableNote { get; set; }
    public Text? UnavailableText { get; set; }

    /// <summary>The chosen-level frames, by environment − 1 and then level − 1.</summary>
    public List<List<GameObject>> SelectedFrames { get; set; } = new();

    /// <summary>Starting times in seconds, by environment − 1 and then level − 1; the star times are shares of them.</summary>
    public List<List<float>> LevelTimes { get; set; } = new();

    /// <summary>The time each star needs more than, at index stars − 1.</summary>
    public List<Text> starTimes { get; set; } = new();

    /// <summary>The best rating of the chosen level: shown once one is stored, with its filled stars in order.</summary>
    public GameObject? Best { get; set; }
    public List<GameObject> BestStars { get; set; } = new();

    private static readonly string[] OpenedBy =
    {
        string.Empty,
        "Finish all ten Desert levels to open the Jungle",
        "Finish all ten Jungle levels to open the Snow",
    };

    /// <summary>Refreshes everything here from <see cref="Progress"/> and the store; the manager calls it after the briefing.</summary>
    public void Show()
    {
        if (TrainName is not null)
        {
            TrainName.Value = TrainNames.GetValueOrDefault(Progress.ItemKey, string.Empty);
        }

        var conditions = Requirements();
        for (var i = 0; i < Statistics.Count; i++)
        {
            var row = Statistics[i];
            var value = Game.Store.GetFloat(row.Key + Progress.ItemKey);
            if (row.Own is not null)
            {
                row.Own.Value = Format.Percent(value);
            }

            if (row.Bar is not null)
            {
                row.Bar.FillAmount = value;
            }

            if (row.RequirementMark is not null && conditions is not null)
            {
                var need = Math.Clamp(Need(conditions, i), 0f, 1f);
                row.RequirementMark.AnchorMin = new System.Numerics.Vector2(need, row.RequirementMark.AnchorMin.Y);
                row.RequirementMark.AnchorMax = new System.Numerics.Vector2(need, row.RequirementMark.AnchorMax.Y);
            }
        }

        var environment = Progress.Environment;
        var manager = Game.Registry.Get<LevelSelectionManager>();
        var locked = manager is not null && manager.EnvironmentsUnlocked < environment;
        var refused = manager?.ChosenProblem;
        UnavailableNote?.SetActive(refused is not null);
        if (refused is not null && UnavailableText is not null)
        {
            UnavailableText.Value = $"{refused.File}\n{refused.Path}: {refused.Message}";
        }

        LockedNote?.SetActive(locked && refused is null);
        if (locked && LockedText is not null && environment - 1 < OpenedBy.Length && environment >= 1)
        {
            LockedText.Value = OpenedBy[environment - 1];
        }

        Frame(environment is 2 or 3 ? environment : 1, Progress.Level);
        StarTimes(environment is 2 or 3 ? environment : 1, Progress.Level);
    }

    /// <summary>The briefing's text for a star: the time left it needs more than, for a level of <paramref name="start"/> seconds.</summary>
    public static string StarTime(int stars, float start) => "more than " + StarBands.Clock(StarBands.Floor(stars, start)) + " left";

    private void StarTimes(int environment, int level)
    {
        var times = environment <= LevelTimes.Count ? LevelTimes[environment - 1] : null;
        // A level that did not load has no time, so its stars have none to share out.
        var known = times is not null && level >= 1 && level <= times.Count && times[level - 1] > 0f;
        for (var i = 0; i < starTimes.Count; i++)
        {
            starTimes[i].Value = known ? StarTime(i + 1, times![level - 1]) : string.Empty;
        }

        var key = Progress.StarsKey(Progress.Environment, level);
        var stored = Game.Store.HasKey(key) ? Game.Store.GetInt(key) : 0;
        Best?.SetActive(stored > 0);
        for (var i = 0; i < BestStars.Count; i++)
        {
            BestStars[i].SetActive(i < stored);
        }
    }

    private static float Need(LevelConditions c, int index) => index switch
    {
        0 => c.Power,
        1 => c.Accelaration,
        2 => c.Speed,
        _ => c.Control,
    };

    private LevelConditions? Requirements()
    {
        if (Game.Registry.Get<LevelRequirements>() is not { } p || Progress.Level is < 1 or > 10)
        {
            return null;
        }

        var table = Progress.Environment switch
        {
            2 => p.LevelConditionsJungle,
            3 => p.LevelConditionsSnow,
            _ => p.LevelConditionsDessert,
        };
        return Progress.Level <= table.Count ? table[Progress.Level - 1] : null;
    }

    private void Frame(int environment, int level)
    {
        if (environment > SelectedFrames.Count)
        {
            return;
        }

        var frames = SelectedFrames[environment - 1];
        for (var i = 0; i < frames.Count; i++)
        {
            frames[i].SetActive(i == level - 1);
        }
    }
}
