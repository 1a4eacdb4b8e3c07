/*
 * Drives a trigger zone, a ball and a few extra colliders through fixed steps and compares the
 * exact order of enter, stay and exit calls. Loggers added through Log write into one shared list,
 * which is what makes the order between objects visible. A test moves or switches something, calls
 * Step, then reads the list, often clearing it first so that only the next change shows. The last
 * tests turn a hub of slices under a sensor and check Rotator2D by its angle.
 */
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics2D;
using Railhaul.Platform.Tests.Testing;

namespace Railhaul.Platform.Tests.Physics2D;

/// <summary>
/// A 2 by 2 trigger box "zone" at the origin and a solid ball "ball" of radius 0.5, each with a trigger log.
/// Frames last one fixed step unless a test says otherwise.
/// </summary>
public class TriggerTests
{
    private readonly EngineFixture _f = new();
    private readonly List<string> _calls = new();
    private readonly BoxCollider2D _zone;
    private readonly CircleCollider2D _ball;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the list and the game start fresh. The
    /// ball is parked at -5, well clear of the zone's edge at -1, so that nothing touches before a
    /// test moves it.
    /// </summary>
    public TriggerTests()
    {
        _zone = _f.Create("zone").AddComponent<BoxCollider2D>();
        _zone.Size = new Vector2(2, 2);
        _zone.IsTrigger = true;
        Log(_zone.GameObject);
        _ball = _f.Create("ball").AddComponent<CircleCollider2D>();
        _ball.Radius = 0.5f;
        Log(_ball.GameObject);
        MoveBall(-5f);
    }

    [Fact]
    public void A_ball_rolling_through_the_zone_enters_stays_and_leaves_and_both_sides_hear_it()
    {
        var heard = new List<(float X, string Call)>();
        // Multiples of 0.5 are exact in a float, so the loop does reach 2.5 and the positions can
        // be compared for equality below.
        for (var x = -2.5f; x <= 2.5f; x += 0.5f)
        {
            MoveBall(x);
            // Only the calls added by this step are paired with x. Steps without contact, such as
            // -2.5 and 2.5, add nothing.
            var from = _calls.Count;
            Step();
            heard.AddRange(_calls.Skip(from).Select(c => (x, c)));
        }

        // Touching the edge (at 1.5 from the centre) already counts.
        Assert.Equal(
            [
                (-1.5f, "zone.Enter:ball"), (-1.5f, "ball.Enter:zone"),
                (-1f, "zone.Stay:ball"), (-1f, "ball.Stay:zone"),
                (-0.5f, "zone.Stay:ball"), (-0.5f, "ball.Stay:zone"),
                (0f, "zone.Stay:ball"), (0f, "ball.Stay:zone"),
                (0.5f, "zone.Stay:ball"), (0.5f, "ball.Stay:zone"),
                (1f, "zone.Stay:ball"), (1f, "ball.Stay:zone"),
                (1.5f, "zone.Stay:ball"), (1.5f, "ball.Stay:zone"),
                (2f, "zone.Exit:ball"), (2f, "ball.Exit:zone"),
            ],
            heard);
    }

    [Fact]
    public void Two_solid_shapes_are_not_reported_and_a_trigger_on_either_side_is()
    {
        _zone.IsTrigger = false;
        MoveBall(0f);
        Step();
        Assert.Empty(_calls);

        // The ball has not moved, so the enter comes from the flag alone, read again at the next
        // step.
        _ball.IsTrigger = true;
        Step();
        Assert.Equal(["zone.Enter:ball", "ball.Enter:zone"], _calls);
    }

    [Fact]
    public void Notices_come_only_from_fixed_steps_so_a_frozen_clock_hears_nothing()
    {
        MoveBall(0f);
        _f.Clock.TimeScale = 0f;
        _f.Frames(10);
        Assert.Empty(_calls);

        _f.Clock.TimeScale = 1f;
        // A fixed step lasts 0.02 seconds. The first 0.012 falls short of it, and the second
        // brings the total to 0.024, enough for one step. This also shows that the ten frozen
        // frames left no time saved up.
        _f.Frames(1, 0.012f);
        Assert.Empty(_calls);
        _f.Frames(1, 0.012f);
        Assert.Equal(["zone.Enter:ball", "ball.Enter:zone"], _calls);
    }

