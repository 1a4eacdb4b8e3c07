/*
 * Draws the stored experience as a fill bar: Start writes 0 where no value is stored, then
 * CurrentXp sets the bar. Nothing here watches the store, so code that raises the value must call
 * CurrentXp again.
 */
using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.State;

/// <summary>The experience bar: levels unlocked by play, full at thirty.</summary>
public sealed class UserExperience : Component
{
    public Image? FillBar { get; set; }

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

        // The float divisor keeps the fraction: 15 gives 0.5.
        FillBar.FillAmount = Game.Store.GetInt(Constants.SAVEKEY_USEREXPERIENCE) / 30.0f;
        Game.Log.Log(Format.General(FillBar.FillAmount));
    }
}
