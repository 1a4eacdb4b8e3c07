using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>
/// The level-selection screen: which environments and levels are open, the stars earned, the newest level, and the
/// briefing of the chosen level. Every visit starts on the Desert; the counts are read afresh at every showing.
/// </summary>
public sealed class LevelSelectionManager : Component
{
    private Progress Progress => Game.Registry.Require<Progress>();


    /// <summary>The three environment cards in order; a card's first child holds its lock overlay as second child.</summary>
    public Transform? Environments { get; set; }

    /// <summary>One level panel per environment; the chosen one is shown.</summary>
    public List<GameObject> EnvironmentLevel { get; set; } = new();

    /// <summary>One level-button container per environment.</summary>
    public List<Transform> EnvironmentLevelContent { get; set; } = new();

    /// <summary>The level-button container of the environment on show.</summary>
    public Transform? Levels { get; set; }

    public int EnvironmentsUnlocked { get; set; }

    /// <summary>The stored count of the environment on show, 1 to 11; 11 means all ten levels are done.</summary>
    public int LevelsUnlocked { get; set; }

    public int EnvironmentsYouWantToKeepUnlocked { get; set; } = 1;
    public int LevelsYouWantToKeepUnlockedDessert { get; set; } = 1;
    public int LevelsYouWantToKeepUnlockedJungle { get; set; } = 1;
    public int LevelsYouWantToKeepUnlockedSnow { get; set; } = 1;
    public Text? TotalUnlockedLevels { get; set; }
    public Button? StartButton { get; set; }
    public Button? UpgradeButton { get; set; }
    public string OnBackLoadLevel { get; set; } = "MainMenu";
    public string OnNextLoadLevel { get; set; } = "GamePlay";

    /// <summary>Levels whose files were refused, by environment and level, with what was found wrong: shown, never played.</summary>
    public Dictionary<(int Environment, int Level), Content.ContentProblem> Unavailable { get; set; } = new();

    /// <summary>Why the chosen level cannot be played, or null.</summary>
    public Content.ContentProblem? ChosenProblem => Unavailable.GetValueOrDefault((Progress.Environment is 2 or 3 ? Progress.Environment : 1, Progress.Level));

    /// <summary>The screen's own extras beside the briefing (the train's name and statistics), refreshed with it.</summary>
    public LevelSelectionBriefing? Briefing { get; set; }

    protected override void Awake()
    {
        Game.Registry.Add(this);
        Progress.Environment = 1;
    }

    protected override void Start()
    {
        EnvironmentUnLockFunction();
        SelectEnvironment();
        ShowStoredProgress();
        if (LevelsUnlocked == 11)
        {
            SetText(TotalUnlockedLevels, "10");
        }

        Game.Services.Analytics.LogScreen("LevelSelection");
    }

    /// <summary>Shows the environment in <see cref="Progress.Environment"/> and refreshes everything that depends on it.</summary>
    public void SelectEnvironment()
    {
        // Any number but 2 and 3 shows the Desert, as the level counts and the briefing's tables choose.
        var index = Progress.Environment is 2 or 3 ? Progress.Environment - 1 : 0;
        EnvironmentLevel[index].SetActive(true);
        Levels = EnvironmentLevelContent[index];
        LevelUnLockFunction();
        EnvironmentUnLockFunction();
        CheckIfEnvironmentUnlocked();
        SetText(TotalUnlockedLevels, LevelsUnlocked == 11 ? "10" : Format.Integer(LevelsUnlocked));
        RefreshBriefing();
    }

    /// <summary>Writes the first environment count when none is stored, then opens the cards of the unlocked environments.</summary>
    public void EnvironmentUnLockFunction()
    {
        var store = Game.Store;
        if (StoredKeys.IsUnset(store, Constants.SAVEKEY_ENVIRONMENT_UNLOCKED))
        {
            store.SetInt(Constants.SAVEKEY_ENVIRONMENT_UNLOCKED, EnvironmentsYouWantToKeepUnlocked);
            Game.Log.Log("UnlockPreferance" + store.GetInt(Constants.SAVEKEY_ENVIRONMENT_UNLOCKED).ToString(CultureInfo.InvariantCulture));
        }

        EnvironmentsUnlocked = StoredKeys.IntOr(store, Constants.SAVEKEY_ENVIRONMENT_UNLOCKED, EnvironmentsYouWantToKeepUnlocked);
        if (Environments is null)
        {
            return;
        }

        var cards = Environments.Children;
        for (var i = 0; i < cards.Count && i < EnvironmentsUnlocked; i++)
        {
            cards[i].GetChild(0).GetChild(1).GameObject.SetActive(false);
        }
    }