    [Fact]
    public void Disabling_a_collider_ends_its_contacts_and_enabling_it_begins_them_again()
    {
        MoveBall(0f);
        Step();
        _calls.Clear();

        _ball.Enabled = false;
        Step();
        // The second step shows that the exit is told once and not repeated while the collider
        // stays off.
        Step();
        Assert.Equal(["zone.Exit:ball", "ball.Exit:zone"], _calls);
        Assert.False(Physics2DWorld.Of(_f.Game).AreTouching(_zone, _ball));

        _calls.Clear();
        _ball.Enabled = true;
        Step();
        Assert.Equal(["zone.Enter:ball", "ball.Enter:zone"], _calls);
        Assert.True(Physics2DWorld.Of(_f.Game).AreTouching(_zone, _ball));
    }

    [Fact]
    public void A_hidden_or_destroyed_object_is_not_told_but_the_other_side_hears_the_exit()
    {
        MoveBall(0f);
        Step();
        _calls.Clear();

        _ball.GameObject.SetActive(false);
        Step();
        // Unlike a disabled collider, whose object still hears its exit, an inactive object gets
        // no call, so only the zone's line appears.
        Assert.Equal(["zone.Exit:ball"], _calls);

        _calls.Clear();
        _ball.GameObject.SetActive(true);
        Step();
        Assert.Equal(["zone.Enter:ball", "ball.Enter:zone"], _calls);

        _calls.Clear();
        _f.Game.Destroy(_ball.GameObject);
        Step();
        Step();
        Assert.Equal(["zone.Exit:ball"], _calls);
        // Only the zone is left, so the destroyed ball is no longer counted in the world.
        Assert.Equal(1, Physics2DWorld.Of(_f.Game).ColliderCount);
    }

    [Fact]
    public void Only_enabled_listeners_hear_and_a_listener_may_implement_enters_alone()
    {
        var enters = _zone.GameObject.AddComponent<EnterOnly>();
        // Turns off one listener while its collider and the other listener on the same object stay
        // on. The ball must still hear both steps.
        _zone.GetComponent<TriggerLog>()!.Enabled = false;
        MoveBall(0f);
        Step();
        Step();

        Assert.Equal(["ball.Enter:zone", "ball.Stay:zone"], _calls);
        Assert.Equal(["ball"], enters.Names);
    }

    [Fact]
    public void Colliders_of_one_object_never_report_each_other()
    {
        // It shares the zone's centre and both are triggers, so belonging to the same object is
        // the only thing that keeps the pair silent.
        var inner = _zone.GameObject.AddComponent<CircleCollider2D>();
        inner.IsTrigger = true;
        Step();

        Assert.Empty(_calls);
        Assert.False(Physics2DWorld.Of(_f.Game).AreTouching(_zone, inner));
    }

    [Fact]
    public void A_listener_may_destroy_what_it_touched_and_later_pairs_are_still_told_in_order()
    {
        // Overlaps the zone and the ball alike, but it and the ball are both solid, so that pair
        // adds no calls.
        var other = _f.Create("other").AddComponent<CircleCollider2D>();
        other.Radius = 0.5f;
        other.GameObject.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        Log(other.GameObject);
        _zone.GetComponent<TriggerLog>()!.OnEnter = c =>
        {
            if (c == _ball)
            {
                _f.Game.Destroy(c.GameObject);
            }
        };
        MoveBall(0f);

        Step();
        Step();

        // The ball is destroyed inside the zone's enter, so "ball.Enter:zone" is missing, yet the
        // other pair is still told in the same step. The zone hears the ball's exit one step
        // later.
        Assert.Equal(
            ["zone.Enter:ball", "zone.Enter:other", "other.Enter:zone", "zone.Exit:ball", "zone.Stay:other", "other.Stay:zone"],
            _calls);
    }

    [Fact]
    public void The_same_script_gives_the_same_calls_every_run()
    {
        static List<string> Run()
        {
            // A separate instance brings its own game and list, so the two runs share no state.
            var test = new TriggerTests();
            test.SpinFourSlicesUnderASensor(1.3f);
            return test._calls;
        }

        var first = Run();

        // Without this, two runs that recorded nothing would also count as equal.
        Assert.NotEmpty(first);
        Assert.Equal(first, Run());
    }

