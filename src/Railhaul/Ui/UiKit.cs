/*
 * Builds screen widgets in code: a widget method gets an object with a rectangle from Node or
 * FillNode, adds the component, sets its look and hands it back for the caller to bind. Larger
 * widgets are put together from smaller ones, as a modal box is from a panel and a label. The kit
 * keeps no record of what it made; its only state is the game that creates the objects.
 * VolumeSliders also stores its sliders in a SoundManager, whose handlers read them back.
 */
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Ui;

/// <summary>Creates UI objects under a parent with a rectangle and a widget in one call.</summary>
public sealed class UiKit(Game game)
{
    public Game Game { get; } = game;

    public GameObject Canvas(string name, int sortOrder = 0)
    {
        var go = Game.CreateObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>
    /// The rectangle is set before the caller adds a widget, so the widget starts out with its
    /// place and size.
    /// </summary>
    public GameObject Node(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size)
    {
        var go = Game.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Set(anchor, position, size);
        return go;
    }

    /// <summary>
    /// Takes its size from the parent less the margin, so it suits shades and bar fills that must
    /// follow their parent.
    /// </summary>
    public GameObject FillNode(Transform parent, string name, float margin = 0f)
    {
        var go = Game.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Fill(margin);
        return go;
    }

    public Panel Panel(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size, Color color, float radius = 18f)
    {
        var panel = Node(parent, name, anchor, position, size).AddComponent<Panel>();
        panel.Color = color;
        panel.CornerRadius = radius;
        return panel;
    }

    /// <summary>A full-screen shade with a centred box; hidden until shown. Returns the root (the shade).</summary>
    public GameObject ModalPanel(Transform parent, string name, Vector2 boxSize, string title, out Transform box)
    {
        var root = FillNode(parent, name);
        var shade = root.AddComponent<Panel>();
        shade.Color = Theme.Shade;
        shade.Modal = true;
        // The box is a child of the shade, so switching the root on or off takes both along.
        var b = Panel(root.Transform, "Box", Anchor.Center, Vector2.Zero, boxSize, Theme.PanelBack, 24f);
        b.Outline = 3f;
        b.OutlineColor = Theme.Primary;
        box = b.Transform;
        // The title is 40 narrower than the box, 560 in a box of 600; content added to the box has
        // to leave its strip free.
        Label(box, "Title", title, 40f, Anchor.Top, new Vector2(0, 24), new Vector2(boxSize.X - 40, 56), Theme.Gold);
        root.SetActive(false);
        return root;
    }

    public Text Label(Transform parent, string name, string text, float fontSize, Anchor anchor, Vector2 position, Vector2 size, Color? color = null, TextAlign align = TextAlign.MiddleCenter)
    {
        var t = Node(parent, name, anchor, position, size).AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color ?? Theme.Text;
        t.Align = align;
        return t;
    }

    public Image Icon(Transform parent, string name, Shape shape, Anchor anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Node(parent, name, anchor, position, size).AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        // Icons take no pointer hits, so one lying on a button leaves the click to the button.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A rounded button with a label (and an optional icon left of it); every button clicks audibly.</summary>
    public Button Button(Transform parent, string name, string label, Anchor anchor, Vector2 position, Vector2 size, Color color, Action onClick, Shape? icon = null, float fontSize = 28f)
    {
        var go = Node(parent, name, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.Color = color;
        // Rounding follows the height up to a cap of 22: a height of 40 gives 16, while 60 would
        // give 24 and gets 22.
        image.CornerRadius = MathF.Min(22f, size.Y / 2.5f);
        image.Outline = 3f;
        image.OutlineColor = color.Scale(0.6f);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        go.AddComponent<ButtonSound>().Attach(button);
        if (icon is { } shape)
        {
            // With a height of 60 the icon is 33 square and, beside a label, sits 18 from the left
            // edge. An empty label centres the icon instead and creates no text object.
            var iconSize = size.Y * 0.55f;
            var hasLabel = label.Length > 0;
            // A white coin reads as an empty ring, so coins keep their gold.
            var tint = shape == Shape.Coin ? Theme.Gold : Color.White;
            Icon(go.Transform, "Icon", shape, hasLabel ? Anchor.Left : Anchor.Center, new Vector2(hasLabel ? size.Y * 0.3f : 0f, 0), new Vector2(iconSize, iconSize), tint);
            if (hasLabel)
            {
                var text = Label(go.Transform, "Label", label, fontSize, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
                // Replaces the zero-size stretch with margins that clear the icon: for a height of
                // 60 the left one is 18 + 33 + 4 = 55. Change the 0.3 here and in the icon's
                // position together, or the two overlap.
                text.GetComponent<RectTransform>()!.Inset((size.Y * 0.3f) + iconSize + 4f, 0f, 10f, 0f);
            }
        }
        else if (label.Length > 0)
        {
            Label(go.Transform, "Label", label, fontSize, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        }

        return button;
    }

    /// <summary>A bar: a dark track with a coloured fill image whose fill amount shows the value.</summary>
    public Image Bar(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size, Color fill)
    {
        var track = Node(parent, name, anchor, position, size).AddComponent<Image>();
        track.Color = new Color(0f, 0f, 0f, 0.45f);
        track.CornerRadius = size.Y / 2f;
        track.RaycastTarget = false;
        var bar = FillNode(track.Transform, "Fill", 3f).AddComponent<Image>();
        bar.Color = fill;
        // The fill is inset by 3 on each side, so its height is 6 less than the track's: a track
        // of 24 has radius 12 and its fill 18 / 2 = 9. The margin and the 6 must change together.
        bar.CornerRadius = (size.Y - 6f) / 2f;
        bar.RaycastTarget = false;
        return bar;
    }

    public Slider Slider(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size, Color fill, float min = 0f, float max = 1f, float value = 1f)
    {
        var go = Node(parent, name, anchor, position, size);
        var track = go.AddComponent<Image>();
        track.Color = new Color(0f, 0f, 0f, 0.5f);
        track.CornerRadius = size.Y / 2f;
        var slider = go.AddComponent<Slider>();
        slider.TargetGraphic = track;
        var fillImage = FillNode(go.Transform, "Fill", 4f).AddComponent<Image>();
        fillImage.Color = fill;
        // Same rule as in Bar, with a margin of 4: a height of 24 leaves a fill of 16 and a radius
        // of 8.
        fillImage.CornerRadius = (size.Y - 8f) / 2f;
        fillImage.RaycastTarget = false;
        slider.FillImage = fillImage;
        var handle = Node(go.Transform, "Handle", Anchor.Left, Vector2.Zero, new Vector2(size.Y + 12f, size.Y + 12f));
        // A centred pivot makes the handle's position mean its middle; it is 12 larger than the
        // track is high, so it stands out by 6 above and below.
        handle.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        var knob = handle.AddComponent<Image>();
        knob.Shape = Shape.Circle;
        knob.Color = Color.White;
        knob.RaycastTarget = false;
        slider.Handle = handle.GetComponent<RectTransform>();
        slider.MinValue = min;
        slider.MaxValue = max;
        // Comes after the range, fill and handle are set, so the value meets the final range, and
        // raises no change event.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>The music and effects sliders with their icons, bound to the scene's sound manager.</summary>
    public void VolumeSliders(Transform box, SoundManager sound, float top)
    {
        Icon(box, "MusicIcon", Shape.Music, Anchor.TopLeft, new Vector2(50, top), new Vector2(48, 48), Theme.Gold);
        Label(box, "MusicLabel", "Music", 26f, Anchor.TopLeft, new Vector2(110, top), new Vector2(140, 48), Theme.Text, TextAlign.MiddleLeft);
        // Width is what the box leaves: 600 - 320 = 280, ending 60 short of the right edge. The
        // added 12 centres the 24-high slider in its 48-high row. The box needs a RectTransform
        // whose SizeDelta is its real width, as ModalPanel's box has.
        sound.Music = Slider(box, "MusicSlider", Anchor.TopLeft, new Vector2(260, top + 12), new Vector2(box.GameObject.GetComponent<RectTransform>()!.SizeDelta.X - 320, 24), Theme.Primary);
        // ChangeMusic reads the value from sound.Music rather than from the event, so that
        // property must hold this slider.
        sound.Music.OnValueChanged.AddListener(_ => sound.ChangeMusic());
        Icon(box, "SoundIcon", Shape.Sound, Anchor.TopLeft, new Vector2(50, top + 80), new Vector2(48, 48), Theme.Gold);
        Label(box, "SoundLabel", "Effects", 26f, Anchor.TopLeft, new Vector2(110, top + 80), new Vector2(140, 48), Theme.Text, TextAlign.MiddleLeft);
        // The slider starts at 1, and AssignKeyToPlayerPref stores that as the first effects
        // volume when a save has none.
        sound.Sounds = Slider(box, "SoundSlider", Anchor.TopLeft, new Vector2(260, top + 92), new Vector2(box.GameObject.GetComponent<RectTransform>()!.SizeDelta.X - 320, 24), Theme.Primary);
        sound.Sounds.OnValueChanged.AddListener(_ => sound.ChangeSound());
    }

    public TextField TextField(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size, string placeholder, int limit)
    {
        var go = Node(parent, name, anchor, position, size);
        var back = go.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.07f, 0.1f, 0.9f);
        back.CornerRadius = 10f;
        back.Outline = 2f;
        back.OutlineColor = Theme.MutedText;
        var field = go.AddComponent<TextField>();
        field.TargetGraphic = back;
        field.CharacterLimit = limit;
        field.Label = Label(go.Transform, "Text", string.Empty, size.Y * 0.5f, Anchor.Stretch, Vector2.Zero, new Vector2(-24, 0), Theme.Text, TextAlign.MiddleLeft);
        // Shares the text label's rectangle and font size, so the hint stands exactly where typed
        // text will; keep the two calls in step.
        field.Placeholder = Label(go.Transform, "Placeholder", placeholder, size.Y * 0.5f, Anchor.Stretch, Vector2.Zero, new Vector2(-24, 0), Theme.MutedText.WithAlpha(0.6f), TextAlign.MiddleLeft);
        return field;
    }
}
