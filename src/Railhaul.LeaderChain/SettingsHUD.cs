/*
 * Draws the panel anew on each GUI pass and writes every choice straight into the leader, keeping
 * no copy of its own. Each row takes the leader's present value, draws it and hands back the value
 * to store, so a change made elsewhere shows up by itself. The order of the calls is the order of
 * the rows on screen.
 */
using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Gui;
using Railhaul.Platform.UI;

namespace Railhaul.LeaderChain;

/// <summary>The local example's settings panel: the chain's rules and tuning, changed while playing.</summary>
public sealed class SettingsHUD : Component
{
    /// <summary>
    /// Shared by the count box, buttons and sliders. In an area 190 wide it leaves about 75 for the
    /// value printed beside a button.
    /// </summary>
    private const float Width = 115f;

    /// <summary>
    /// While this is null the panel draws nothing.
    /// </summary>
    public TandorLeader? Leader { get; set; }

    protected override void OnGui(ImmediateGui gui)
    {
        if (Leader is null)
        {
            return;
        }

        var input = Game.Input;
        gui.Box(new Rect(4f, 4f, 200f, 452f));
        gui.BeginArea(new Rect(10f, 10f, 190f, gui.ScreenHeight - 20f));
        GuiKit.LayoutBox(gui, "Following : " + Leader.Followers.Count.ToString(CultureInfo.InvariantCulture) + "/" + Leader.MaxFollowers.ToString(CultureInfo.InvariantCulture), Width);
        Gap(gui);
        gui.BeginHorizontal();
        if (gui.LayoutButton("Bond Type :", Width))
        {
            Leader.Type = Leader.Type == bondType.constant ? bondType.delayed : bondType.constant;
        }

        gui.LayoutLabel(Leader.Type.ToString());
        gui.EndHorizontal();
        Gap(gui);
        if (gui.LayoutButton("Clear Followers", Width))
        {
            // Breaking is switched on for the length of RemoveAll and is off afterwards, whatever
            // it was before; the row below then shows False in the same pass.
            Leader.FollowersCanBreak = true;
            if (Leader.Followers.Count > 0)
            {
                Leader.RemoveAll();
            }

            Leader.FollowersCanBreak = false;
        }

        Gap(gui);
        Leader.FollowersCanBreak = Flag(gui, "Followers Break :", Leader.FollowersCanBreak);
        Leader.CanBreakFollowers = Flag(gui, "User Can Break :", Leader.CanBreakFollowers);
        Leader.FollowersCanBond = Flag(gui, "Followers Bond :", Leader.FollowersCanBond);
        Leader.FollowersBreakWithParent = Flag(gui, "Mass Breaking :", Leader.FollowersBreakWithParent);
        // Rounding up gives whole speeds: a slider at 0.2 sets 1, and only the very left end gives
        // 0.
        Leader.MoveSpeed = Slider(gui, input, "Move Speed : ", Leader.MoveSpeed, 0f, 10f, MathF.Ceiling);

        // Up to 300 degrees a second in tenths: whole steps would jump from the gentle default straight to twice it.
        Leader.TurnSpeed = Slider(gui, input, "Turn Speed : ", Leader.TurnSpeed, 0f, 3f, static v => MathF.Round(v, 1));
        // Kept exactly as the slider gives it, with no steps; the label still shows two decimals
        // at most.
        Leader.BondDistance = Slider(gui, input, "Bond Distace : ", Leader.BondDistance, 1.5f, 5f, static v => v);
        Leader.BondDamping = Slider(gui, input, "Bond Damping : ", Leader.BondDamping, 1f, 5f, MathF.Ceiling);
        gui.EndArea();
    }

    /// <summary>
    /// Returns the value flipped if the button was pressed, else unchanged. The flip comes before
    /// the label, so the new state shows at once.
    /// </summary>
    private static bool Flag(ImmediateGui gui, string label, bool value)
    {
        gui.BeginHorizontal();
        if (gui.LayoutButton(label, Width))
        {
            value = !value;
        }

        gui.LayoutLabel(value ? "True" : "False");
        gui.EndHorizontal();
        Gap(gui);
        return value;
    }

    // The value is rounded only when the slider moves it, so a setting made elsewhere stands as it was made.
    private static float Slider(ImmediateGui gui, Platform.Input.InputState input, string label, float value, float min, float max, Func<float, float> round)
    {
        // Printed before the slider is read, so a moved value appears in the text on the next
        // pass.
        gui.LayoutLabel(label + value.ToString("0.##", CultureInfo.InvariantCulture));
        var moved = GuiKit.HorizontalSlider(gui, input, value, min, max, Width);
        Gap(gui);
        // An untouched slider hands back the very same number, so exact comparison is enough: a
        // speed of 2.5 stays 2.5, where rounding it on each pass would make it 3.
        return moved == value ? value : round(moved);
    }

    private static void Gap(ImmediateGui gui) => gui.Space(5f);
}
