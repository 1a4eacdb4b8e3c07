using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Classic;

/// <summary>The classic flow's menu: the coin total, the level list of which the unlocked levels can be chosen, and the way out.</summary>
public sealed class MainUI : Component
{
    public const string PlayScene = SceneNames.ClassicPlay;

    /// <summary>The classic menu scene, where Home leads.</summary>
    public const string MenuScene = SceneNames.ClassicMenu;
    public const float QuitAfter = 2f;

    public GameObject? MainPanel { get; set; }
    public GameObject? LevelSelectionPanel { get; set; }
    public GameObject? LoadingPanel { get; set; }

    /// <summary>The level buttons in level order; button 0 is level 1.</summary>
    public List<Button> ButtonArray { get; set; } = new();

    public Text? TotalCoin { get; set; }

    /// <summary>The developer's store page opened by <see cref="moreapps"/>.</summary>
    public string MoreAppsUrl { get; set; } = string.Empty;

    protected override void Start()
    {
        if (TotalCoin is not null)
        {
            TotalCoin.Value = Game.Store.GetInt(ClassicSaveKeys.TotalCoinsKey).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var unlocked = Math.Min(Game.Store.GetInt(ClassicSaveKeys.LevelUnlockedKey), ButtonArray.Count);
        for (var i = 0; i < ButtonArray.Count; i++)
        {
            ButtonArray[i].Interactable = i < unlocked;
        }
    }

    public void OnplayClick()
    {
        MainPanel?.SetActive(false);
        LevelSelectionPanel?.SetActive(true);
    }

    public void OnLevelSelected(int LevelToPlay)
    {
        Game.Registry.Require<AppSession>().ClassicLevel = LevelToPlay;
        LoadingPanel?.SetActive(true);
        Game.Scenes.LoadScene(PlayScene);
    }

    public void back()
    {
        LevelSelectionPanel?.SetActive(false);
        MainPanel?.SetActive(true);
    }

    public void exit() => Invoke(nameof(QuitGame), QuitAfter);

    public void QuitGame() => Game.Services.App.Quit();

    public void moreapps()
    {
        if (MoreAppsUrl.Length > 0)
        {
            Game.Services.Urls.Open(MoreAppsUrl);
        }
    }
}
