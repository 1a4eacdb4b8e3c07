/*
 * Exercises the train garage from the player's side: browsing, buying, upgrading, the shortage
 * panels with their videos, the turntable, and the ways in and out of the scene. Most tests call
 * Garage, which fills a save store before the scene starts, then click or press keys and check the
 * screen against the store. Expected names, prices and statistics come from the default content
 * library, so most content changes carry over by themselves, while a few tests pin literal
 * numbers. Positions are zero-based, whereas train numbers and item keys such as "Item (1)" count
 * from one.
 */
using Railhaul.Content;
using Railhaul.Menus;
using Railhaul.Platform.Input;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Storage;
using Railhaul.Platform.UI;
using Railhaul.Scenes;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Menus;

public class GarageTests
{
    /// <summary>
    /// Sorted by number so that the position here matches the manager's ShownIndex. ShowOnly
    /// depends on that order, and the first entry must be the train a new player owns.
    /// </summary>
    private static readonly TrainDefinition[] Trains = ContentLibrary.Default.Trains.OrderBy(t => t.Number).ToArray();
    private static readonly UpgradeRule Upgrade = ContentLibrary.Default.Upgrade;

    /// <summary>
    /// The order matches the statistic numbers 0 to 3 used by the key test further down, so a new
    /// entry has to go into both places at the same position.
    /// </summary>
    private static readonly string[] StatisticKeys = ["EnginePower", "Control", "Acceleration", "Speed"];
    /// <summary>
    /// These are the object names in the scene, so the spelling has to match the scene letter for
    /// letter.
    /// </summary>
    private static readonly string[] Buttons = ["PowerBtn", "ControlBtn", "AccelrationBtn", "SpeedBtn"];

    /// <summary>
    /// Everything is written before the scene starts, because the garage reads the store as it
    /// opens. The extra action runs last and may therefore replace the balances as well as add
    /// keys.
    /// </summary>
    private static TestGame Garage(int coins = 100, int diamonds = 50, Action<SaveStore>? more = null)
    {
        var store = new SaveStore();
        store.SetInt(Constants.SAVEKEY_COINS, coins);
        store.SetInt(Constants.SAVEKEY_DIAMONDS, diamonds);
        more?.Invoke(store);
        return TestGame.Start(TrainSelectionScene.Name, store);
    }

    /// <summary>
    /// Checks that the manager, the progress, the labels and the models agree on one train.
    /// Position 1, for instance, means label "2", and the models of all other trains must be
    /// hidden.
    /// </summary>
    private static void ShowOnly(TestGame game, int index)
    {
        Assert.Equal(index, game.Registered<ItemManager>()!.ShownIndex);
        Assert.Equal(Trains[index].Item, game.Progress.ItemKey);
        Assert.Equal((index + 1).ToString(), game.Text("TrainNo"));
        Assert.Equal(Trains[index].Name.ToUpperInvariant(), game.Text("TrainName"));
        Assert.Equal(Trains[index].Price.ToString(), game.Text("PriceText"));
        foreach (var train in Trains)
        {
            Assert.Equal(train == Trains[index], game.IsShown(train.Item));
        }
    }

