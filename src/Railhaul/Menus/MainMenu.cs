using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>The main menu: play, garage, exit, the store links and the link bonus.</summary>
public sealed class MainMenuManager : Component
{
    public string OnPlayLoadLevel = "LevelSelection";

    protected override void Awake()
    {
        Game.Registry.Add(this);
        Game.Services.App.KeepScreenOn(true);
        Game.Services.Analytics.LogScreen("MainMenu");
    }

    public void PlayBtnPressed() => Game.Scenes.LoadScene(OnPlayLoadLevel);

    public void OnClickGarage() => Game.Scenes.LoadScene("TrainSelection");

    public void ExitYesBtn() => Game.Services.App.Quit();

    /// <summary>Coins the follow links pay on every press.</summary>
    public const int FollowBonus = 10;

    private GameSettings Links => Game.Registry.Require<GameSettings>();

    public void FeedBackRateBtn() =>
        Game.Services.Urls.Open(Game.Services.Platform == PlatformKind.IPhone ? Links.RateUsIos : Links.RateUsAndroid);

    public void MoreAppsBtnPressed() =>
        Game.Services.Urls.Open(Game.Services.Platform == PlatformKind.IPhone ? Links.MoreAppsIos : Links.MoreAppsAndroid);

    /// <summary>Pays the follow bonus on every press, then opens the address.</summary>
    public void OpenUrl(string URL)
    {
        Game.Registry.Require<Wallet>().Add(Currency.Coins, FollowBonus);
        Game.Services.Urls.Open(URL);
    }
}

/// <summary>Loads a named scene as soon as its own scene starts, showing the raw progress.</summary>
public sealed class LoadScene : Component
{
    public string LoadSceneName = "MainMenu";
    public Image? loadingBar;
    public Text? loadingProgress;
    public SceneLoadOperation? async;

    protected override void Start() => StartRoutine(LoadSceneASync());

    public void Delay() => StartRoutine(LoadSceneASync());

    public System.Collections.IEnumerator LoadSceneASync()
    {
        async = Game.Scenes.LoadSceneAsync(LoadSceneName);
        var op = async;
        while (!op.IsDone)
        {
            if (loadingBar is not null)
            {
                loadingBar.FillAmount = op.Progress;
                if (loadingProgress is not null)
                {
                    loadingProgress.Value = Format.General(loadingBar.FillAmount * 100f);
                }
            }

            yield return null;
        }
    }
}

/// <summary>Shows a loading panel and slider while a scene given by build index loads.</summary>
public sealed class LoadingScreenControl : Component
{
    public GameObject? LoadingScreenObj;
    public Slider? slider;

    public void LoadLevel(int sceneIndex) => StartRoutine(LoadAsynchronously(sceneIndex));

    public System.Collections.IEnumerator LoadAsynchronously(int sceneIndex)
    {
        LoadingScreenObj?.SetActive(true);
        var op = Game.Scenes.LoadSceneAsync(sceneIndex);
        while (!op.IsDone)
        {
            var p = Math.Clamp(op.Progress / 0.9f, 0f, 1f);
            Game.Log.Log(Format.General(p));
            if (slider is not null)
            {
                slider.Value = p;
            }

            yield return null;
        }
    }
}

/// <summary>Opens a web address bound to a button.</summary>
public sealed class OpenUrl : Component
{
    public void OpenLink(string URL) => Game.Services.Urls.Open(URL);
}
