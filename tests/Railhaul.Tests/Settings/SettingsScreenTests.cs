/*
 * Follows the player's options from the file to the running game and back: display, interface
 * scale, volumes, focus behaviour, bindings and signal shapes. A test starts a game over a
 * temporary data folder, acts through clicks, keys or OptionsManager, then checks the live state
 * and often the saved file as well. Starting a second game over the same folder stands for the
 * next run. The focus tests flip IsFocused on the test screen and let frames pass so the game can
 * react.
 */
using Railhaul.Content;
using Railhaul.Platform.Input;
using Railhaul.Platform.Services;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.Scenes;
using Railhaul.Settings;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Settings;

public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// One folder per test case, shared by all games that the case starts; that sharing is what
    /// lets a second game see what the first one saved.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "railhaul-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsScreenTests() => Directory.CreateDirectory(_data);

    private string OptionsPath => Path.Combine(_data, "options.json");

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Options must be on disk before the game starts, since they are read then. With null the file
    /// is left as it is, so a later start in the same test picks up earlier saves.
    /// </summary>
    private TestGame Start(string scene, string? options = null)
    {
        if (options is not null)
        {
            File.WriteAllText(OptionsPath, options);
        }

        return TestGame.Start(scene, dataDir: _data);
    }

    /// <summary>
    /// Goes through the main menu as a player would, so the options are already loaded when the
    /// level is built.
    /// </summary>
    private TestGame Level(string? options = null, int environment = 1, int level = 1)
    {
        return Start("MainMenu", options).OpenLevel(environment, level);
    }

    /// <summary>
    /// The cast gives access to the test screen, whose focus can be set by hand; it throws if the
    /// game runs on another kind.
    /// </summary>
    private static FixedScreen Screen(TestGame game) => (FixedScreen)game.Game.Services.Screen;

    /// <summary>
    /// A toggle shows its state in the text of its "Label" child, so reading that checks what the
    /// player sees and not just the stored value.
    /// </summary>
    private static string ToggleText(TestGame game, string name) =>
        game.Get<Button>(name).Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Reads the file afresh, independent of the running game, with a log that is thrown away. A
    /// missing file would read as the defaults.
    /// </summary>
    private PlayerOptions Saved() => PlayerOptionsFile.Load(OptionsPath, new MemoryLog());

    [Fact]
    public void Saved_options_reach_the_screen_and_the_interface_at_start()
    {
        var game = Start("MainMenu", """{ "WindowMode": "Borderless", "Resolution": "1600x900", "UiScale": 0.8, "FrameCap": 144, "VSync": false }""");
        var screen = Screen(game);

        Assert.Equal(WindowMode.Borderless, screen.Mode);
        Assert.Equal((1600, 900), (screen.Width, screen.Height));
        Assert.Equal(144, screen.FrameCap);
        Assert.False(screen.VSync);
        Assert.Equal(0.8f, game.Game.Ui.UiScale, 3);

        // The canvas fits 1600x900 (1.25 of the reference) and then takes the player's 0.8 on top.
        var canvas = game.Get<Canvas>("Canvas");
        Assert.Equal(1.25f * 0.8f, canvas.ScaleFactor, 3);
    }

    [Fact]
    public void The_main_menu_settings_change_the_display_at_once_and_keep_it_for_the_next_run()
    {
        var game = Start("MainMenu");
        game.Click("Settings");
        Assert.True(game.IsShown("SettingsPanel"));
        Assert.True(game.IsShown("SettingsPageAudio"));

        game.Click("SettingsTabDisplay");
        Assert.False(game.IsShown("SettingsPageAudio"));
        // One step on each control from the defaults: 60 to 120, on to off, 1280x720 to 1366x768,
        // windowed to full screen and 100 % to 95 %.
        game.Click("FrameCapNext");
        game.Click("VSyncToggle");
        game.Click("ResolutionNext");
        game.Click("WindowModeNext");
        game.Click("UiScalePrev");

        var screen = Screen(game);
        Assert.Equal(120, screen.FrameCap);
        Assert.False(screen.VSync);
        Assert.Equal((1366, 768), (screen.Width, screen.Height));
        Assert.Equal(WindowMode.Fullscreen, screen.Mode);
        Assert.Equal(0.95f, game.Game.Ui.UiScale, 3);
        Assert.Equal("120 FPS", game.Text("FrameCapValue"));
        Assert.Equal("OFF", ToggleText(game, "VSyncToggle"));
        Assert.Equal("95 %", game.Text("UiScaleValue"));

        // The panel is still open, so each change must have been written when it was made and not
        // on closing.
        var saved = Saved();
        Assert.Equal(120, saved.FrameCap);
        Assert.False(saved.VSync);
        Assert.Equal("1366x768", saved.Resolution);
        Assert.Equal(WindowMode.Fullscreen, saved.WindowMode);
        Assert.Equal(0.95f, saved.UiScale, 3);

        // A second game on the same folder, with no options written in between, must start from
        // what the first one saved.
        var again = TestGame.Start("MainMenu", dataDir: _data);
        Assert.Equal(120, Screen(again).FrameCap);
        Assert.Equal(0.95f, again.Game.Ui.UiScale, 3);
    }

    [Fact]
    public void F11_switches_full_screen_and_keeps_it_as_the_settings_screen_shows_it()
    {
        var game = Start("MainMenu");
        var screen = Screen(game);

        game.Press(Key.F11);
        // From a window F11 goes to borderless, not to the exclusive mode that the next step on
        // the settings page gives.
        Assert.Equal(WindowMode.Borderless, screen.Mode);
        Assert.Equal(WindowMode.Borderless, Saved().WindowMode);
        game.Click("Settings");
        game.Click("SettingsTabDisplay");
        Assert.Equal("BORDERLESS", game.Text("WindowModeValue"));

        game.Press(Key.F11);
        Assert.Equal(WindowMode.Windowed, screen.Mode);
        Assert.Equal(WindowMode.Windowed, Saved().WindowMode);
    }

    [Fact]
    public void F11_in_a_run_started_full_screen_goes_back_to_a_window()
    {
        var game = Start("MainMenu");
        var screen = Screen(game);
        // Set on the screen itself, not through the settings. F11 must then lead back to a window,
        // as it does from borderless, and not on to borderless.
        screen.SetWindowMode(WindowMode.Fullscreen);

        game.Press(Key.F11);

        Assert.Equal(WindowMode.Windowed, screen.Mode);
        Assert.Equal(WindowMode.Windowed, Saved().WindowMode);
    }

    /// <summary>
    /// The counts exceed the steps available, so a choice that wrapped around would end elsewhere.
    /// The frame cap needs three steps from 60, by way of 120 and 144, to reach unlimited, and the
    /// scale needs five from 100 % to 75 %.
    /// </summary>
    [Theory]
    [InlineData("FrameCapNext", 6, "UNLIMITED")]
    [InlineData("FrameCapPrev", 6, "30 FPS")]
    [InlineData("UiScaleNext", 2, "100 %")]
    [InlineData("UiScalePrev", 12, "75 %")]
    [InlineData("ResolutionNext", 9, "1920 × 1080")]
    [InlineData("ResolutionPrev", 9, "1024 × 576")]
    public void Stepping_stops_at_the_ends_of_a_choice(string button, int presses, string shown)
    {
        var game = Start("Settings");
        game.Click("SettingsTabDisplay");
        for (var i = 0; i < presses; i++)
        {
            game.Click(button);
        }

        // The text beside a pair of buttons shares their stem: "FrameCapNext" and "FrameCapPrev"
        // both lead to "FrameCapValue".
        Assert.Equal(shown, game.Text(button.Replace("Next", "Value", StringComparison.Ordinal).Replace("Prev", "Value", StringComparison.Ordinal)));
    }

    [Fact]
    public void Escape_closes_the_settings_on_the_main_menu_without_asking_to_exit()
    {
        var game = Start("MainMenu");
        game.Click("Settings");

        // Escape on the bare menu may ask about leaving, so the open settings have to use up the
        // press themselves.
        game.Press(Key.Escape);

        Assert.False(game.IsShown("SettingsPanel"));
        Assert.False(game.IsShown("ExitPanel"));
    }

    [Fact]
    public void The_keyboard_moves_between_pages_and_changes_a_choice()
    {
        var game = Start("Settings");
        Assert.True(game.IsShown("SettingsPanel"));

        // An arrow only moves the selection along the tabs; the page changes when Enter activates
        // the selected one.
        game.Press(Key.Right);
        game.Press(Key.Enter);
        Assert.True(game.IsShown("SettingsPageDisplay"));
        Assert.False(game.IsShown("SettingsPageAudio"));

        game.Press(Key.Right);
        game.Press(Key.Enter);
        Assert.True(game.IsShown("SettingsPageGameplay"));

        // Down from the tabs reaches the first row of the page: the pause option, on by default.
        game.Press(Key.Down);
        Assert.Equal("ON", ToggleText(game, "PauseOnFocusLossToggle"));
        game.Press(Key.Enter);
        Assert.Equal("OFF", ToggleText(game, "PauseOnFocusLossToggle"));
        // The manager's options and the file are checked apart, as a toggle could update one
        // without the other.
        Assert.False(game.Registered<OptionsManager>()!.Options.PauseOnFocusLoss);
        Assert.False(Saved().PauseOnFocusLoss);
    }

    [Fact]
    public void The_pause_panel_opens_the_settings_and_escape_comes_back_to_it_still_paused()
    {
        var game = Level();
        game.Click("Pause");
        game.Click("PauseSettings");
        Assert.True(game.IsShown("SettingsPanel"));
        Assert.False(game.IsShown("PausePanel"));

        game.Press(Key.Escape);

        Assert.False(game.IsShown("SettingsPanel"));
        Assert.True(game.IsShown("PausePanel"));
        // Opening and closing the settings must not touch the clock; it runs again only after
        // Resume.
        Assert.Equal(0f, game.Game.Clock.TimeScale);

        game.Click("PauseSettings");
        // The close button has to lead to the same place as Escape did.
        game.Click("SettingsClose");
        Assert.True(game.IsShown("PausePanel"));
        game.Click("Resume");
        Assert.Equal(1f, game.Game.Clock.TimeScale);
    }

    [Fact]
    public void The_volume_sliders_of_the_pause_settings_store_the_volumes_as_the_menu_does()
    {
        var game = Level();
        game.Click("Pause");
        game.Click("PauseSettings");

        // A drag lands near the requested fraction, not exactly on it, hence the ranges below.
        game.Drag("MusicSlider", 0.4f);
        game.Drag("SoundSlider", 0.6f);

        Assert.InRange(game.Store.GetFloat("Music"), 0.35f, 0.45f);
        Assert.InRange(game.Store.GetFloat("Sounds"), 0.55f, 0.65f);
        // The music source plays at a twentieth of the stored value, so 0.4 on the slider gives
        // 0.02, while sounds use their value directly. Comparing with the store instead of 0.4
        // keeps the drag's inaccuracy out of it.
        Assert.Equal(game.Store.GetFloat("Music") * 0.05f, game.Registered<SoundManager>()!.AudioSourceMusic!.Volume, 4);
        Assert.Equal(game.Store.GetFloat("Sounds"), game.Registered<SoundManager>()!.AudioSourceSounds!.Volume);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_focus_in_a_level_opens_the_pause_panel_when_asked_to(bool option, bool paused)
    {
        // With two dollar signs, single braces are literal JSON and double ones hold the inserted
        // value.
        var game = Level($$"""{ "PauseOnFocusLoss": {{(option ? "true" : "false")}} }""");
        game.Step(1f);

        Screen(game).IsFocused = false;
        game.Frames(2);

        Assert.Equal(paused, game.IsShown("PausePanel"));
        Assert.Equal(paused ? 0f : 1f, game.Game.Clock.TimeScale);

        // Coming back does not resume by itself: the player does, from the panel.
        Screen(game).IsFocused = true;
        game.Frames(2);
        Assert.Equal(paused, game.IsShown("PausePanel"));
    }

    [Fact]
    public void Losing_the_focus_after_a_level_failed_shows_no_pause_over_the_fail_panel()
    {
        var game = Level();
        // Ends the level directly through LevelFlow, without having to drive the train into a
        // failure.
        game.Registered<LevelFlow>()!.FailLevel();
        game.Frames(2);
        Assert.True(game.IsShown("FailPanel"));

        Screen(game).IsFocused = false;
        game.Frames(2);

        // Pausing on focus loss is on by default, so it is the finished level that must hold the
        // panel back.
        Assert.False(game.IsShown("PausePanel"));
    }

    [Fact]
    public void Losing_the_focus_in_the_menus_freezes_nothing()
    {
        var game = Start("MainMenu");
        Screen(game).IsFocused = false;
        game.Frames(2);

        // With the default options only a level reacts to lost focus: the menu keeps its clock
        // running, asks nothing and stays audible.
        Assert.Equal(1f, game.Game.Clock.TimeScale);
        Assert.False(game.IsShown("ExitPanel"));
        Assert.Equal(1f, game.Game.Mixer.MasterVolume);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.7f)]
    public void Mute_on_focus_loss_silences_the_mixer_until_the_focus_returns(bool option, float whileAway)
    {
        var game = Start("MainMenu", $$"""{ "MuteOnFocusLoss": {{(option ? "true" : "false")}} }""");
        // A volume other than 1 shows that the value from before the mute is brought back, not
        // simply full volume.
        game.Game.Mixer.MasterVolume = 0.7f;
        game.Frames(1);

        Screen(game).IsFocused = false;
        game.Frames(2);
        Assert.Equal(whileAway, game.Game.Mixer.MasterVolume);

        Screen(game).IsFocused = true;
        game.Frames(2);
        Assert.Equal(0.7f, game.Game.Mixer.MasterVolume);
    }

    [Fact]
    public void Turning_mute_off_while_away_brings_the_sound_back()
    {
        var game = Start("MainMenu", """{ "MuteOnFocusLoss": true }""");
        Screen(game).IsFocused = false;
        game.Frames(2);
        Assert.Equal(0f, game.Game.Mixer.MasterVolume);

        var options = game.Registered<OptionsManager>()!;
        // The game is still out of focus, and no frame runs before the assert, so Set itself must
        // lift the mute.
        options.Set(options.Options with { MuteOnFocusLoss = false });

        Assert.Equal(1f, game.Game.Mixer.MasterVolume);
    }

    [Fact]
    public void Saved_bindings_are_imported_and_a_rebind_is_written_back()
    {
        // Pause has a custom key, Depart is not mentioned, and "Warp" is not a known action.
        var game = Start("MainMenu", """{ "Bindings": { "Pause": ["Key:F9"], "Warp": ["Key:W"] } }""");
        var bindings = game.Input.Bindings;

        Assert.Equal(["Key:F9"], bindings.Tokens(DrivingActions.Pause));
        // An action absent from the file keeps its defaults, so a file may list just some of them.
        Assert.Equal(bindings.DefaultTokens(DrivingActions.Depart), bindings.Tokens(DrivingActions.Depart));
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Options: bindings: ", StringComparison.Ordinal) && l.Contains("Warp", StringComparison.Ordinal));

        // Rebinding alone must cause the save: nothing else is called and no frame passes before
        // the file is read.
        bindings.Rebind(DrivingActions.Camera, 0, "Key:V");

        var saved = Saved();
        Assert.Equal("Key:V", saved.Bindings[DrivingActions.Camera][0]);
        Assert.Equal(["Key:F9"], saved.Bindings[DrivingActions.Pause]);
        // The unknown action was reported at load and is not carried into the new file, while the
        // custom Pause key is.
        Assert.False(saved.Bindings.ContainsKey("Warp"));

        var again = TestGame.Start("MainMenu", dataDir: _data);
        Assert.Equal("Key:V", again.Input.Bindings.Tokens(DrivingActions.Camera)[0]);
    }

    [Fact]
    public void Signal_lamps_carry_shapes_only_while_the_option_is_on()
    {
        // Picks the first level with signals from the content instead of naming one, so the test
        // survives changes to the level list; it throws if no level has any.
        var level = ContentLibrary.Default.Levels.First(l => l.Track.Signals.Length > 0);
        var game = Level(environment: level.EnvironmentNumber, level: level.Level);
        var stop = game.Object("StopShape");
        var go = game.Object("GoShape");
        // Each shape hangs under its own lamp, the stop shape on the red one and the go shape on
        // the green one.
        Assert.Equal(stop.Transform.Parent, game.Object("RedLight").Transform);
        Assert.Equal(go.Transform.Parent, game.Object("GreenLight").Transform);
        Assert.False(stop.ActiveSelf);
        Assert.False(go.ActiveSelf);

        var options = game.Registered<OptionsManager>()!;
        options.Set(options.Options with { ColourBlindSignals = true });
        // Shapes in a level that is already running must follow the option at once, with no frame
        // in between.
        Assert.True(stop.ActiveSelf);
        Assert.True(go.ActiveSelf);

        // A level built with the option on shows them from the start.
        var again = Level(environment: level.EnvironmentNumber, level: level.Level);
        // No options were passed to this second start, so the setting can only have come from the
        // file written by Set.
        Assert.True(again.Object("StopShape").ActiveSelf);
        Assert.True(again.Object("GoShape").ActiveSelf);
    }
}
