/*
 * Builds the lucky wheel's window and wires its parts together; the spin logic itself lives in
 * LuckyWheelManager. One pass over the manager's prize list makes the painted slice, the trigger
 * zone and the mark of a prize, so the three stay in the same order. The needle's trigger meets
 * the zones as the wheel turns, and a relay matches zone names to flick the needle, play a tick or
 * light the glow. A finished video offer reaches the manager through the SpinEarned event. Both
 * windows are listed with the menu screen.
 */
using System.Numerics;
using Railhaul.Menus;
using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics2D;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>
/// The lucky wheel's window: eight painted slices on a turning wheel, each carrying a trigger zone named after its
/// prize, the needle with its trigger at the top, the spin and spin-video buttons, and the prize panel.
/// </summary>
internal static class LuckyWheelScreen
{
    /// <summary>The needle's trigger sits this far out from the centre, on a wheel of radius 1.</summary>
    private const float NeedleReach = 0.92f;

    /// <summary>
    /// The drawn diameter in layout units. The trigger zones do not use it: they are laid out on a
    /// wheel of radius 1, so changing this leaves the hit test as it is.
    /// </summary>
    private const float WheelSize = 440f;

    // Twelve degrees a fixed step against slices of 45: no slice slips past the needle's trigger unseen.
    private const float WheelSpeed = 600f;

    /// <summary>
    /// Matched to the prizes by index, wrapping round if there are more prizes than colours.
    /// </summary>
    private static readonly Color[] SliceColours =
    [
        Color.FromHex("#f29a2e"), Color.FromHex("#5d6b82"), Color.FromHex("#3b82c4"), Color.FromHex("#8e44ad"),
        Color.FromHex("#3fa34d"), Color.FromHex("#1f9bb5"), Color.FromHex("#5d6b82"), Color.FromHex("#d2463c"),
    ];

    public static GameObject Build(UiKit ui, Transform canvas, RewardedVideoManager offers, MainMenuScreen screen)
    {
        var game = ui.Game;
        var panel = ui.ModalPanel(canvas, "LuckyWheelPanel", new Vector2(940, 640), "LUCKY WHEEL", out var box);
        var manager = game.CreateObject("LuckyWheelManager").AddComponent<LuckyWheelManager>();

        var area = ui.Node(box, "WheelArea", Anchor.Center, new Vector2(-200, 30), new Vector2(WheelSize, WheelSize)).Transform;
        // Added before the rim and the wheel so that it lies behind them. It is 32 wider than the
        // rim, which leaves a ring of 16 showing all round once it is lit.
        var glow = ui.Icon(area, "JackpotGlow", Shape.Circle, Anchor.Center, Vector2.Zero, new Vector2(WheelSize + 56, WheelSize + 56), Theme.Gold.WithAlpha(0.45f));
        glow.GameObject.SetActive(false);
        ui.Icon(area, "Rim", Shape.Circle, Anchor.Center, Vector2.Zero, new Vector2(WheelSize + 24, WheelSize + 24), Theme.Ink);

        var wheel = ui.FillNode(area, "Wheel");

        // Half a slice round, so the needle starts over the middle of the first prize and not on an edge.
        wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f * MathF.Tau / LuckyWheelManager.Prizes.Count);
        var rotation = wheel.AddComponent<Rotator2D>();
        rotation.DegreesPerSecond = WheelSpeed;
        // The wheel rests until something switches the rotator on.
        rotation.Enabled = false;
        manager.Wheel = wheel;
        var art = wheel.AddComponent<LuckyWheelArt>();
        art.Wheel = wheel.Transform;
        // With a size of 440 this is about 136 from the centre, well inside the painted radius of
        // 220.
        art.MarkRadius = WheelSize * 0.31f;
        var sweep = 360f / LuckyWheelManager.Prizes.Count;
        for (var i = 0; i < LuckyWheelManager.Prizes.Count; i++)
        {
            var prize = LuckyWheelManager.Prizes[i];
            // The object bears the prize's zone name because the needle's relay tells zones apart
            // by name.
            var slice = ui.FillNode(wheel.Transform, prize.Zone);
            var pie = slice.AddComponent<Image>();
            pie.Shape = Shape.Circle;
            // An eighth of a disc with eight prizes. No turn is set on it here; the pie goes into
            // the art's list along with the wheel.
            pie.FillAmount = 1f / LuckyWheelManager.Prizes.Count;
            pie.Color = SliceColours[i % SliceColours.Length];
            pie.RaycastTarget = false;
            art.Slices.Add(pie);
            var zone = slice.AddComponent<PolygonCollider2D>();
            // Angles start at -90, the top of the wheel, since y grows downwards. With a sweep of
            // 45, prize 0 covers -90 to -45 and prize 3 covers 45 to 90. The wheel's starting turn
            // of -22.5 then brings the middle of prize 0, at -67.5, to the top.
            zone.Points = PolygonCollider2D.Sector(1f, -90f + (i * sweep), -90f + ((i + 1) * sweep), 8);
            zone.IsTrigger = true;
            art.Marks.Add(Mark(ui, wheel.Transform, prize));
        }

        var hub = ui.Icon(area, "Hub", Shape.Circle, Anchor.Center, Vector2.Zero, new Vector2(84, 84), Theme.Gold);
        ui.Icon(hub.Transform, "HubStar", Shape.Star, Anchor.Center, Vector2.Zero, new Vector2(52, 52), Theme.Primary);
        Needle(ui, area, glow.GameObject);

