/*
 * Drives the main menu through a running game: a test starts one with TestGame, clicks, types,
 * drags or presses keys, then reads panels, labels, wallet, store, opened addresses or sound
 * counters. Each test starts its own game, and the volume test hands its store to a second one to
 * see what was kept. Expected amounts build on the opening balance of a new store, 100 coins and
 * 50 diamonds. Results of a click are read straight after it, but a scene change is given frames
 * to happen first.
 */
using Railhaul.Menus;
using Railhaul.Platform.Input;
using Railhaul.Platform.Services;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Menus;

public class MainMenuTests
{
    /// <summary>
    /// Each address is different, so a list of opened addresses tells exactly which setting a
    /// button read.
    /// </summary>
    private static readonly GameSettings Links = new()
    {
        RateUsAndroid = "https://store.example/android/rate",
        RateUsIos = "https://store.example/ios/rate",
        MoreAppsAndroid = "https://store.example/android/more",
        MoreAppsIos = "https://store.example/ios/more",
        LinkButtonUrl = "https://railhaul.example/follow",
    };

    /// <summary>
    /// From the opening 100 coins and 50 diamonds, a watched video adds either 100 coins or 5
    /// diamonds and leaves the other currency alone. That gives the rows 200 and 50, or 100 and 55.
    /// </summary>
    [Theory]
    [InlineData("Coins", 200, 50)]
    [InlineData("Diamonds", 100, 55)]
    public void The_wallet_pills_offer_a_video_for_coins_or_diamonds_and_pay_it_once_watched(string kind, int coins, int diamonds)
    {
        var game = TestGame.Start("MainMenu");

        game.Click(kind + "Add");
        Assert.True(game.IsShown(kind + "PopUp"));
        game.Click(kind + "PopUpWatch");

        Assert.False(game.IsShown(kind + "PopUp"));
        Assert.True(game.IsShown(kind + "RewardPopUp"));
        Assert.Equal((coins, diamonds), (game.Wallet.Coins, game.Wallet.Diamonds));
        // The labels must already match before the reward pop-up is confirmed, so payment does not
        // wait for the OK button.
        Assert.Equal((coins.ToString(System.Globalization.CultureInfo.InvariantCulture), diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture)), (game.Text("CoinsText"), game.Text("DiamondsText")));
        game.Click(kind + "RewardPopUpOk");
        Assert.False(game.IsShown(kind + "RewardPopUp"));

