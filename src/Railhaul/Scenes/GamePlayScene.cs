using System.Numerics;
using Railhaul.Content;
using Railhaul.Menus;
using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Scenes;

/// <summary>Builds the gameplay scene: the level's world, the HUD, every panel of a level run and the managers behind them.</summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";

    public static IEnumerable<float> Build(Game game, GameSettings settings, ContentLibrary content)
    {
        var environment = content.EnvironmentFor(Constants.ENVIRONMENT_NUMBER);
        LevelWorld.Build(game, environment);
        yield return 0.5f;

        var ui = new UiKit(game);
        var canvas = ui.Canvas("Canvas").Transform;
        var sound = GameAudio.AddSoundManager(game, GameAudio.MenuMusic);
        var economy = game.CreateObject("EconomyManager").AddComponent<EconomyManager>();
        var helper = game.CreateObject("UIHelper").AddComponent<UIHelper>();
        var unlocking = game.CreateObject("LevelsUnlocking").AddComponent<LevelsUnlocking>();
        var ads = game.CreateObject("AdCallsManager").AddComponent<AdCallsManager>();
        var offers = game.CreateObject("RewardedVideoManager").AddComponent<RewardedVideoManager>();
        var properties = game.CreateObject("LevelPropertise").AddComponent<LevelPropertise>();
        LevelTables.Fill(properties, content);

        var clock = game.CreateObject("CountDown").AddComponent<CountDown>();
        clock.timeSetting = LevelTables.Times(content, Constants.ENVIRONMENT_NUMBER);
        var fuel = game.CreateObject("FuelManager").AddComponent<FuelManager>();
        var health = game.CreateObject("Health").AddComponent<Health>();
        health.LevelFlow = helper;

        Hud(ui, canvas, environment, economy, clock, health, fuel, helper);
        var panels = new GamePanels(ui, canvas, helper, offers, sound);
        panels.Build(properties);
        clock.TimePopUp = panels.TimeUp;
        clock.FailPopUp = helper.failPopUp;
        fuel.PopUp = panels.OutOfFuel;
        EffectPrefabs.Add(ui, canvas);
        game.CreateObject("GameplayKeys").AddComponent<GameplayKeys>().Debug = settings.Debug;
        _ = unlocking;
        _ = ads;
        yield return 1f;
    }

    private static void Hud(UiKit ui, Transform canvas, EnvironmentDefinition? environment, EconomyManager economy, CountDown clock, Health health, FuelManager fuel, UIHelper helper)
    {
        var hud = ui.FillNode(canvas, "Hud").Transform;

        var time = ui.Panel(hud, "TimePanel", Anchor.TopLeft, new Vector2(20, 20), new Vector2(300, 72), Theme.Shade, 22f).Transform;
        ui.Icon(time, "ClockIcon", Shape.Clock, Anchor.Left, new Vector2(12, -6), new Vector2(44, 44), Color.White);
        clock.textObj = ui.Label(time, "TimeText", "00:00", 36f, Anchor.TopLeft, new Vector2(66, 4), new Vector2(220, 44), Theme.Text, TextAlign.MiddleLeft);
        clock.TimeBar = ui.Bar(time, "TimeBar", Anchor.BottomLeft, new Vector2(66, -10), new Vector2(220, 14), Theme.Gold);

        var gauges = ui.Panel(hud, "Gauges", Anchor.TopLeft, new Vector2(20, 104), new Vector2(300, 96), Theme.Shade, 22f).Transform;
        ui.Icon(gauges, "FuelIcon", Shape.Fuel, Anchor.TopLeft, new Vector2(14, 10), new Vector2(34, 34), Theme.FuelColor);
        economy.FuelBar = ui.Bar(gauges, "FuelBar", Anchor.TopLeft, new Vector2(58, 18), new Vector2(160, 20), Theme.FuelColor);
        economy.FuelPercent = ui.Label(gauges, "FuelPercent", "100", 24f, Anchor.TopLeft, new Vector2(222, 10), new Vector2(48, 36), Theme.Text, TextAlign.MiddleRight);
        ui.Label(gauges, "FuelPercentSign", "%", 20f, Anchor.TopLeft, new Vector2(270, 10), new Vector2(24, 36), Theme.MutedText, TextAlign.MiddleLeft);
        ui.Icon(gauges, "HealthIcon", Shape.Heart, Anchor.TopLeft, new Vector2(14, 54), new Vector2(34, 34), Theme.Danger);
        health.Fill = ui.Bar(gauges, "HealthBar", Anchor.TopLeft, new Vector2(58, 62), new Vector2(220, 20), Theme.Danger);
        var empty = ui.Icon(hud, "FuelEmpty", Shape.Warning, Anchor.TopLeft, new Vector2(330, 110), new Vector2(48, 48), Theme.Gold);
        empty.GameObject.SetActive(false);
        fuel.Fuel = empty.GameObject;

        var wallet = ui.Node(hud, "Wallet", Anchor.TopRight, new Vector2(-116, 20), new Vector2(360, 64)).Transform;
        var coins = ui.Panel(wallet, "Coins", Anchor.Right, new Vector2(-170, 0), new Vector2(180, 56), Theme.Shade, 28f).Transform;
        ui.Icon(coins, "Icon", Shape.Coin, Anchor.Left, new Vector2(8, 0), new Vector2(42, 42), Theme.Gold);
        economy.CoinsText = ui.Label(coins, "CoinsText", "0", 28f, Anchor.Right, new Vector2(-16, 0), new Vector2(116, 48), Theme.Text, TextAlign.MiddleRight);
        var diamonds = ui.Panel(wallet, "Diamonds", Anchor.Right, Vector2.Zero, new Vector2(150, 56), Theme.Shade, 28f).Transform;
        ui.Icon(diamonds, "Icon", Shape.Diamond, Anchor.Left, new Vector2(8, 0), new Vector2(42, 42), Theme.Diamond);
        economy.DiamondsText = ui.Label(diamonds, "DiamondsText", "0", 28f, Anchor.Right, new Vector2(-16, 0), new Vector2(86, 48), Theme.Text, TextAlign.MiddleRight);

        ui.Button(hud, "Pause", string.Empty, Anchor.TopRight, new Vector2(-20, 18), new Vector2(76, 76), Theme.Neutral, helper.PauseBtnPressed, Shape.Pause);

        var mapName = environment?.Name ?? "Desert";
        ui.Label(hud, "LevelTitle", $"{mapName.ToUpperInvariant()} · LEVEL {Constants.LEVEL_NUMBER}", 28f, Anchor.Top, new Vector2(0, 30), new Vector2(420, 44), Theme.Text);
    }
}

/// <summary>Pause and P, Escape or the gamepad's start button; with --debug, F5 completes, F6 fails and F7 hits the train.</summary>
public sealed class GameplayKeys : Component
{
    public bool Debug;

    protected override void Update()
    {
        var input = Game.Input;
        var helper = UIHelper.Instance;
        if (helper is null)
        {
            return;
        }

        var pause = input.GetKeyDown(Key.P) || input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.Start);
        if (pause && !Constants.IS_LEVEL_COMPLETED && !Constants.IS_LEVEL_FAILED)
        {
            if (helper.pausePopup is { ActiveSelf: true })
            {
                helper.Resume();
            }
            else if (Game.Clock.TimeScale > 0f)
            {
                helper.PauseBtnPressed();
            }
        }

        if (!Debug)
        {
            return;
        }

        if (input.GetKeyDown(Key.F5))
        {
            helper.levelCompleteFunction();
        }
        else if (input.GetKeyDown(Key.F6))
        {
            helper.levelFailFunction();
        }
        else if (input.GetKeyDown(Key.F7))
        {
            Health.Instance?.DecreaseHealth();
        }
    }
}
