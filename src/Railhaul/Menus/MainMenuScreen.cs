using Railhaul.Platform.Engine;

namespace Railhaul.Menus;

/// <summary>Opens and closes the main menu's panels; Escape closes the open panel or asks to exit.</summary>
public sealed class MainMenuScreen : Component
{
    public GameObject? SettingsPanel { get; set; }
    public GameObject? ExitPanel { get; set; }
    public GameObject? NamePanel { get; set; }

    /// <summary>Further panels closed with the others: the wheel, the daily rewards and their pop-ups.</summary>
    public readonly List<GameObject> Panels = new();

    protected override void Start()
    {
        Game.Ui.Cancel += OnCancel;
    }

    protected override void OnDestroy() => Game.Ui.Cancel -= OnCancel;

    public void Show(GameObject? panel)
    {
        CloseAll();
        panel?.SetActive(true);
    }

    public void CloseAll()
    {
        SettingsPanel?.SetActive(false);
        ExitPanel?.SetActive(false);
        NamePanel?.SetActive(false);
        foreach (var panel in Panels)
        {
            panel.SetActive(false);
        }

        Game.Ui.Focus(null);
    }

    private bool AnyOpen => SettingsPanel is { ActiveSelf: true } || ExitPanel is { ActiveSelf: true } || NamePanel is { ActiveSelf: true } || Panels.Exists(static p => p.ActiveSelf);

    private void OnCancel()
    {
        if (AnyOpen)
        {
            CloseAll();
        }
        else
        {
            Show(ExitPanel);
        }
    }
}