    [Fact]
    public void First_run_owns_the_first_train_and_writes_its_starting_statistics()
    {
        // Starts without a prepared store, unlike Garage, so the 100 coins, the 50 diamonds and
        // the ownership mark below must come from the game itself.
        var game = TestGame.Start(TrainSelectionScene.Name);
        var first = Trains[0];

        Assert.Equal(1, game.Store.GetInt("Item (1)"));
        ShowOnly(game, 0);
        Assert.Equal(first.Statistics.Power, game.Store.GetFloat("EnginePowerItem (1)"));
        Assert.Equal(first.Statistics.Control, game.Store.GetFloat("ControlItem (1)"));
        Assert.Equal(first.Statistics.Accelaration, game.Store.GetFloat("AccelerationItem (1)"));
        Assert.Equal(first.Statistics.Speed, game.Store.GetFloat("SpeedItem (1)"));
        // Statistics are written when a train is shown, not for the whole list at once, so the
        // second train has none yet.
        Assert.False(game.Store.HasKey("EnginePowerItem (2)"));
        Assert.Equal(first.Statistics.Power, game.Get<Image>("Power").FillAmount);

        Assert.True(game.IsShown("NextBtn"));
        Assert.All(Buttons, b => Assert.True(game.IsShown(b)));
        Assert.False(game.IsShown("BuyBtn"));
        Assert.False(game.IsShown("Lock"));
        Assert.False(game.IsShown("PriceBox"));
        Assert.Equal("100", game.Text("CoinsText"));
        Assert.Equal("50", game.Text("DiamondsText"));
        Assert.Equal(new[] { "ItemManager" }, game.Analytics.Screens);
        // The type is checked as well as the value, because a number stored as another type would
        // not be the same save entry.
        Assert.All(new[] { "EnginePower", "Control", "Acceleration", "Speed" }, s => Assert.Equal(SaveValueType.Float, game.Store.TypeOf(s + "Item (1)")));
    }

    [Fact]
    public void A_train_not_owned_shows_its_price_and_lock_and_its_statistics_without_upgrades()
    {
        var game = Garage();
        game.Click("NextArrow");

        ShowOnly(game, 1);
        // Pins the price as a plain number, so a change to this train's price in the content has
        // to be made here on purpose too.
        Assert.Equal(3000, Trains[1].Price);
        Assert.True(game.IsShown("BuyBtn"));
        Assert.True(game.IsShown("Lock"));
        Assert.True(game.IsShown("PriceBox"));
        Assert.False(game.IsShown("NextBtn"));
        Assert.All(Buttons, b => Assert.False(game.IsShown(b)));
        Assert.Equal(Trains[1].Statistics.Power, game.Get<Image>("Power").FillAmount);
    }

    /// <summary>
    /// The rows are the exact price, one coin short, and 750 over. Having exactly the price is
    /// enough and leaves a balance of zero.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(750, true)]
    public void Buying_takes_the_price_when_the_coins_reach_it(int coinsOverPrice, bool bought)
    {
        var price = Trains[1].Price;
        var game = Garage(coins: price + coinsOverPrice);
        game.Click("NextArrow");

        game.Click("BuyBtn");

        // A refused purchase leaves the coins untouched: at a price of 3000, 2999 coins stay 2999,
        // while 3750 become 750.
        var left = bought ? coinsOverPrice : price + coinsOverPrice;
        Assert.Equal(left, game.Store.GetInt(Constants.SAVEKEY_COINS));
        Assert.Equal(left.ToString(), game.Text("CoinsText"));
        Assert.Equal(bought ? 1 : 0, game.Store.GetInt("Item (2)"));
        Assert.Equal(!bought, game.IsShown("NotEnoughCoins"));
        Assert.Equal(!bought, game.IsShown("BuyBtn"));
        Assert.Equal(!bought, game.IsShown("Lock"));
        Assert.Equal(bought, game.IsShown("NextBtn"));
        Assert.All(Buttons, b => Assert.Equal(bought, game.IsShown(b)));
    }

    [Fact]
    public void The_not_enough_coins_panel_closes_and_the_garage_goes_on()
    {
        var game = Garage(coins: 10);
        game.Click("NextArrow");
        game.Click("BuyBtn");
        Assert.True(game.IsShown("NotEnoughCoins"));

        // While the message is up, browsing keys do nothing.
        game.Press(Key.D);
        // The key press was swallowed rather than queued: after the panel closes, one press moves
        // one train on, from 1 to 2.
        Assert.Equal(1, game.Registered<ItemManager>()!.ShownIndex);

        game.Click("NotEnoughCoinsOk");
        Assert.False(game.IsShown("NotEnoughCoins"));
        game.Press(Key.D);
        Assert.Equal(2, game.Registered<ItemManager>()!.ShownIndex);
    }

