using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;

namespace Railhaul.Menus;

/// <summary>
/// The garage's keys: D, E, Page Down or the right shoulder show the next train; A, Q, Page Up or the left shoulder
/// the previous one. Escape (or the pad's east button) steps back out of the shop, closes an open shortage panel,
/// or else leaves the garage.
/// </summary>
public sealed class GarageScreen : Component
{
    public ItemManager? Manager { get; set; }

    /// <summary>The shop the shortage panels open.</summary>
    public ShopAccess? Shop { get; set; }

    /// <summary>The panels a watched video (or one not ready) shows over the garage.</summary>
    public List<GameObject> Notices { get; } = new();

    /// <summary>True while the not-enough-coins or not-enough-diamonds panel, a video's notice, or the shop is open.</summary>
    public bool PanelOpen => Manager is { } m && (m.NotEnoughCoins is { ActiveSelf: true } || m.NotEnoughDiamonds is { ActiveSelf: true } || Shop is { IsOpen: true } || Notices.Exists(static n => n.ActiveSelf));

    /// <summary>Swaps the shortage panel for the shop; closing the shop leaves the player on the same train.</summary>
    public void OpenShop()
    {
        ClosePanels();
        Shop?.Open();
    }

    protected override void Start() => Game.Ui.Cancel += OnCancel;

    protected override void OnDestroy() => Game.Ui.Cancel -= OnCancel;

    public void ClosePanels()
    {
        Manager?.NotEnoughCoins?.SetActive(false);
        Manager?.NotEnoughDiamonds?.SetActive(false);
        foreach (var notice in Notices)
        {
            notice.SetActive(false);
        }

        Game.Ui.Focus(null);
    }

    protected override void Update()
    {
        // Browsing under an open panel would change the train behind the message.
        if (Manager is null || PanelOpen)
        {
            return;
        }

        var input = Game.Input;
        if (input.GetKeyDown(Key.D) || input.GetKeyDown(Key.E) || input.GetKeyDown(Key.PageDown) || input.GetButtonDown(GamepadButton.RightShoulder))
        {
            Manager.NextItem();
        }
        else if (input.GetKeyDown(Key.A) || input.GetKeyDown(Key.Q) || input.GetKeyDown(Key.PageUp) || input.GetButtonDown(GamepadButton.LeftShoulder))
        {
            Manager.PreviousItem();
        }
    }

    private void OnCancel()
    {
        if (Shop is { IsOpen: true } shop)
        {
            shop.Back();
        }
        else if (PanelOpen)
        {
            ClosePanels();
        }
        else
        {
            Manager?.BackBtnPressed();
        }
    }
}
