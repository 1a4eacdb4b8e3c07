using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.Classic;

/// <summary>Shows a padlock on a level button while the button cannot be pressed.</summary>
public sealed class LockBadge : Component
{
    public GameObject? Badge { get; set; }

    private Button? _button;

    protected override void Start() => _button = GetComponent<Button>();

    protected override void Update()
    {
        if (Badge is not null && _button is not null && Badge.ActiveSelf == _button.Interactable)
        {
            Badge.SetActive(!_button.Interactable);
        }
    }
}