        // Second round: closing the offer without watching must leave the totals of the first
        // round as they were.
        game.Click(kind + "Add");
        game.Click(kind + "PopUpClose");
        Assert.False(game.IsShown(kind + "PopUp"));
        Assert.Equal((coins, diamonds), (game.Wallet.Coins, game.Wallet.Diamonds));
    }

    [Fact]
    public void The_game_opens_on_the_splash_and_moves_to_the_menu_by_itself()
    {
        var game = TestGame.Start(GameApp.FirstScene);
        // Nothing is clicked here; the splash has to move on by itself within the 3 second limit.
        // The extra frame after it lets the new scene run before its objects are inspected.
        game.StepUntil(() => game.SceneName == "MainMenu", 3f);
        game.Frames(1);

        // The registry must hand out the very component that sits in the loaded scene, not another
        // instance of the same type.
        Assert.Same(game.Registered<MainMenuManager>(), game.Get<MainMenuManager>("MainMenuManager"));
        Assert.Equal(new[] { "MainMenu" }, game.Analytics.Screens);
        Assert.True(game.App.ScreenKeptOn);
        Assert.True(game.Registered<SoundManager>()!.AudioSourceMusic!.IsPlaying);
    }

    /// <summary>
    /// Desktop has no links of its own and is expected to use the Android pair; only the iPhone row
    /// differs.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Desktop, "https://store.example/android/rate", "https://store.example/android/more")]
    [InlineData(PlatformKind.Android, "https://store.example/android/rate", "https://store.example/android/more")]
    [InlineData(PlatformKind.IPhone, "https://store.example/ios/rate", "https://store.example/ios/more")]
    public void Rate_and_more_apps_open_the_links_of_the_platform(PlatformKind platform, string rate, string more)
    {
        var game = TestGame.Start("MainMenu", platform: platform, settings: Links);

        game.Click("Rate");
        game.Click("MoreApps");

        Assert.Equal(new[] { rate, more }, game.Urls.Opened);
        // Pressing Rate only opens the address; it must not leave a RateUs entry in the save.
        Assert.False(game.Store.HasKey("RateUs"));
    }

    [Fact]
    public void The_link_button_pays_ten_coins_on_every_press()
    {
        var game = TestGame.Start("MainMenu", settings: Links);

        game.Click("Link");
        game.Click("Link");
        game.Click("Link");

        // 100 to begin with plus 3 presses of 10 makes 130, in the store as well as on the label.
        // There is no once-only limit on the payment.
        Assert.Equal(130, game.Store.GetInt("Total Coins"));
        Assert.Equal("130", game.Text("CoinsText"));
        Assert.Equal(Enumerable.Repeat("https://railhaul.example/follow", 3), game.Urls.Opened);
    }

    [Fact]
    public void Play_opens_level_selection()
    {
        var game = TestGame.Start("MainMenu");

        game.Click("Play");
        game.Frames(2);

        Assert.Equal("LevelSelection", game.SceneName);
    }

    [Fact]
    public void A_scene_not_in_the_build_is_logged_and_the_menu_stays_usable()
    {
        var game = TestGame.Start("MainMenu", settings: Links);
        // The name is replaced after the menu has started, so this relies on the manager reading
        // it at the moment Play is pressed.
        game.Registered<MainMenuManager>()!.OnPlayLoadLevel = "Nowhere";

        game.Click("Play");
        game.Frames(2);

        Assert.Equal("MainMenu", game.SceneName);
        Assert.Contains(game.Log.Lines, l => l.Contains("no scene \"Nowhere\" is in the build"));
        // A failed load must not leave the menu blocked, so another button is pressed and has to
        // do its work.
        game.Click("Rate");
        Assert.Single(game.Urls.Opened);
    }

    [Fact]
    public void Exit_asks_first_and_quits_only_on_yes()
    {
        var game = TestGame.Start("MainMenu");

        // The first round answers No and must leave the game running; the second shows the
        // question can be asked again and that Yes is what requests the quit.
        game.Click("Exit");
        Assert.True(game.IsShown("ExitPanel"));
        game.Click("ExitNo");
        Assert.False(game.IsShown("ExitPanel"));
        Assert.False(game.App.QuitRequested);

        game.Click("Exit");
        game.Click("ExitYes");
        Assert.True(game.App.QuitRequested);
    }

    [Fact]
    public void An_open_panel_blocks_the_buttons_behind_it()
    {
        var game = TestGame.Start("MainMenu", settings: Links);
        game.Click("Exit");

        // The link button lies under the panel's shade: the press lands on the shade.
        var link = game.Get<Railhaul.Platform.UI.RectTransform>("Link").ScreenRect.Center;
        // Pressing by position rather than by name lets whatever is on top at that point take the
        // press. One frame down and one frame up make a complete press.
        game.Input.SetPointer(link, true);
        game.Frames(1);
        game.Input.SetPointer(link, false);
        game.Frames(1);

        Assert.Empty(game.Urls.Opened);
        // Still the opening balance; a press that got through would have made it 110.
        Assert.Equal(100, game.Store.GetInt("Total Coins"));
    }

    [Fact]
    public void Escape_opens_the_exit_question_and_closes_it_again()
    {
        var game = TestGame.Start("MainMenu");

        game.Press(Key.Escape);
        Assert.True(game.IsShown("ExitPanel"));
        game.Press(Key.Escape);
        Assert.False(game.IsShown("ExitPanel"));
    }

    [Fact]
    public void Keyboard_alone_can_reach_and_press_a_button()
    {
        var game = TestGame.Start("MainMenu", settings: Links);

        game.Click("Exit");
        game.Press(Key.Tab);
        var focused = game.Game.Ui.Focused!.Name;
        // With the panel open, Tab must land on one of its two buttons and not on the menu behind.
        // Which one comes first is left open, so the test tabs once more if it is on Yes.
        Assert.Contains(focused, new[] { "ExitYes", "ExitNo" });
        if (focused == "ExitYes")
        {
            game.Press(Key.Tab);
        }

        // Focus has to be on ExitNo by now, because Enter on ExitYes would request a quit and fail
        // the last assert.
        game.Press(Key.Enter);
        Assert.False(game.IsShown("ExitPanel"));
        Assert.False(game.App.QuitRequested);
    }

    [Fact]
    public void Every_button_clicks_audibly()
    {
        var game = TestGame.Start("MainMenu", settings: Links);
        var effects = game.Registered<SoundManager>()!.AudioSourceSounds!;

        // The order matters: each panel is opened, then closed, before a button outside it is
        // pressed, and Play comes last because it leaves the menu.
        foreach (var name in new[] { "Rate", "MoreApps", "Link", "Settings", "SettingsClose", "Exit", "ExitNo", "EditName", "NameCancel", "Play" })
        {
            // Read anew for each button, so two sounds for one click fail just as none does.
            var before = effects.PlayCount;
            game.Click(name);
            Assert.True(effects.PlayCount == before + 1, $"{name} made no click sound");
        }
    }

    [Fact]
    public void Volume_sliders_store_their_setting_and_the_next_menu_reads_it()
    {
        var game = TestGame.Start("MainMenu");
        game.Click("Settings");

        game.Drag("MusicSlider", 0.25f);
        game.Drag("SoundSlider", 0.5f);

        var music = game.Store.GetFloat("Music");
        var sounds = game.Store.GetFloat("Sounds");
        // A drag lands only near the requested fraction, so the range is loose here, and the
        // stored values themselves are then compared exactly.
        Assert.InRange(music, 0.2f, 0.3f);
        Assert.InRange(sounds, 0.45f, 0.55f);
        Assert.Equal(music, game.Registered<SoundManager>()!.AudioSourceMusic!.Volume);

        // A new run on the same store: its sliders and channels start where the player left them.
        var next = TestGame.Start("MainMenu", game.Store).Registered<SoundManager>()!;
        Assert.Equal((music, sounds), (next.Music!.Value, next.Sounds!.Value));
        Assert.Equal((music, sounds), (next.AudioSourceMusic!.Volume, next.AudioSourceSounds!.Volume));
    }

    [Fact]
    public void The_player_name_is_edited_in_its_panel_and_stored()
    {
        var game = TestGame.Start("MainMenu");
        Assert.Equal("PLAYER", game.Text("PlayerName"));
        // The label shows PLAYER as a default while the store has no entry under the key of the
        // same name, so showing the default must not write it.
        Assert.False(game.Store.HasKey("PLAYER"));

        game.Click("EditName");
        game.Type("Ada");
        game.Click("NameSave");

        Assert.Equal("Ada", game.Store.GetString("PLAYER"));
        Assert.Equal("Ada", game.Text("PlayerName"));
        Assert.False(game.IsShown("NamePanel"));
    }
}
