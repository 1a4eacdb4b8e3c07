using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.State;

/// <summary>Shows the player's name and stores what the player types.</summary>
public sealed class InputName : Component
{
    public TextField? playerNameInputField;
    public Text? playerNameTxt;

    protected override void Start()
    {
        if (playerNameTxt is not null)
        {
            playerNameTxt.Value = Game.Store.HasKey(Constants.SAVEKEY_USERNAME) ? Game.Store.GetString(Constants.SAVEKEY_USERNAME) : "PLAYER";
        }
    }

    /// <summary>Stores the entry field's text; the argument is ignored, as the field's own text is what counts.</summary>
    public void SaveUsername(string username)
    {
        var text = playerNameInputField?.Text ?? string.Empty;
        if (playerNameTxt is not null)
        {
            playerNameTxt.Value = text;
        }

        Game.Store.SetString(Constants.SAVEKEY_USERNAME, text);
    }
}