    [Theory]
    [InlineData("NotEnoughCoins", "CoinsRewardPopUp", 110, 0)]
    [InlineData("NotEnoughDiamonds", "DiamondsRewardPopUp", 10, 5)]
    public void A_shortage_panel_offers_a_video_that_pays_and_the_garage_goes_on(string shortage, string thanks, int coins, int diamonds)
    {
        var game = Garage(coins: 10, diamonds: 0);
        game.Click("NextArrow");
        // Each shortage needs a different train. The buy button exists only on a train not yet
        // owned, while the upgrade buttons exist only on an owned one, so the diamond case steps
        // back to the first train.
        game.Click(shortage == "NotEnoughCoins" ? "BuyBtn" : "PreviousArrow");
        if (shortage == "NotEnoughDiamonds")
        {
            game.Click("PowerBtn");
        }

        Assert.True(game.IsShown(shortage));
        game.Click(shortage + "Video");

        Assert.False(game.IsShown(shortage));
        Assert.True(game.IsShown(thanks));
        // The video adds 100 coins or 5 diamonds to the starting 10 and 0, and leaves the other
        // currency alone.
        Assert.Equal((coins, diamonds), (game.Wallet.Coins, game.Wallet.Diamonds));
        Assert.Equal((coins.ToString(), diamonds.ToString()), (game.Text("CoinsText"), game.Text("DiamondsText")));

        // The thank-you holds the garage like the shortage did, until it is closed.
        var shown = game.Registered<ItemManager>()!.ShownIndex;
        game.Press(Key.D);
        Assert.Equal(shown, game.Registered<ItemManager>()!.ShownIndex);
        game.Click(thanks + "Ok");
        Assert.False(game.IsShown(thanks));
        game.Press(Key.D);
        Assert.Equal(shown + 1, game.Registered<ItemManager>()!.ShownIndex);
    }

    [Theory]
    [InlineData("NotEnoughCoins")]
    [InlineData("NotEnoughDiamonds")]
    public void On_a_phone_without_a_video_the_notice_shows_and_nothing_is_paid(string shortage)
    {
        var store = new SaveStore();
        store.SetInt(Constants.SAVEKEY_COINS, 10);
        store.SetInt(Constants.SAVEKEY_DIAMONDS, 0);
        // The platform is passed explicitly because on this one the test has no video to show,
        // whereas the default platform in the test above pays out.
        var game = TestGame.Start(TrainSelectionScene.Name, store, Platform.Services.PlatformKind.Android);
        game.Click(shortage == "NotEnoughCoins" ? "NextArrow" : "PowerBtn");
        if (shortage == "NotEnoughCoins")
        {
            game.Click("BuyBtn");
        }

        game.Click(shortage + "Video");

        Assert.True(game.IsShown("NotAvailableAdPopUp"));
        // The offer stays open under the notice, so the player is not left without it when the
        // video fails to appear.
        Assert.True(game.IsShown(shortage));
        Assert.Equal((10, 0), (game.Wallet.Coins, game.Wallet.Diamonds));

        // Escape closes the notice and the offer under it before it leaves the garage.
        game.Press(Key.Escape);
        Assert.False(game.IsShown("NotAvailableAdPopUp"));
        Assert.False(game.IsShown(shortage));
        Assert.Equal(TrainSelectionScene.Name, game.SceneName);
    }

