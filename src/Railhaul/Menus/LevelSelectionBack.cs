using Railhaul.Platform.Engine;

namespace Railhaul.Menus;

/// <summary>Escape or the gamepad's back button leaves the level selection the way its back button does.</summary>
public sealed class LevelSelectionBack : Component
{
    protected override void Start() => Game.Ui.Cancel += OnCancel;

    protected override void OnDestroy() => Game.Ui.Cancel -= OnCancel;

    private void OnCancel() => Game.Registry.Get<LevelSelectionManager>()?.BackBtnPressed();
}