    [Theory]
    [InlineData(0.2f, "slice4")]
    [InlineData(0.4f, "slice3")]
    [InlineData(0.6f, "slice2")]
    [InlineData(0.9f, "slice1")]
    public void A_turning_hub_brings_its_slices_under_a_sensor_one_after_another(float seconds, string lastEntered)
    {
        // The sensor sits at -90 degrees. After 0.2 seconds the hub has turned 72 degrees, so in
        // the hub's own frame the sensor is at -162, the same as 198, inside slice4's span of 180
        // to 270. After 0.9 seconds it is at -414, the same as -54, inside slice1.
        var (hub, sensor) = SpinFourSlicesUnderASensor(seconds);

        var entered = _calls.Where(c => c.StartsWith("sensor.Enter:", StringComparison.Ordinal)).Select(c => c["sensor.Enter:".Length..]).ToList();
        Assert.Equal(lastEntered, entered[^1]);

        // The slice that holds the sensor's point at the stop is the one named last.
        var under = hub.GetComponentsOf<PolygonCollider2D>().Single(s => s.OverlapPoint(new Vector2(0, -1.5f)));
        Assert.Equal(lastEntered, under.Name);
        Assert.True(Physics2DWorld.Of(_f.Game).AreTouching(sensor, under));
    }

    [Fact]
    public void A_rotator_turns_only_in_fixed_steps_and_stops_where_it_is()
    {
        var rotator = _f.Create("hub").AddComponent<Rotator2D>();
        rotator.DegreesPerSecond = 90f;
        // Lets the rotator run one frame before the starting angle is read, so the checks below
        // measure only the change after it.
        _f.Frames(1, GameClock.FixedDeltaTime);
        var start = rotator.Angle;

        _f.Frames(50, GameClock.FixedDeltaTime);
        // 50 steps of 0.02 seconds make one second, hence 90 degrees, compared to two decimals.
        Assert.Equal(90f, rotator.Angle - start, 2);

        rotator.Enabled = false;
        _f.Frames(20, GameClock.FixedDeltaTime);
        Assert.Equal(90f, rotator.Angle - start, 2);

        rotator.Enabled = true;
        _f.Clock.TimeScale = 0f;
        _f.Frames(20, GameClock.FixedDeltaTime);
        Assert.Equal(90f, rotator.Angle - start, 2);

        rotator.DegreesPerSecond = -45f;
        _f.Clock.TimeScale = 1f;
        _f.Frames(50, GameClock.FixedDeltaTime);
        Assert.Equal(45f, rotator.Angle - start, 2);
    }

    // Four quarter slices on a hub turning clockwise at 360 degrees a second; a small sensor sits above the centre.
    // Slice n covers the quarter that begins (n - 1) quarters clockwise from straight up.
    private (Rotator2D Hub, CircleCollider2D Sensor) SpinFourSlicesUnderASensor(float seconds)
    {
        // The zone lies at the origin, where the hub turns, and its logger would add calls for the
        // slices.
        _zone.Enabled = false;
        _ball.Enabled = false;
        var hub = _f.Create("hub").AddComponent<Rotator2D>();
        hub.DegreesPerSecond = 360f;
        // Held still until the sensor has had one step at the starting angle. Both begin and end
        // of the turn are then set by the frame count alone.
        hub.Enabled = false;
        for (var n = 1; n <= 4; n++)
        {
            var slice = _f.Create("slice" + n, hub.Transform).AddComponent<PolygonCollider2D>();
            var from = -90f + ((n - 1) * 90f);
            slice.Points = PolygonCollider2D.Sector(2f, from, from + 90f, 8);
            slice.IsTrigger = true;
        }

        var sensor = _f.Create("sensor").AddComponent<CircleCollider2D>();
        sensor.Radius = 0.01f;
        sensor.GameObject.Transform.LocalPosition = new Vector3(0, -1.5f, 0);
        Log(sensor.GameObject);
        Step();
        hub.Enabled = true;
        // Rounded, because a plain cast could drop a whole step when the division lands just below
        // a whole number.
        _f.Frames((int)MathF.Round(seconds / GameClock.FixedDeltaTime), GameClock.FixedDeltaTime);
        hub.Enabled = false;
        return (hub, sensor);
    }

    private void Log(GameObject go)
    {
        var log = go.AddComponent<TriggerLog>();
        // Replaces the logger's own list, so calls from different objects land in one sequence.
        log.Calls = _calls;
        log.Label = go.Name;
    }

    /// <summary>
    /// Only the transform changes here. Contacts are not reported until the next Step.
    /// </summary>
    private void MoveBall(float x) => _ball.GameObject.Transform.LocalPosition = new Vector3(x, 0, 0);

    private void Step() => _f.Frames(1, GameClock.FixedDeltaTime);
}

internal static class ComponentLists
{
    /// <summary>
    /// Searches the root's object and its children, which is how the slices under the hub are
    /// found. The list is new on each call.
    /// </summary>
    public static List<T> GetComponentsOf<T>(this Component root)
        where T : class
    {
        var found = new List<T>();
        root.GameObject.GetComponentsInChildren(found);
        return found;
    }
}