    /// <summary>
    /// With a cost of 5, a balance of 5 buys one upgrade, 4 buys none, and 12 buys two and leaves
    /// 2. The press after those must be refused.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(4, 0)]
    [InlineData(12, 2)]
    public void An_upgrade_needs_the_full_diamond_cost(int diamonds, int upgrades)
    {
        // The rows are worked out for this cost, so a change to the upgrade rule fails here first,
        // with a clear cause.
        Assert.Equal(5, Upgrade.Diamonds);
        var game = Garage(diamonds: diamonds);
        var start = Trains[0].Statistics.Power;

        for (var i = 0; i < upgrades; i++)
        {
            game.Click("PowerBtn");
            Assert.False(game.IsShown("NotEnoughDiamonds"));
        }

        game.Click("PowerBtn");

        Assert.True(game.IsShown("NotEnoughDiamonds"));
        Assert.Equal(diamonds - (upgrades * Upgrade.Diamonds), game.Store.GetInt(Constants.SAVEKEY_DIAMONDS));
        Assert.Equal((diamonds - (upgrades * Upgrade.Diamonds)).ToString(), game.Text("DiamondsText"));
        var expected = start;
        for (var i = 0; i < upgrades; i++)
        {
            // Rounded to hundredths after each step, not once at the end, because the stored value
            // is compared for exact equality and must have gone through the same arithmetic.
            expected = (float)Math.Round((double)expected + Upgrade.Step, 2);
        }

        Assert.Equal(expected, game.Store.GetFloat("EnginePowerItem (1)"));
        // Upgrading one statistic must leave its neighbours at their starting values.
        Assert.Equal(start, game.Store.GetFloat("ControlItem (1)"));
    }

    [Fact]
    public void A_statistic_from_a_half_fills_on_the_fifth_upgrade_and_then_costs_nothing()
    {
        // Each press adds a tenth and costs 5 diamonds, so five presses go from 0.5 to 1.0 and
        // leave 25 of the 50.
        var game = Garage(diamonds: 50, more: s => s.SetFloat("SpeedItem (1)", 0.5f));
        var percentages = new List<string>();

        for (var i = 0; i < 5; i++)
        {
            // Checked before each press, so a button that disappears too early is reported with
            // the number of the press.
            Assert.True(game.IsShown("SpeedBtn"), $"the button went before press {i + 1}");
            game.Click("SpeedBtn");
            percentages.Add(game.Text("SpeedPercentage"));
        }

        Assert.Equal(new[] { "60", "70", "80", "90", "100" }, percentages);
        Assert.False(game.IsShown("SpeedBtn"));
        Assert.Equal(1f, game.Get<Image>("Speed").FillAmount);
        // Kept on the hundredths: five steps from 0.5 end on 1.0 itself, not a float's width past it.
        var stored = game.Store.GetFloat("SpeedItem (1)");
        Assert.Equal(1f, stored);
        Assert.Equal(25, game.Store.GetInt(Constants.SAVEKEY_DIAMONDS));

        // Pressing once more (the button is gone, so straight to the manager) charges nothing and adds nothing.
        game.Registered<ItemManager>()!.UpgradeSpeed();
        // A full statistic is turned down before the balance is looked at, so there is neither a
        // charge nor a shortage message.
        Assert.Equal(25, game.Store.GetInt(Constants.SAVEKEY_DIAMONDS));
        Assert.Equal(stored, game.Store.GetFloat("SpeedItem (1)"));
        Assert.False(game.IsShown("NotEnoughDiamonds"));
    }

    /// <summary>
    /// The text is rounded to the nearest whole number: 0.456 is 45.6 percent and shows 46, and
    /// tiny float errors around 0.3 and 0.8 vanish. From 1 upwards the bar is full and the button
    /// goes.
    /// </summary>
    [Theory]
    [InlineData(0.3f, "30", true)]
    [InlineData(0.30000007f, "30", true)]
    [InlineData(0.8000001f, "80", true)]
    [InlineData(0.5f, "50", true)]
    [InlineData(0.456f, "46", true)]
    [InlineData(0f, "0", true)]
    [InlineData(1f, "100", false)]
    [InlineData(1.25f, "100", false)]
    public void A_stored_statistic_shows_as_its_bar_and_the_nearest_whole_percentage(float stored, string text, bool button)
    {
        var game = Garage(more: s => s.SetFloat("ControlItem (1)", stored));

        Assert.Equal(Math.Clamp(stored, 0f, 1f), game.Get<Image>("Control").FillAmount);
        Assert.Equal(text, game.Text("ControlPercentage"));
        Assert.Equal(button, game.IsShown("ControlBtn"));
        // Showing a statistic must not tidy it up in the store: even 1.25, drawn as a full bar,
        // stays 1.25 there.
        Assert.Equal(stored, game.Store.GetFloat("ControlItem (1)"));
    }

