using System.Numerics;
using Railhaul.Platform.Gui;
using Railhaul.Platform.Input;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;

namespace Railhaul.LeaderChain;

/// <summary>The immediate-mode pieces the leader-chain windows need beyond the platform's: titled windows, clipped scroll views and sliders.</summary>
public static class GuiKit
{
    public const float Row = 24f;

    private static readonly GuiStyle WindowStyle = new(16f, Color.White, TextAlign.UpperCenter, new Color(0.12f, 0.14f, 0.19f, 0.92f));

    /// <summary>A window frame with its title; what follows stacks inside it until <see cref="EndWindow"/>.</summary>
    public static void Window(ImmediateGui gui, Rect rect, string title)
    {
        gui.Box(rect, title, WindowStyle);
        gui.BeginArea(new Rect(rect.X + 8f, rect.Y + 26f, rect.Width - 16f, rect.Height - 32f));
    }

    public static void EndWindow(ImmediateGui gui) => gui.EndArea();

    /// <summary>
    /// Starts a scroll view of <paramref name="height"/> pixels whose rows are
    /// drawn shifted by <paramref name="scroll"/>.y and clipped; the wheel scrolls it while the pointer is over it.
    /// </summary>
    public static Rect BeginScrollView(ImmediateGui gui, InputState input, ref Vector2 scroll, float contentHeight, float height)
    {
        var rect = gui.Reserve(-1f, height);
        var overflow = MathF.Max(0f, contentHeight - rect.Height);
        if (rect.Contains(input.PointerPosition) && input.WheelDelta != 0f)
        {
            scroll.Y -= input.WheelDelta * Row;
        }

        scroll.Y = Math.Clamp(scroll.Y, 0f, overflow);
        gui.DrawList.Rect(rect, new Color(0f, 0f, 0f, 0.25f), 3f);
        if (overflow > 0f)
        {
            var bar = rect.Height * rect.Height / contentHeight;
            gui.DrawList.Rect(new Rect(rect.Right - 5f, rect.Y + ((rect.Height - bar) * scroll.Y / overflow), 4f, bar), new Color(1f, 1f, 1f, 0.35f), 2f);
        }

        gui.DrawList.PushClip(rect);
        gui.BeginArea(new Rect(rect.X + 2f, rect.Y + 2f - scroll.Y, rect.Width - 10f, MathF.Max(contentHeight, rect.Height)));
        return rect;
    }

    public static void EndScrollView(ImmediateGui gui)
    {
        gui.EndArea();
        gui.DrawList.PopClip();
    }

    /// <summary>A horizontal slider: pressing or dragging inside it sets the value from the pointer's x.</summary>
    public static float HorizontalSlider(ImmediateGui gui, InputState input, float value, float min, float max, float width)
    {
        var rect = gui.Reserve(width, 16f);
        if (input.GetPointer(PointerButton.Left) && rect.Contains(input.PointerPosition) && max > min)
        {
            var t = Math.Clamp((input.PointerPosition.X - rect.X) / rect.Width, 0f, 1f);
            value = min + ((max - min) * t);
        }

        var fraction = max > min ? Math.Clamp((value - min) / (max - min), 0f, 1f) : 0f;
        gui.DrawList.Rect(new Rect(rect.X, rect.Y + 6f, rect.Width, 4f), new Color(0.05f, 0.05f, 0.06f, 0.9f), 2f);
        gui.DrawList.Rect(new Rect(rect.X + ((rect.Width - 12f) * fraction), rect.Y, 12f, 16f), new Color(0.8f, 0.82f, 0.88f), 3f);
        return value;
    }

    /// <summary>A box that takes the next place in the group.</summary>
    public static void LayoutBox(ImmediateGui gui, string text, float width = -1f, float height = Row) => gui.Box(gui.Reserve(width, height), text);

    /// <summary>The height from the group's next place down to <paramref name="bottom"/>, a row at least: a view that ends inside its window.</summary>
    public static float HeightTo(ImmediateGui gui, float bottom)
    {
        var probe = gui.Reserve(0f, 0f);
        return MathF.Max(Row, bottom - probe.Y);
    }
}
