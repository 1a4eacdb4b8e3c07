using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.State;

/// <summary>The experience bar: levels unlocked by play, full at thirty.</summary>
public sealed class UserExperience : Component
{
    public Image? FillBar;

    protected override void Start()
    {
        var store = Game.Store;
        if (!store.HasKey(Constants.SAVEKEY_USEREXPERIENCE))
        {
            store.SetInt(Constants.SAVEKEY_USEREXPERIENCE, 0);
        }
        CurrentXp();
        Game.Log.Log("XP = " + store.GetInt(Constants.SAVEKEY_USEREXPERIENCE).ToString(CultureInfo.InvariantCulture));
    }

    public void CurrentXp()
    {
        if (FillBar is null)
        {
            return;
        }

        FillBar.FillAmount = Game.Store.GetInt(Constants.SAVEKEY_USEREXPERIENCE) / 30.0f;
        Game.Log.Log(Format.General(FillBar.FillAmount));
    }
}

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