    [Fact]
    public void Previous_and_next_wrap_round_with_arrows_keys_and_gamepad()
    {
        var game = Garage();
        var last = Trains.Length - 1;

        game.Click("PreviousArrow");
        ShowOnly(game, last);
        game.Click("NextArrow");
        ShowOnly(game, 0);

        game.Press(Key.A);
        ShowOnly(game, last);
        game.Press(Key.D);
        ShowOnly(game, 0);
        game.Press(Key.E);
        ShowOnly(game, 1);
        game.Press(Key.Q);
        ShowOnly(game, 0);

        // The shoulder button is held for two frames but moves on by one train only, so it acts on
        // the press and not on each frame it is down.
        game.Input.SetButton(GamepadButton.RightShoulder, true);
        game.Frames(2);
        game.Input.SetButton(GamepadButton.RightShoulder, false);
        game.Frames(1);
        ShowOnly(game, 1);
    }

    [Theory]
    [InlineData(0, "EnginePower")]
    [InlineData(1, "Control")]
    [InlineData(2, "Acceleration")]
    [InlineData(3, "Speed")]
    public void Statistics_are_stored_under_the_key_text_followed_by_the_item_key(int statistic, string keyText)
    {
        var game = Garage();
        // Moving to the second train is what writes its keys, although it is not owned.
        game.Click("NextArrow");

        var key = keyText + "Item (2)";
        // Ties the literal in the row to the shared table and the library's item key, so a renamed
        // key cannot slip through and orphan values in existing saves.
        Assert.Equal(StatisticKeys[statistic] + Trains[1].Item, key);
        Assert.True(game.Store.HasKey(key), $"{key} was not written");
        var s = Trains[1].Statistics;
        // Must stay in the order of the statistic numbers in the rows above, since the row's
        // number picks the value.
        float[] starts = [s.Power, s.Control, s.Accelaration, s.Speed];
        Assert.Equal(starts[statistic], game.Store.GetFloat(key));
        Assert.Equal(SaveValueType.Float, game.Store.TypeOf(key));
        // Exactly one entry may start with the statistic's text and end in "(2)", which catches a
        // second copy written under a slightly different key.
        Assert.Single(game.Store.Entries, e => e.Key.StartsWith(keyText, StringComparison.Ordinal) && e.Key.EndsWith("(2)", StringComparison.Ordinal));
    }

    [Fact]
    public void Statistics_once_written_are_kept_on_the_next_visit()
    {
        // Only one of the third train's statistics is stored beforehand. It must survive, while
        // the missing ones are filled in, so each key is checked on its own.
        var game = Garage(more: s => s.SetFloat("EnginePowerItem (3)", 0.8f));
        game.Click("NextArrow");
        game.Click("NextArrow");

        Assert.Equal(0.8f, game.Store.GetFloat("EnginePowerItem (3)"));
        Assert.Equal(Trains[2].Statistics.Speed, game.Store.GetFloat("SpeedItem (3)"));
    }

    [Fact]
    public void Every_train_is_a_model_on_the_turntable_dressed_in_its_item_material()
    {
        var game = Garage();
        var turntable = game.Object("Turntable").Transform;

        Assert.Equal(Trains.Length, game.Registered<ItemManager>()!.Items.Length);
        foreach (var train in Trains)
        {
            var item = game.Object(train.Item);
            Assert.Same(turntable, item.Transform.Parent);
            var body = item.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
            Assert.Equal(train.Item, body.Material!.Name);
            Assert.Equal(train.Colours.Body, body.Material.Color);
            // Compares references, so this holds only if Locomotive hands out the same meshes on
            // repeated calls for a train instead of building new ones.
            Assert.Same(TrainModels.Locomotive(train).Paint, body.Mesh);
            var details = item.Transform.Find("Details")!.GameObject.GetComponent<MeshRenderer>()!;
            Assert.Same(TrainModels.Locomotive(train).Details, details.Mesh);
        }
    }

