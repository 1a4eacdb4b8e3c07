using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Play;

namespace Railhaul.Settings;

/// <summary>
/// Holds the player's options for the whole run: applies them to the screen, the UI and the bindings, saves every
/// change to options.json, and pauses or mutes the game when the window loses the focus.
/// </summary>
public sealed class OptionsManager : Component
{
    private bool? _focused;
    private bool _mutedForFocus;
    private float _volumeBeforeMute = 1f;
    private bool _importing;

    /// <summary>The options in force.</summary>
    public PlayerOptions Options { get; private set; } = new();

    /// <summary>Where changes are saved; null keeps them for this run only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Raised after the options changed and were applied.</summary>
    public event Action? Changed;

    /// <summary>Loads options.json from the data folder (if the game has one), applies it, and keeps it across scene loads.</summary>
    public static OptionsManager Install(Game game)
    {
        var go = game.CreateObject("Options");
        go.KeepAcrossLoads();
        var manager = go.AddComponent<OptionsManager>();
        var path = game.Services.Folders?.OptionsFile;
        manager.FilePath = path;
        var options = path is null ? new PlayerOptions() : PlayerOptionsFile.Load(path, game.Log);
        manager.Options = options;
        manager.ApplyDisplay(null, options);
        manager.ImportBindings(options);
        game.Input.Bindings.Changed += manager.OnBindingsChanged;
        return manager;
    }

    protected override void Awake() => Game.Registry.Add(this);

    protected override void OnDestroy() => Game.Input.Bindings.Changed -= OnBindingsChanged;

    /// <summary>
    /// F11: between a window and borderless full screen, kept like a choice on the settings screen. It goes by the
    /// screen as it is, since a run started with --fullscreen shows a mode the options do not hold.
    /// </summary>
    public void ToggleFullscreen()
    {
        var screen = Game.Services.Screen;
        var next = screen.Mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
        screen.SetWindowMode(next);
        Set(Options with { WindowMode = next });
    }

    /// <summary>Makes <paramref name="next"/> the options in force: applies what differs, then saves.</summary>
    public void Set(PlayerOptions next)
    {
        next = next with { UiScale = PlayerOptions.ClampUiScale(next.UiScale), FrameCap = PlayerOptions.NearestFrameCap(next.FrameCap) };
        var previous = Options;
        Options = next;
        ApplyDisplay(previous, next);
        if (_mutedForFocus && !next.MuteOnFocusLoss)
        {
            Unmute();
        }

        if (!ReferenceEquals(previous.Bindings, next.Bindings) && !_importing)
        {
            ImportBindings(next);
        }

        if (FilePath is not null)
        {
            PlayerOptionsFile.Save(FilePath, next, Game.Log);
        }

        Changed?.Invoke();
    }

    protected override void Update()
    {
        var focused = Game.Services.Screen.IsFocused;

        // The first look only sets the baseline: a window that never had the focus (a test display) is not a loss.
        if (_focused is not { } was)
        {
            _focused = focused;
            return;
        }

        if (focused == was)
        {
            return;
        }

        _focused = focused;
        if (!focused)
        {
            if (Options.PauseOnFocusLoss && Game.Registry.Get<LevelFlow>() is { Exists: true } helper && helper.PauseIfRunning())
            {
                Game.Log.Log("Options: the window lost the focus; level paused");
            }

            if (Options.MuteOnFocusLoss && !_mutedForFocus)
            {
                _volumeBeforeMute = Game.Mixer.MasterVolume;
                Game.Mixer.MasterVolume = 0f;
                _mutedForFocus = true;
            }
        }
        else
        {
            Unmute();
        }
    }

    private void Unmute()
    {
        if (_mutedForFocus)
        {
            _mutedForFocus = false;
            Game.Mixer.MasterVolume = _volumeBeforeMute;
        }
    }

    private void ApplyDisplay(PlayerOptions? previous, PlayerOptions next)
    {
        var screen = Game.Services.Screen;
        if (previous is null || previous.Size != next.Size)
        {
            screen.SetResolution(next.Size);
        }

        if (previous is null || previous.WindowMode != next.WindowMode)
        {
            screen.SetWindowMode(next.WindowMode);
        }

        if (previous is null || previous.FrameCap != next.FrameCap)
        {
            screen.SetFrameCap(next.FrameCap);
        }

        if (previous is null || previous.VSync != next.VSync)
        {
            screen.SetVSync(next.VSync);
        }

        Game.Ui.UiScale = next.UiScale;
    }

    private void ImportBindings(PlayerOptions options)
    {
        _importing = true;
        try
        {
            foreach (var problem in Game.Input.Bindings.Import(options.Bindings))
            {
                Game.Log.Log("Options: bindings: " + problem);
            }
        }
        finally
        {
            _importing = false;
        }
    }

    private void OnBindingsChanged()
    {
        if (_importing)
        {
            return;
        }

        _importing = true;
        try
        {
            Set(Options with { Bindings = new Dictionary<string, string[]>(Game.Input.Bindings.Export(), StringComparer.Ordinal) });
        }
        finally
        {
            _importing = false;
        }
    }
}