        var spin = ui.Button(box, "Spin", "SPIN", Anchor.Center, new Vector2(250, -40), new Vector2(300, 100), Theme.Primary, manager.OnClickSpin, Shape.Wheel, 44f);
        manager.SpinButton = spin;
        // Links the two managers: a spin earned by video is granted here, without the offers
        // knowing about the wheel.
        offers.SpinEarned += manager.GrantSpin;
        ui.Button(box, "SpinVideo", "WATCH VIDEO", Anchor.Center, new Vector2(250, 80), new Vector2(300, 76), Theme.Success, offers.SpinRewardedVideo, Shape.Play, 26f);
        ui.Label(box, "SpinHint", "A short video unlocks the spin.", 20f, Anchor.Center, new Vector2(250, 146), new Vector2(340, 32), Theme.MutedText);
        ui.Button(box, "WheelClose", string.Empty, Anchor.TopRight, new Vector2(-16, 16), new Vector2(60, 60), Theme.Neutral, screen.CloseAll, Shape.Cross);

        // The label is written straight into the manager's field. An out argument needs a
        // variable, so Reward has to stay a field and not become a property.
        manager.RewardPanel = RewardPanel(ui, canvas, out manager.Reward);
        screen.Panels.Add(panel);
        screen.Panels.Add(manager.RewardPanel);
        return panel;
    }

    // A slice's prize: its picture over its amount, or the try-again sign.
    private static RectTransform Mark(UiKit ui, Transform wheel, LuckyPrize prize)
    {
        // A child of the wheel and not of its slice, created at the centre; the suffix keeps its
        // name different from the zone's.
        var mark = ui.Node(wheel, prize.Zone + "Mark", Anchor.Center, Vector2.Zero, new Vector2(104, 92));
        var (shape, colour, label) = prize.Kind switch
        {
            LuckyPrizeKind.Coins => (Shape.Coin, Theme.Gold, Format.Integer(prize.Amount)),
            LuckyPrizeKind.Diamonds => (Shape.Diamond, Theme.Diamond, Format.Integer(prize.Amount)),
            _ => (Shape.Restart, Color.White, "TRY AGAIN"),
        };
        ui.Icon(mark.Transform, "Picture", shape, Anchor.Top, new Vector2(0, 4), new Vector2(48, 48), colour);
        // The words "TRY AGAIN" get a smaller type than the amounts, to fit the same width of 104.
        ui.Label(mark.Transform, "Amount", label, prize.Kind == LuckyPrizeKind.Nothing ? 17f : 26f, Anchor.Bottom, Vector2.Zero, new Vector2(104, 34));
        return mark.GetComponent<RectTransform>()!;
    }

    // The needle points down at the top of the wheel. It ticks as slice edges pass, and the top prize lights the rim.
    private static void Needle(UiKit ui, Transform area, GameObject glow)
    {
        var needle = ui.Icon(area, "Needle", Shape.Triangle, Anchor.Top, new Vector2(0, -30), new Vector2(48, 60), Color.White);
        needle.Rotation = 180f;
        // This is in the units of the trigger zones, with minus y pointing up, and puts the
        // trigger just inside the rim of the unit wheel.
        needle.GameObject.Transform.LocalPosition = new Vector3(0f, -NeedleReach, 0f);
        // Tiny on purpose: at 0.92 from the centre it spans about half a degree, so it touches two
        // neighbouring zones at once only right on their shared edge.
        needle.GameObject.AddComponent<CircleCollider2D>().Radius = 0.004f;
        needle.GameObject.AddComponent<NeedlePointer>();
        var flick = needle.GameObject.AddComponent<NeedleFlick>();
        flick.Needle = needle;
        var events = needle.GameObject.AddComponent<TriggerRelay>();
        // The top prize is picked by its place in the list, so reordering the prizes moves the
        // glow to another slice.
        events.Name = LuckyWheelManager.Prizes[3].Zone;
        events.CheckOthers = true;
        events.TriggerEvent.AddListener(flick.Flick);
        events.TriggerEvent.AddListener(() => glow.SetActive(true));
        events.TriggerExit.AddListener(() => glow.SetActive(false));
        events.TriggerEnterWrong.AddListener(flick.Flick);
        // The sound manager is looked up at the moment of the tick, and without one the needle
        // stays silent. Clip 0 belongs to the other zones; the top prize's zone lights the glow
        // instead.
        events.TriggerEnterWrong.AddListener(() => needle.GameObject.Game.Registry.Get<SoundManager>()?.PlayClip(0));
        // A second way to put the glow out, for when the needle is switched off while still inside
        // the top prize's zone.
        events.Disable.AddListener(() => glow.SetActive(false));
    }

    private static GameObject RewardPanel(UiKit ui, Transform canvas, out Text? reward)
    {
        var panel = ui.ModalPanel(canvas, "WheelRewardPanel", new Vector2(620, 340), "YOUR PRIZE", out var box);
        ui.Icon(box, "Icon", Shape.Gift, Anchor.Top, new Vector2(0, 92), new Vector2(76, 76), Theme.Gold);
        reward = ui.Label(box, "WheelReward", "NO PRIZE THIS TIME", 34f, Anchor.Top, new Vector2(0, 180), new Vector2(580, 50), Theme.Text);
        // Hides the prize window alone, leaving the wheel's window as it was.
        ui.Button(box, "WheelRewardOk", "OK", Anchor.Bottom, new Vector2(0, -28), new Vector2(200, 70), Theme.Success, () => panel.SetActive(false), Shape.Check);
        return panel;
    }
}
