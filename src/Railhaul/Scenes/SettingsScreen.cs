using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.Settings;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>The settings panel's behaviour: pages, showing the options in force, and closing back to where it opened.</summary>
public sealed class SettingsScreen : Component
{
    public readonly List<Button> tabs = new();
    public readonly List<GameObject> pages = new();

    /// <summary>Each writes the options (or the scene's volumes) into the widgets that show them.</summary>
    public readonly List<Action<PlayerOptions>> refreshers = new();

    public Button? CloseButton { get; set; }

    /// <summary>The full-screen panel this shows and hides.</summary>
    public GameObject? Panel { get; set; }

    /// <summary>Closes on Escape by itself; where a scene's own screen closes panels on Escape, it stays off.</summary>
    public bool CloseOnCancel { get; set; }

    private GameObject? _returnTo;
    private GameObject? _reopen;
    private bool _listening;
    private bool _focusTab;

    /// <summary>The page shown, 0 to 3: audio, display, gameplay, controls.</summary>
    public int Page { get; private set; }

    public bool IsOpen => Panel is { ActiveSelf: true };

    /// <summary>Shows the panel; <paramref name="returnTo"/> (the pause panel) is hidden meanwhile and shown again on close.</summary>
    public void Open(GameObject? returnTo = null)
    {
        _returnTo = returnTo;
        returnTo?.SetActive(false);
        Panel?.SetActive(true);
        Refresh();
        _focusTab = true;
    }

    public void Close()
    {
        Panel?.SetActive(false);
        Game.Ui.Focus(null);
        _focusTab = false;

        // Shown again after this frame's updates, so the key that closed the settings does not also act on that panel.
        _reopen = _returnTo;
        _returnTo = null;
    }

    public void ShowPage(int index)
    {
        Page = Math.Clamp(index, 0, pages.Count - 1);
        for (var i = 0; i < pages.Count; i++)
        {
            pages[i].SetActive(i == Page);
            var image = tabs[i].GetComponent<Image>()!;
            image.Color = i == Page ? Theme.Primary : Theme.Neutral;
            image.OutlineColor = image.Color.Scale(0.6f);
        }
    }

    /// <summary>Applies a change to the options in force, which saves it, and shows the result.</summary>
    public void Change(Func<PlayerOptions, PlayerOptions> change)
    {
        if (Game.Registry.Get<OptionsManager>() is not { } options)
        {
            return;
        }

        options.Set(change(options.Options));
        Refresh();
    }

    /// <summary>Shows the options in force in every row.</summary>
    public void Refresh()
    {
        var options = Game.Registry.Get<OptionsManager>()?.Options ?? new PlayerOptions();
        foreach (var refresh in refreshers)
        {
            refresh(options);
        }
    }

    protected override void Start()
    {
        if (CloseOnCancel)
        {
            Game.Ui.Cancel += OnCancel;
            _listening = true;
        }

        Refresh();
    }

    protected override void LateUpdate()
    {
        if (_reopen is { } back)
        {
            _reopen = null;
            if (!back.IsDestroyed)
            {
                back.SetActive(true);
            }
        }

        // The keyboard starts on the page's tab; set after this frame's updates, which may still clear the focus.
        if (_focusTab && IsOpen)
        {
            _focusTab = false;
            Game.Ui.Focus(tabs.Count > Page ? tabs[Page] : null);
        }
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            Game.Ui.Cancel -= OnCancel;
        }
    }

    private void OnCancel()
    {
        if (IsOpen)
        {
            Close();
        }
    }
}
