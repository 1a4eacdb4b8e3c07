using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>The effect templates: coins or diamonds that burst and fly to the wallet, and the driving badges.</summary>
public static class EffectPrefabs
{
    /// <summary>Adds the effects manager and its full-screen container on top of a canvas.</summary>
    public static InstantiateEffects Add(UiKit ui, Transform canvas)
    {
        var container = ui.FillNode(canvas, "Effects");
        var effects = ui.Game.CreateObject("InstantiateEffects").AddComponent<InstantiateEffects>();
        effects.PrefabInstantiationObj = container.Transform;
        effects.CoinsAnimPrefab = Burst("CoinsAnim", Shape.Coin, Theme.Gold, new Vector2(520, -330));
        effects.DiamondsAnimPrefab = Burst("DiamondsAnim", Shape.Diamond, Theme.Diamond, new Vector2(380, -330));
        effects.SpeedPrefab = Badge("SpeedBadge", "GOOD PACE +50", Theme.Primary);
        effects.GreatTurnPrefab = Badge("GreatTurnBadge", "UNDER THE LIMIT +50", Theme.Success);
        effects.ParkedPrefab = Badge("ParkedBadge", "PARKED +50", Theme.Success);
        effects.ArrivalPrefab = Badge("ArrivalBadge", "ARRIVED +50", Theme.Primary);
        return effects;
    }

    // Eight icons spread from the centre, then fly to the wallet corner and fade.
    private static Prefab Burst(string name, Shape shape, Color color, Vector2 target) => new(name, (game, parent) =>
    {
        var ui = new UiKit(game);
        var root = ui.FillNode(parent!, name);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            var spread = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 120f;
            var icon = ui.Icon(root.Transform, "Piece" + i, shape, Anchor.Center, Vector2.Zero, new Vector2(54, 54), color);
            var burst = icon.GameObject.AddComponent<TweenPosition>();
            burst.From = Vector2.Zero;
            burst.To = spread;
            burst.Duration = 0.45f;
            burst.Ease = TweenEase.EaseOut;
            var fly = icon.GameObject.AddComponent<TweenPosition>();
            fly.From = spread;
            fly.To = target;
            fly.Delay = 0.55f + (i * 0.06f);
            fly.Duration = 0.9f;
            fly.Ease = TweenEase.EaseIn;
            var fade = icon.GameObject.AddComponent<TweenAlpha>();
            fade.From = 1f;
            fade.To = 0f;
            fade.Delay = 1.6f + (i * 0.06f);
            fade.Duration = 0.6f;
        }

        return root;
    });

    private static Prefab Badge(string name, string text, Color color) => new(name, (game, parent) =>
    {
        var ui = new UiKit(game);
        var badge = ui.Panel(parent!, name, Anchor.Center, new Vector2(0, -170), new Vector2(460, 96), color, 48f);
        // No outline: the fade takes the fill and the text, and an outline would stay behind as an empty frame.
        badge.RaycastTarget = false;
        ui.Label(badge.Transform, "Text", text, 40f, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var pop = badge.GameObject.AddComponent<TweenScale>();
        pop.From = 0.2f;
        pop.To = 1f;
        pop.Duration = 0.35f;
        pop.Ease = TweenEase.Back;
        var fade = badge.GameObject.AddComponent<TweenAlpha>();
        fade.From = 1f;
        fade.To = 0f;
        fade.Delay = 1.3f;
        fade.Duration = 0.6f;
        return badge.GameObject;
    });
}