    /// <summary>Writes the first level count of the environment on show when none is stored, then opens its levels.</summary>
    public void LevelUnLockFunction()
    {
        var (key, first) = LevelCount(Progress.Environment);
        var store = Game.Store;
        if (StoredKeys.IsUnset(store, key))
        {
            store.SetInt(key, first);
        }

        // A counter the save holds as another type is left in the file; this visit uses the first value.
        LevelsUnlocked = StoredKeys.IntOr(store, key, first);
        UnlockLevel();
    }

    /// <summary>Opens the unlocked level buttons with their stars, marks the newest level and opens the briefing on it.</summary>
    public void UnlockLevel()
    {
        if (Levels is not null)
        {
            Open(Levels, LevelsUnlocked);
        }

        Progress.Level = Math.Clamp(LevelsUnlocked, 1, 10);
    }

    /// <summary>Start and upgrade can be used only when the environment on show is unlocked.</summary>
    public void CheckIfEnvironmentUnlocked()
    {
        var open = EnvironmentsUnlocked >= Progress.Environment;
        if (StartButton is not null)
        {
            StartButton.Interactable = open;
        }

        if (UpgradeButton is not null)
        {
            UpgradeButton.Interactable = open;
        }
    }

    /// <summary>Chooses a level of the environment on show; the start button then plays it.</summary>
    public void SelectLevel(int selectedLevel)
    {
        Progress.Level = selectedLevel;
        RefreshBriefing();
    }

    public void OnClickGarage() => Game.Scenes.LoadScene("TrainSelection");

    public void BackBtnPressed() => Game.Scenes.LoadScene(OnBackLoadLevel);

    /// <summary>The start button: plays the level chosen in <see cref="Progress"/>.</summary>
    public void NextBtnPressed()
    {
        if (ChosenProblem is null)
        {
            Game.Scenes.LoadScene(OnNextLoadLevel);
        }
    }

    private (string Key, int First) LevelCount(int environment) => environment switch
    {
        2 => (Constants.SAVEKEY_LEVEL_JUNGLELEVELS, LevelsYouWantToKeepUnlockedJungle),
        3 => (Constants.SAVEKEY_LEVEL_SNOWLEVELS, LevelsYouWantToKeepUnlockedSnow),
        _ => (Constants.SAVEKEY_LEVEL_DESSERTLEVELS, LevelsYouWantToKeepUnlockedDessert),
    };

    private void Open(Transform container, int count)
    {
        var buttons = container.Children;
        for (var i = 0; i < buttons.Count && i < count; i++)
        {
            var button = buttons[i];
            var stars = Game.Store.GetInt(Progress.StarsKey(Progress.Environment, i + 1));
            var holder = button.GetChild(2);
            for (var k = 0; k < holder.ChildCount && k < stars; k++)
            {
                holder.GetChild(k).GetChild(0).GameObject.SetActive(true);
            }

            if (button.GameObject.GetComponent<Button>() is { } control)
            {
                control.Interactable = true;
            }

            button.GetChild(1).GameObject.SetActive(false);
        }

        if (count >= 1 && count <= 10 && count <= buttons.Count)
        {
            buttons[count - 1].GetChild(0).GameObject.SetActive(true);
        }
    }

    // The panels of the environments not on show are laid out as their stored counts have them, so a swipe shows
    // them as they are; their first values are still written only when they are shown.
    private void ShowStoredProgress()
    {
        for (var e = 1; e <= EnvironmentLevelContent.Count; e++)
        {
            if (EnvironmentLevelContent[e - 1] == Levels)
            {
                continue;
            }

            var (key, first) = LevelCount(e);
            var stored = Game.Store.GetInt(key);
            Open(EnvironmentLevelContent[e - 1], stored == 0 ? first : stored);
        }
    }

    private void RefreshBriefing()
    {
        if (Game.Registry.Get<LevelRequirements>() is { } properties)
        {
            properties.LevelProperty();
            properties.Comparison();
        }

        // A refused level can be chosen, to read why, but not started.
        CheckIfEnvironmentUnlocked();
        if (ChosenProblem is not null)
        {
            StartButton?.Interactable = false;
            UpgradeButton?.Interactable = false;
        }

        Briefing?.Show();
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }
}