    [Fact]
    public void The_stand_turns_on_unscaled_time_and_the_camera_backs_off_for_long_trains()
    {
        var game = Garage();
        var stage = game.Get<GarageStage>("GarageStage");
        // Gives the camera a second to settle before its distance is taken as the reference.
        game.Step(1f);
        var near = stage.Distance;

        // Stops scaled time for the rest of the test, so both the turning and the later camera
        // movement have to run on unscaled time.
        game.Game.Clock.TimeScale = 0f;
        var before = stage.Angle;
        game.Step(2f);
        // Two seconds must turn the stand by twice its speed, within one degree. The absolute
        // value accepts either direction.
        Assert.Equal(2f * stage.DegreesPerSecond, MathF.Abs(stage.Angle - before), 1f);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, game.Object("Turntable").Transform.LocalRotation);

        // Stepping back from the first train wraps round to the last one, which is the long model
        // the camera has to make room for.
        game.Click("PreviousArrow");
        game.Step(3f);
        Assert.True(stage.Distance > near + 5f, $"distance {stage.Distance} for the long hauler, {near} for the shunter");
    }

    [Fact]
    public void Back_home_and_escape_leave_the_garage_but_escape_closes_a_panel_first()
    {
        // With no diamonds, a single press on an upgrade brings up the shortage panel that the
        // first Escape has to close.
        var game = Garage(diamonds: 0);
        game.Click("PowerBtn");
        Assert.True(game.IsShown("NotEnoughDiamonds"));

        game.Press(Key.Escape);
        Assert.False(game.IsShown("NotEnoughDiamonds"));
        Assert.Equal(TrainSelectionScene.Name, game.SceneName);

        // With no panel left, the same key now leaves for the main menu.
        game.Press(Key.Escape);
        Assert.Equal("MainMenu", game.SceneName);

        game.Click("Garage");
        Assert.Equal(TrainSelectionScene.Name, game.SceneName);
        game.Click("BackBtn");
        Assert.Equal("MainMenu", game.SceneName);
    }

    [Fact]
    public void Play_goes_on_to_level_selection()
    {
        var game = Garage();
        Stand(game, "LevelSelection");

        game.Click("NextBtn");

        Assert.Equal("LevelSelection", game.SceneName);
    }

    // Until the level-selection screen is in the build, a blank scene of that name stands in for it.
    private static void Stand(TestGame game, string scene)
    {
        // A scene already registered under the name is kept, so the blank one is used only where
        // it is needed.
        if (!game.Game.Scenes.Contains(scene))
        {
            game.Game.Scenes.Register(scene, _ => { });
        }
    }

    /// <summary>
    /// The same train number is set in both rows. Coming from level selection, number 4 opens at
    /// position 3; coming from the main menu it is ignored and the first train is shown.
    /// </summary>
    [Theory]
    [InlineData("LevelSelection", 4, 3)]
    [InlineData("MainMenu", 4, 0)]
    public void The_garage_opens_on_the_required_train_only_from_the_level_briefing(string from, int trainNumber, int shown)
    {
        var game = TestGame.Start("MainMenu");
        Stand(game, from);

        game.Game.Scenes.LoadScene(from);
        // Lets the change of scene take effect, so that the garage is really entered from this
        // scene and not straight from the start-up menu.
        game.Frames(2);
        game.Progress.Train = trainNumber;
        game.Game.Scenes.LoadScene(TrainSelectionScene.Name);
        game.Frames(2);

        ShowOnly(game, shown);
    }
}
