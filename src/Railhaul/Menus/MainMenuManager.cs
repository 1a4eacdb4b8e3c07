using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>The main menu: play, garage, exit, the store links and the link bonus.</summary>
public sealed class MainMenuManager : Component
{
    public string OnPlayLoadLevel { get; set; } = "LevelSelection";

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
