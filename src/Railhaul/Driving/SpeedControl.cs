using Railhaul.Platform.Engine;
using Railhaul.Platform.Track;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Driving;

/// <summary>
/// Gives the throttle's target to the track: every piece of the course in use gets it as its acceleration and brake
/// target, so the kit drives or brakes the train to it. A target on a course the train is not on first moves the train
/// to that course's start. Each course may have a slider, which writes the throttle and shows it (0 on the others).
/// While the tank is dry nothing is handed on; the target waits and is applied once the tank is filled.
/// </summary>
public sealed class SpeedControl : Component
{
    public const string NoCartError = "A cart must be in the scene for this to work.";

    /// <summary>One throttle slider and the first piece of the course it drives.</summary>
    public sealed class Course
    {
        public Slider? SpeedSlider { get; set; }

        /// <summary>The target this course was given last; 0 while another course is in use.</summary>
        public float LastSliderValue { get; set; }

        public TrackPiece? Track { get; set; }
    }

    public List<Course> Courses { get; set; } = new();

    /// <summary>The throttle this control follows; one is made from the first slider's range when the scene gives none.</summary>
    public TrainControls? Controls { get; set; }

    /// <summary>The scene's cart, found when the scene starts.</summary>
    public Platform.Track.TrackCart? Cart { get; set; }

    private readonly List<TrackPiece> _pieces = new();
    private readonly HashSet<TrackPiece> _seen = new();
    private bool _noCart;

    protected override void Awake()
    {
        Controls ??= new TrainControls(Courses.Count > 0 && Courses[0].SpeedSlider is { } first ? first.MaxValue : float.MaxValue);
        for (var i = 0; i < Courses.Count; i++)
        {
            var index = i;
            Courses[i].SpeedSlider?.OnValueChanged.AddListener(v => Controls.SetTarget(v, index));
        }

        Controls.Changed += ShowOnSliders;
    }

    protected override void Start()
    {
        Cart = Game.FindComponent<Platform.Track.TrackCart>();
        if (Cart is null)
        {
            _noCart = true;
            Game.Log.Log(NoCartError);
        }
    }

    protected override void OnDestroy()
    {
        if (Controls is not null)
        {
            Controls.Changed -= ShowOnSliders;
        }
    }

    protected override void Update()
    {
        if (_noCart || Controls is null || Game.Registry.Get<LevelRun>() is { FuelEnded: true })
        {
            return;
        }

        var index = Controls.Course;
        if (index < 0 || index >= Courses.Count)
        {
            return;
        }

        var course = Courses[index];
        var v = Controls.TargetSpeed;
        if (v == course.LastSliderValue)
        {
            return;
        }

        foreach (var other in Courses)
        {
            other.LastSliderValue = 0f;
        }

        course.LastSliderValue = v;
        Apply(course, v);
    }

    // The slider of the course in use shows the target, the others 0, without writing the throttle back.
    private void ShowOnSliders()
    {
        for (var i = 0; i < Courses.Count; i++)
        {
            Courses[i].SpeedSlider?.SetValueWithoutNotify(i == Controls!.Course ? Controls.TargetSpeed : 0f);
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
        if (course.Track is not { } first || Cart is null)
        {
            return;
        }

        GetPieces(first);
        if (Cart.CurrentPiece is not { } current || !_seen.Contains(current))
        {
            Cart.CurrentPiece = first;
            first.ApplyStartPose(Cart.Transform);
            Cart.Body.Velocity = System.Numerics.Vector3.Zero;
        }

        // The list itself, not its read-only face: foreach over that would box an enumerator at every throttle change.
        foreach (var piece in _pieces)
        {
            piece.Acceleration.TargetSpeed = v;
            piece.Brake.TargetSpeed = v;
        }
    }
}
