using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;

namespace Railhaul.Platform.UI;

/// <summary>
/// A horizontal paging list over the children of <see cref="Content"/>, each page as wide as the list. A drag carries
/// the pages with the pointer, even when it starts on a button inside a page, and on release the list glides to the
/// nearest page; a quick swipe turns one page. <see cref="Next"/>, <see cref="Previous"/> and <see cref="GoTo"/> glide
/// too, as do left and right while the list has the focus and the gamepad's shoulder buttons. The list owns the
/// placement and the active flag of its pages: a page wholly out of view is hidden, so it is neither painted nor
/// reached by the pointer or the keyboard.
/// </summary>
public sealed class ScrollSnap : Selectable
{
    private const float DragThreshold = 12f;
    private const float Overscroll = 0.35f;
    private const float MaxOverscroll = 0.3f;
    private const float SettleDistance = 0.0005f;

    private float _position;
    private float _placedPosition = float.NaN;
    private int _placedCount = -1;
    private bool _gliding;
    private bool _tracking;
    private bool _dragging;
    private Vector2 _pressPoint;
    private Selectable? _pressedChild;
    private Selectable? _suspended;
    private float _dragStartPosition;
    private float _lastPosition;
    private float _velocity;
    private GameObject? _clipEnd;

    /// <summary>The rectangle whose children are the pages; it is stretched over the list and moved as it scrolls.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The page shown when the list starts.</summary>
    public int StartPage { get; set; }

    /// <summary>Gap between neighbouring pages, in canvas units.</summary>
    public float PageSpacing { get; set; }

    /// <summary>How fast a glide closes in on its page: the share of the way left covered per second is 1 - e^-rate.</summary>
    public float GlideRate { get; set; } = 14f;

    /// <summary>Pages per second above which a released drag turns a page however little it moved.</summary>
    public float FlickSpeed { get; set; } = 1.5f;

    /// <summary>Whether the shoulder buttons and Page Up/Page Down turn pages without the list having the focus.</summary>
    public bool ShouldersAnywhere { get; set; }

    public int PageCount => Content?.Transform.ChildCount ?? 0;

    /// <summary>The page the list rests on or glides to, counted from 0.</summary>
    public int CurrentPage { get; private set; }

    /// <summary>Where the list is, in pages: 1.5 is halfway between the second and the third page.</summary>
    public float Position => _position;

    public bool IsDragging => _dragging;

    public bool IsGliding => _gliding;

    /// <summary>Raised with the new page when <see cref="CurrentPage"/> changes, as the glide towards it begins.</summary>
    public UiEvent<int> OnPageChanged { get; } = new();

    /// <summary>Glides to the following page; false when there is none.</summary>
    public bool Next() => Interactable && GoTo(CurrentPage + 1);

    /// <summary>Glides to the preceding page; false when there is none.</summary>
    public bool Previous() => Interactable && GoTo(CurrentPage - 1);

    /// <summary>Glides to a page; false, and no event, when it is out of range or already the current page.</summary>
    public bool GoTo(int page)
    {
        if (page < 0 || page >= PageCount)
        {
            return false;
        }

        _gliding = _position != page;
        if (page == CurrentPage)
        {
            return false;
        }

        CurrentPage = page;
        OnPageChanged.Invoke(page);
        return true;
    }

    /// <summary>Shows a page at once, without gliding; raises the event when the page changes.</summary>
    public void JumpTo(int page)
    {
        if (page < 0 || page >= PageCount)
        {
            return;
        }

        _gliding = false;
        _position = page;
        Place();
        if (page != CurrentPage)
        {
            CurrentPage = page;
            OnPageChanged.Invoke(page);
        }
    }

    internal override bool OnMove(int direction) => direction > 0 ? Next() : Previous();

    protected internal override void Awake()
    {
        var clip = GameObject.AddComponent<PageClip>();
        clip.RaycastTarget = false;
        _clipEnd = Game.CreateObject("PageClipEnd", Transform);
        var end = _clipEnd.AddComponent<PageClip>();
        end.RaycastTarget = false;
        end.Closes = true;
    }

    protected internal override void Start()
    {
        var start = Math.Clamp(StartPage, 0, Math.Max(0, PageCount - 1));
        CurrentPage = start;
        _position = start;
        Place();
    }

    protected internal override void Update()
    {
        RestoreSuspended();
        Track(Game.Input);
        Glide();
        Shoulders(Game.Input);
        if (_position != _placedPosition || PageCount != _placedCount)
        {
            Place();
        }
    }

    protected internal override void OnDisable()
    {
        RestoreSuspended();
        if (_dragging)
        {
            _dragging = false;
            GoTo((int)MathF.Round(Math.Clamp(_position, 0f, Math.Max(0, PageCount - 1))));
            _gliding = false;
            _position = CurrentPage;
        }

        _tracking = false;
    }

    private void Track(InputState input)
    {
        var pointer = input.PointerPosition;
        if (input.GetPointerDown(PointerButton.Left))
        {
            _tracking = Interactable && PressLandsHere(pointer);
            _pressPoint = pointer;
            _pressedChild = _tracking ? Game.Ui.SelectableAt(pointer) : null;
        }

        if (!_tracking)
        {
            return;
        }

        var width = PageWidth();
        if (!input.GetPointer(PointerButton.Left) || width <= 0f)
        {
            _tracking = false;
            if (_dragging)
            {
                Release();
            }

            return;
        }

        var moved = (pointer - _pressPoint) / MathF.Max(Game.Ui.ScaleOf(this), 1e-6f);
        if (!_dragging)
        {
            if (MathF.Abs(moved.X) >= DragThreshold && MathF.Abs(moved.X) > MathF.Abs(moved.Y))
            {
                BeginDrag();
            }
            else if (MathF.Abs(moved.Y) >= DragThreshold)
            {
                // An up or down gesture belongs to whatever lies under it.
                _tracking = false;
                return;
            }
            else
            {
                return;
            }
        }

        _position = Stretch(_dragStartPosition - (moved.X / width));
        var dt = Game.Clock.UnscaledDeltaTime;
        if (dt > 0f)
        {
            _velocity = (0.5f * _velocity) + (0.5f * (_position - _lastPosition) / dt);
        }

        _lastPosition = _position;
    }

