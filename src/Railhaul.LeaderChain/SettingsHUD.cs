using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Gui;
using Railhaul.Platform.UI;

namespace Railhaul.LeaderChain;

/// <summary>The local example's settings panel: the chain's rules and tuning, changed while playing.</summary>
public sealed class SettingsHUD : Component
{
    private const float Width = 115f;

    public TandorLeader? leader;

    protected override void OnGui(ImmediateGui gui)
    {
        if (leader is null)
        {
            return;
        }

        var input = Game.Input;
        gui.Box(new Rect(4f, 4f, 200f, 452f));
        gui.BeginArea(new Rect(10f, 10f, 190f, gui.ScreenHeight - 20f));
        GuiKit.LayoutBox(gui, "Following : " + leader.followers.Count.ToString(CultureInfo.InvariantCulture) + "/" + leader.maxFollowers.ToString(CultureInfo.InvariantCulture), Width);
        Gap(gui);
        gui.BeginHorizontal();
        if (gui.LayoutButton("Bond Type :", Width))
        {
            leader.Type = leader.Type == bondType.constant ? bondType.delayed : bondType.constant;
        }

        gui.LayoutLabel(leader.Type.ToString());
        gui.EndHorizontal();
        Gap(gui);
        if (gui.LayoutButton("Clear Followers", Width))
        {
            leader.followersCanBreak = true;
            if (leader.followers.Count > 0)
            {
                leader.RemoveAll();
            }

            leader.followersCanBreak = false;
        }

        Gap(gui);
        leader.followersCanBreak = Flag(gui, "Followers Break :", leader.followersCanBreak);
        leader.canBreakFollowers = Flag(gui, "User Can Break :", leader.canBreakFollowers);
        leader.followersCanBond = Flag(gui, "Followers Bond :", leader.followersCanBond);
        leader.followersBreakWithParent = Flag(gui, "Mass Breaking :", leader.followersBreakWithParent);
        leader.moveSpeed = MathF.Ceiling(Slider(gui, input, "Move Speed : ", leader.moveSpeed, 0f, 10f));
        leader.turnSpeed = MathF.Ceiling(Slider(gui, input, "Turn Speed : ", leader.turnSpeed, 0f, 5f));
        leader.bondDistance = Slider(gui, input, "Bond Distace : ", leader.bondDistance, 1.5f, 5f);
        leader.bondDamping = MathF.Ceiling(Slider(gui, input, "Bond Damping : ", leader.bondDamping, 1f, 5f));
        gui.EndArea();
    }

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

    private static float Slider(ImmediateGui gui, Platform.Input.InputState input, string label, float value, float min, float max)
    {
        gui.LayoutLabel(label + value.ToString("0.##", CultureInfo.InvariantCulture));
        value = GuiKit.HorizontalSlider(gui, input, value, min, max, Width);
        Gap(gui);
        return value;
    }

    private static void Gap(ImmediateGui gui) => gui.Space(5f);
}
