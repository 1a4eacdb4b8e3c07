using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Ads;

/// <summary>
/// The few widgets the stand-ins' full-screen overlays are made of. They carry no game look: the ads and the
/// store dialog are meant to look like someone else's screens laid over the game.
/// </summary>
internal static class OverlayKit
{
    public static readonly Color Backdrop = Color.FromHex("#0b0f18");
    public static readonly Color Muted = Color.FromHex("#aab4c5");

    /// <summary>A canvas above the game's with a full-screen shade that keeps the pointer off everything below.</summary>
    public static GameObject Screen(Transform parent, string name, int sortOrder, Color shade)
    {
        var go = parent.GameObject.Game.CreateObject(name, parent);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        var back = Node(go.Transform, name + "Shade", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var panel = back.AddComponent<Panel>();
        panel.Color = shade;
        panel.Modal = true;
        return go;
    }

    public static GameObject Node(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size)
    {
        var go = parent.GameObject.Game.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Set(anchor, position, size);
        return go;
    }

    public static Panel Box(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var panel = Node(parent, name, anchor, position, size).AddComponent<Panel>();
        panel.Color = color;
        panel.CornerRadius = radius;
        return panel;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize, Anchor anchor, Vector2 position, Vector2 size, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var label = Node(parent, name, anchor, position, size).AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Align = align;
        return label;
    }

    public static Image Icon(Transform parent, string name, Shape shape, Anchor anchor, Vector2 position, Vector2 size, Color color)
    {
        var icon = Node(parent, name, anchor, position, size).AddComponent<Image>();
        icon.Shape = shape;
        icon.Color = color;
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>A rounded button; an empty label with an icon makes an icon button.</summary>
    public static Button Button(Transform parent, string name, string label, Anchor anchor, Vector2 position, Vector2 size, Color back, Color fore, Action onClick, Shape? icon = null)
    {
        var go = Node(parent, name, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.Color = back;
        image.CornerRadius = size.Y / 2.5f;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        if (icon is { } shape)
        {
            Icon(go.Transform, "Icon", shape, Anchor.Center, Vector2.Zero, new Vector2(size.Y * 0.5f, size.Y * 0.5f), fore);
        }

        if (label.Length > 0)
        {
            Label(go.Transform, "Label", label, size.Y * 0.42f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, fore);
        }

        return button;
    }

    /// <summary>A thin track with a fill image; the fill's amount shows the share done.</summary>
    public static Image Bar(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size, Color fill)
    {
        var track = Node(parent, name, anchor, position, size).AddComponent<Image>();
        track.Color = new Color(1f, 1f, 1f, 0.18f);
        track.CornerRadius = size.Y / 2f;
        track.RaycastTarget = false;
        var bar = Node(track.Transform, name + "Fill", Anchor.Stretch, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        bar.Color = fill;
        bar.CornerRadius = size.Y / 2f;
        bar.RaycastTarget = false;
        bar.FillAmount = 0f;
        return bar;
    }
}
