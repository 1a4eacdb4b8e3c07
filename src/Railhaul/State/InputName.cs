using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.State;

/// <summary>Shows the player's name and stores what the player types.</summary>
public sealed class InputName : Component
{
    public TextField? PlayerNameInputField { get; set; }
    public Text? PlayerNameTxt { get; set; }

    protected override void Start()
    {
        if (PlayerNameTxt is not null)
        {
            PlayerNameTxt.Value = Game.Store.HasKey(Constants.SAVEKEY_USERNAME) ? Game.Store.GetString(Constants.SAVEKEY_USERNAME) : "PLAYER";
        }
    }

    /// <summary>Stores the entry field's text; the argument is ignored, as the field's own text is what counts.</summary>
    public void SaveUsername(string username)
    {
        var text = PlayerNameInputField?.Text ?? string.Empty;
        if (PlayerNameTxt is not null)
        {
            PlayerNameTxt.Value = text;
        }

        Game.Store.SetString(Constants.SAVEKEY_USERNAME, text);
    }
}
