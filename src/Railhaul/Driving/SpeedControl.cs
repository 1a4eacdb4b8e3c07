using Railhaul.Platform.Engine;
using Railhaul.Platform.Track;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Driving;

/// <summary>
/// The throttle. Each course of track has a slider whose value is a target speed; when one slider moves, the others
/// go back to 0 and every piece of that course is given the new speed as its acceleration and brake target, so the
/// kit drives or brakes the train to it. A slider of a course the train is not on first moves the train to that
/// course's start.
/// </summary>
public sealed class SpeedControl : Component
{
    public const string NoCartError = "A cart must be in the scene for this to work.";

    /// <summary>One throttle slider and the first piece of the course it drives.</summary>
    public sealed class Course
    {
        public Slider? speedSlider;

        /// <summary>The slider value applied last.</summary>
        public float lastSliderValue;

        public TrackPiece? track;
    }

    public List<Course> courses = new();

    /// <summary>The scene's cart, found when the scene starts.</summary>
    public Platform.Track.TrackCart? cart;

    private readonly List<TrackPiece> _pieces = new();
    private readonly HashSet<TrackPiece> _seen = new();
    private bool _noCart;

    protected override void Start()
    {
        cart = Game.FindComponent<Platform.Track.TrackCart>();
        if (cart is null)
        {
            _noCart = true;
            Game.Log.Log(NoCartError);
        }
    }

    protected override void Update()
    {
        if (_noCart || Game.Registry.Get<LevelRun>() is { FuelEnded: true })
        {
            return;
        }

        foreach (var course in courses)
        {
            if (course.speedSlider is not { } slider || slider.Value == course.lastSliderValue)
            {
                continue;
            }

            var v = slider.Value;
            WipeSliders();
            slider.Value = v;
            course.lastSliderValue = v;
            Apply(course, v);
            return;
        }
    }

    /// <summary>Every slider to 0, and what each course last applied with it.</summary>
    public void WipeSliders()
    {
        foreach (var course in courses)
        {
            if (course.speedSlider is not null)
            {
                course.speedSlider.Value = 0f;
            }

            course.lastSliderValue = 0f;
        }
    }

    /// <summary>
    /// The pieces of a course in order: the first, then each next piece, up to a piece with none or back at the first
    /// (each piece of a loop once). The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<TrackPiece> GetPieces(TrackPiece track)
    {
        _pieces.Clear();
        _seen.Clear();
        for (var piece = track; piece is not null && _seen.Add(piece); piece = piece.Next)
        {
            _pieces.Add(piece);
        }

        return _pieces;
    }

    private void Apply(Course course, float v)
    {
        if (course.track is not { } first || cart is null)
        {
            return;
        }

        var pieces = GetPieces(first);
        if (cart.CurrentPiece is not { } current || !_seen.Contains(current))
        {
            cart.CurrentPiece = first;
            first.ApplyStartPose(cart.Transform);
            cart.Body.Velocity = System.Numerics.Vector3.Zero;
        }

        foreach (var piece in pieces)
        {
            piece.Acceleration.TargetSpeed = v;
            piece.Brake.TargetSpeed = v;
        }
    }
}