    private bool PressLandsHere(Vector2 pointer)
    {
        if (GetComponent<RectTransform>() is not { } rt || !rt.ScreenRect.Contains(pointer))
        {
            return false;
        }

        var under = Game.Ui.SelectableAt(pointer);
        return under is not null && (under == this || under.Transform.IsChildOf(Transform));
    }

    private void BeginDrag()
    {
        _dragging = true;
        _gliding = false;
        _dragStartPosition = _position;
        _lastPosition = _position;
        _velocity = 0f;

        // The press belongs to the list now. A widget disabled for a frame loses its press in the UI system, so the
        // button the drag began on does not click when the pointer is let go over it.
        if (_pressedChild is { Enabled: true, Interactable: true } child && child != this)
        {
            child.IsPressed = false;
            child.Enabled = false;
            _suspended = child;
        }

        _pressedChild = null;
    }

    private void Release()
    {
        _dragging = false;
        var target = (int)MathF.Round(_position);
        if (_velocity > FlickSpeed)
        {
            target = (int)MathF.Floor(_position) + 1;
        }
        else if (_velocity < -FlickSpeed)
        {
            target = (int)MathF.Ceiling(_position) - 1;
        }

        GoTo(Math.Clamp(target, 0, Math.Max(0, PageCount - 1)));
    }

    private void RestoreSuspended()
    {
        if (_suspended is { } s)
        {
            _suspended = null;
            if (s.Exists)
            {
                s.Enabled = true;
            }
        }
    }

    private void Glide()
    {
        if (!_gliding || _dragging)
        {
            return;
        }

        var left = CurrentPage - _position;
        var step = 1f - MathF.Exp(-GlideRate * Game.Clock.UnscaledDeltaTime);
        _position += left * step;
        if (MathF.Abs(CurrentPage - _position) < SettleDistance)
        {
            _position = CurrentPage;
            _gliding = false;
        }
    }

    private void Shoulders(InputState input)
    {
        if (!Interactable || _dragging || !(ShouldersAnywhere || HasFocus))
        {
            return;
        }

        if (input.GetButtonDown(GamepadButton.RightShoulder) || input.GetKeyDown(Key.PageDown))
        {
            Next();
        }
        else if (input.GetButtonDown(GamepadButton.LeftShoulder) || input.GetKeyDown(Key.PageUp))
        {
            Previous();
        }
    }

    // Past either end the list follows the pointer at a third of the pace, and only so far.
    private float Stretch(float raw)
    {
        var last = Math.Max(0, PageCount - 1);
        if (raw < 0f)
        {
            return MathF.Max(raw * Overscroll, -MaxOverscroll);
        }

        return raw > last ? MathF.Min(last + ((raw - last) * Overscroll), last + MaxOverscroll) : raw;
    }

    private float PageWidth()
    {
        var rt = GetComponent<RectTransform>();
        return rt is null ? 0f : rt.ScreenRect.Width / MathF.Max(Game.Ui.ScaleOf(this), 1e-6f);
    }

    // Content spans one list width, shifted by the position; page k spans [k, k + 1] of it. Anchors need no sizes,
    // so the placement is right before the first layout too.
    private void Place()
    {
        _placedPosition = _position;
        _placedCount = PageCount;
        if (_clipEnd is not null && Transform.ChildCount > 0 && Transform.GetChild(Transform.ChildCount - 1) != _clipEnd.Transform)
        {
            _clipEnd.Transform.SetAsLastSibling();
        }

        if (Content is null)
        {
            return;
        }

        Content.AnchorMin = new Vector2(-_position, 0f);
        Content.AnchorMax = new Vector2(1f - _position, 1f);
        Content.Pivot = new Vector2(0.5f, 0.5f);
        Content.AnchoredPosition = Vector2.Zero;
        Content.SizeDelta = Vector2.Zero;
        var pages = Content.Transform.Children;
        for (var k = 0; k < pages.Count; k++)
        {
            var page = pages[k].GameObject;
            if (page.GetComponent<RectTransform>() is { } rt)
            {
                rt.AnchorMin = new Vector2(k, rt.AnchorMin.Y);
                rt.AnchorMax = new Vector2(k + 1, rt.AnchorMax.Y);
                rt.Pivot = new Vector2(0.5f, rt.Pivot.Y);
                rt.AnchoredPosition = new Vector2(0f, rt.AnchoredPosition.Y);
                rt.SizeDelta = new Vector2(-PageSpacing, rt.SizeDelta.Y);
            }

            page.SetActive(MathF.Abs(k - _position) < 0.999f);
        }
    }

    /// <summary>Confines painting to the list: one on the list opens the clip, one on its last child closes it.</summary>
    private sealed class PageClip : Graphic
    {
        public bool Closes { get; set; }

        internal override void Paint(DrawList list, Rect screen, float scale, Rendering.Color tint)
        {
            if (Closes)
            {
                list.PopClip();
            }
            else
            {
                list.PushClip(screen);
            }
        }
    }
}
