/*
 * Checks which trigger notifications overlapping colliders send, to whom and in what order. Rig
 * builds named objects whose ContactProbe writes each call into the engine fixture's list, and
 * During runs fixed steps and hands back the calls made in them. An overlap gives Enter in its
 * first step, Stay in each further one and Exit once it ends. Order follows when colliders were
 * switched on, so the order in which a test creates its shapes is part of what it checks.
 */
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Platform.Tests.Testing;
using Railhaul.Testing;

namespace Railhaul.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>Writes each contact call as "label.Enter(other/tag)" into the fixture's call list.</summary>
    private sealed class ContactProbe : Component
    {
        public List<string> Calls { get; set; } = new();

        public string Label { get; set; } = "probe";

        /// <summary>
        /// Building the text of a call allocates, so the allocation test turns the writing off.
        /// </summary>
        public bool Quiet { get; set; }

        /// <summary>
        /// Runs after the call has been written, so whatever it changes cannot remove its own Enter
        /// from the list.
        /// </summary>
        public Action<Collider>? OnEnter { get; set; }

        protected internal override void OnTriggerEnter(Collider other)
        {
            Write("Enter", other);
            OnEnter?.Invoke(other);
        }

        protected internal override void OnTriggerStay(Collider other) => Write("Stay", other);

        protected internal override void OnTriggerExit(Collider other) => Write("Exit", other);

        private void Write(string phase, Collider other)
        {
            if (!Quiet)
            {
                Calls.Add($"{Label}.{phase}({other.GameObject.Name}/{other.Tag})");
            }
        }
    }

    /// <summary>Writes "TypeName.Phase" for each notification its type overrides.</summary>
    private abstract class Listener : Component
    {
        /// <summary>
        /// Each listener has a list of its own, so its calls do not mix with those of a probe on
        /// the same object.
        /// </summary>
        public List<string> Calls { get; set; } = new();

        /// <summary>
        /// GetType gives the type of the actual object, so a derived listener writes its own name
        /// even when the override is inherited.
        /// </summary>
        protected void Write(string phase) => Calls.Add($"{GetType().Name}.{phase}");
    }

    private class EnterListener : Listener
    {
        protected internal override void OnTriggerEnter(Collider other) => Write("Enter");
    }

    /// <summary>Overrides nothing itself, so it hears what its base hears.</summary>
    private sealed class InheritedEnterListener : EnterListener
    {
    }

    private sealed class StayListener : Listener
    {
        protected internal override void OnTriggerStay(Collider other) => Write("Stay");
    }

    private sealed class ExitListener : Listener
    {
        protected internal override void OnTriggerExit(Collider other) => Write("Exit");
    }

    private sealed class Rig
    {
        public EngineFixture Engine { get; } = new();

        public List<string> Calls => Engine.Calls;

        /// <summary>
        /// The probe is there before the collider, so the object can hear its first contact. The
        /// name doubles as the label, which lets a test tell who heard from whom.
        /// </summary>
        public T Shape<T>(string name, Vector3 at, bool trigger, string tag = "Untagged")
            where T : Collider, new()
        {
            var go = Engine.Create(name);
            go.Tag = tag;
            go.Transform.Position = at;
            var probe = go.AddComponent<ContactProbe>();
            probe.Calls = Calls;
            probe.Label = name;
            var collider = go.AddComponent<T>();
            collider.IsTrigger = trigger;
            return collider;
        }

        /// <summary>Frames of exactly one fixed step each.</summary>
        public void Steps(int count) => Engine.Frames(count, GameClock.FixedDeltaTime);

        public List<string> During(int steps) => Engine.During(() => Steps(steps));
    }

    [Fact]
    public void An_object_passing_through_a_zone_enters_once_stays_while_inside_and_leaves_once_and_both_sides_hear()
    {
        var rig = new Rig();
        var zone = rig.Shape<BoxCollider>("Zone", new Vector3(0f, 0f, 10f), trigger: true, tag: "Stop");
        zone.Size = new Vector3(4f, 4f, 4f);
        var train = rig.Shape<BoxCollider>("Loco", Vector3.Zero, trigger: false, tag: "Train");
        train.Size = new Vector3(2f, 2f, 2f);
        // The train ends at z = 1 and the zone begins at 8, so this first step leaves no contact
        // behind.
        rig.Steps(1);

        var calls = new List<string>();
        for (var z = 0f; z <= 20f; z += 1f)
        {
            // Each position is set before its step, so each of the 21 places is tested exactly
            // once.
            train.Transform.Position = new Vector3(0f, 0f, z);
            calls.AddRange(rig.During(1));
        }

        // Overlapping while the centres are within 3 of each other: z = 7 to 13.
        var expected = new List<string> { "Zone.Enter(Loco/Train)", "Loco.Enter(Zone/Stop)" };
        // The range 7 to 13 holds seven positions, touching faces included. The first gives Enter
        // and the other six Stay, and Exit follows at z = 14.
        for (var i = 0; i < 6; i++)
        {
            expected.AddRange(new[] { "Zone.Stay(Loco/Train)", "Loco.Stay(Zone/Stop)" });
        }

        expected.AddRange(new[] { "Zone.Exit(Loco/Train)", "Loco.Exit(Zone/Stop)" });
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void A_zone_sweeping_across_a_row_laid_out_against_the_order_of_creation_meets_each_in_turn_and_reports_by_that_order()
    {
        var rig = new Rig();

        // Made right to left, so position and the order of switching on disagree everywhere.
        for (var i = 0; i < 12; i++)
        {
            // B11 is made first at x = 33 and B0 last at x = 0, so a higher number means an
            // earlier ball.
            rig.Shape<SphereCollider>("B" + (11 - i), new Vector3((11 - i) * 3f, 0f, 0f), trigger: false);
        }

        var zone = rig.Shape<BoxCollider>("Zone", new Vector3(-10f, 0f, 0f), trigger: true);
        zone.Size = new Vector3(7f, 2f, 2f);
        rig.Steps(1);

        var entered = new List<string>();
        var widest = 0;
        // Half a unit per step is small against the spacing of 3, so the zone meets the balls one
        // at a time and each stays inside for several steps.
        for (var x = -10f; x <= 45f; x += 0.5f)
        {
            zone.Transform.Position = new Vector3(x, 0f, 0f);
            var calls = rig.During(1);
            entered.AddRange(calls.Where(c => c.StartsWith("Zone.Enter(", StringComparison.Ordinal)));
            var stays = calls.Where(c => c.StartsWith("Zone.Stay(", StringComparison.Ordinal)).ToList();
            widest = Math.Max(widest, stays.Count);

            // Within one step the balls come in the order they were made: the higher numbers first.
            var numbers = stays.Select(c => int.Parse(c[("Zone.Stay(B".Length)..c.IndexOf('/')], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            // Falling numbers are the order of creation. An order by position would give rising
            // ones.
            Assert.Equal(numbers.OrderDescending(), numbers);
        }

        // Enters across steps follow the zone's path instead, from B0 on the left to B11.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => $"Zone.Enter(B{i}/Untagged)"), entered);
        // Three neighbouring balls span 6 between their outer centres and fit the zone's width of
        // 7; four would span 9.
        Assert.Equal(3, widest);
    }

    [Fact]
    public void A_collider_that_ignores_a_tag_is_never_tested_against_objects_carrying_it()
    {
        var rig = new Rig();
        var a = rig.Shape<SphereCollider>("A", Vector3.Zero, trigger: true, tag: "Follower");
        rig.Shape<SphereCollider>("B", new Vector3(0.3f, 0f, 0f), trigger: true, tag: "Follower");
        rig.Shape<SphereCollider>("C", new Vector3(-0.3f, 0f, 0f), trigger: true, tag: "Player");
        // Only A ignores the tag, yet the pair of A and B is dropped for both: one side is enough.
        // C carries another tag and meets each of them.
        a.Ignores = "Follower";

        var calls = rig.During(1);

        Assert.Equal(new[] { "A.Enter(C/Player)", "C.Enter(A/Follower)", "B.Enter(C/Player)", "C.Enter(B/Follower)" }, calls);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 2)]
    [InlineData(true, true, 2)]
    public void Overlaps_are_reported_only_where_a_trigger_takes_part(bool firstTrigger, bool secondTrigger, int enters)
    {
        var rig = new Rig();
        rig.Shape<SphereCollider>("A", Vector3.Zero, firstTrigger);
        rig.Shape<BoxCollider>("B", new Vector3(0.5f, 0f, 0f), secondTrigger);

        var calls = rig.During(3);

        Assert.Equal(enters, calls.Count(c => c.Contains(".Enter(")));
        // Of the three steps the first gives Enter and the other two Stay, each heard on both
        // sides: 2 and 4 calls. Two triggers do not double them.
        Assert.Equal(enters * 2, calls.Count(c => c.Contains(".Stay(")));
    }

    [Theory]
    [InlineData(0f, 1.5f, true)]
    [InlineData(45f, 1.5f, false)]
    [InlineData(45f, 1.35f, true)]
    public void Boxes_are_tested_as_turned_not_by_their_bounds(float turn, float apart, bool overlap)
    {
        var rig = new Rig();
        var a = rig.Shape<BoxCollider>("A", Vector3.Zero, trigger: true);
        var b = rig.Shape<BoxCollider>("B", new Vector3(apart, 0f, apart), trigger: false);
        a.Size = b.Size = new Vector3(2f, 2f, 2f);
        // With 1.5 on both axes the centres are 2.12 apart along the diagonal, more than the 2 at
        // which turned faces meet; with 1.35 they are 1.91 apart. Unturned, 1.5 on each axis is
        // still less than 2, so the boxes overlap.
        a.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, turn, 0f));
        b.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, turn, 0f));

        var calls = rig.During(1);

        // Turned 45 degrees, the boxes meet face to face along the diagonal at 1.414 apart on each axis, long before their bounds part.
        Assert.Equal(overlap, calls.Contains("A.Enter(B/Untagged)"));
    }

    [Theory]
    [InlineData(1.2f, 1.2f, 0.3f, true)]
    [InlineData(1.3f, 1.3f, 0.3f, false)]
    [InlineData(0f, 1.4f, 0.5f, true)]
    public void A_sphere_meets_a_box_at_the_boxs_nearest_point(float x, float z, float radius, bool overlap)
    {
        var rig = new Rig();
        var box = rig.Shape<BoxCollider>("Box", Vector3.Zero, trigger: true);
        box.Size = new Vector3(2f, 2f, 2f);
        var ball = rig.Shape<SphereCollider>("Ball", new Vector3(x, 0f, z), trigger: false);
        // The box reaches 1 on each axis. From (1.2, 1.2) the corner is 0.28 away, within 0.3;
        // from (1.3, 1.3) it is 0.42, too far. From (0, 1.4) the nearest point is on a face, 0.4
        // away and within 0.5.
        ball.Radius = radius;

        Assert.Equal(overlap, rig.During(1).Contains("Box.Enter(Ball/Untagged)"));
    }

    [Fact]
    public void Scale_and_centre_place_the_shape()
    {
        var rig = new Rig();
        var zone = rig.Shape<BoxCollider>("Zone", Vector3.Zero, trigger: true);
        // The object's scale applies to the centre as well as the size: 5 times 4 puts the middle
        // of the box at z = 20.
        zone.Center = new Vector3(0f, 0f, 5f);
        zone.Transform.LocalScale = new Vector3(1f, 1f, 4f);
        var ball = rig.Shape<SphereCollider>("Ball", new Vector3(0f, 0f, 21.5f), trigger: false);
        ball.Radius = 0.25f;
        ball.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        // The box spans z 18 to 22; the ball reaches 0.5 round 21.5.
        Assert.Contains("Zone.Enter(Ball/Untagged)", rig.During(1));
        // The ball now begins at 22.1, just past the box's end at 22. It would still touch if its
        // radius were scaled by more than 2.4.
        ball.Transform.Position = new Vector3(0f, 0f, 22.6f);
        Assert.Contains("Zone.Exit(Ball/Untagged)", rig.During(1));
    }

    [Fact]
    public void Switching_a_collider_off_ends_its_overlaps_for_the_other_side_only_and_on_again_begins_them_as_the_latest()
    {
        var rig = new Rig();
        var zone = rig.Shape<BoxCollider>("Zone", Vector3.Zero, trigger: true);
        rig.Shape<SphereCollider>("Ball", Vector3.Zero, trigger: false);
        // After two steps the overlap is well under way, so neither Enter shows up in the calls
        // checked below.
        rig.Steps(2);

        zone.Enabled = false;
        // Two steps are run but Exit comes once, and the zone that was switched off hears nothing.
        Assert.Equal(new[] { "Ball.Exit(Zone/Untagged)" }, rig.During(2));

        zone.Enabled = true;
        // Ball now comes first, though Zone was created first: switching on again puts a collider
        // at the end of the order.
        Assert.Equal(new[] { "Ball.Enter(Zone/Untagged)", "Zone.Enter(Ball/Untagged)" }, rig.During(1));
    }

    [Fact]
    public void A_zone_may_switch_itself_off_from_its_own_notification()
    {
        var rig = new Rig();
        var zone = rig.Shape<BoxCollider>("Zone", Vector3.Zero, trigger: true);
        // Zone was switched on first, so this runs in the middle of the step, before Ball has been
        // told of the contact.
        zone.GetComponent<ContactProbe>()!.OnEnter = _ => zone.Enabled = false;
        rig.Shape<SphereCollider>("Ball", Vector3.Zero, trigger: false);

        var calls = rig.During(3);

        // The overlap did begin, so both sides hear it; the zone, off from then on, hears nothing more.
        Assert.Equal(new[] { "Zone.Enter(Ball/Untagged)", "Ball.Enter(Zone/Untagged)", "Ball.Exit(Zone/Untagged)" }, calls);
    }

    [Fact]
    public void A_destroyed_object_ends_its_overlaps_with_the_living()
    {
        var rig = new Rig();
        var zone = rig.Shape<BoxCollider>("Zone", Vector3.Zero, trigger: true);
        var ball = rig.Shape<SphereCollider>("Ball", Vector3.Zero, trigger: false);
        rig.Steps(1);

        // Destroyed before the recording starts, so the Exit has to arrive during the steps that
        // follow.
        rig.Engine.Game.Destroy(ball.GameObject);

        Assert.Equal(new[] { "Zone.Exit(Ball/Untagged)" }, rig.During(2));
        // Only the zone's collider is left; the world must let go of the destroyed one.
        Assert.Equal(1, PhysicsWorld.For(rig.Engine.Game).ColliderCount);
        _ = zone;
    }

    [Fact]
    public void Notifications_follow_the_order_colliders_were_switched_on_run_after_run()
    {
        static List<string> Run(bool reversedCreation)
        {
            var rig = new Rig();
            var names = reversedCreation ? new[] { "C", "B", "A" } : new[] { "A", "B", "C" };
            foreach (var name in names)
            {
                // All three lie in one spot and are triggers, so the order of creation is the only
                // thing that can decide the order of calls.
                rig.Shape<SphereCollider>(name, Vector3.Zero, trigger: true);
            }

            return rig.During(1);
        }

        var forward = Run(false);
        Assert.Equal(forward, Run(false));
        Assert.Equal("A.Enter(B/Untagged)", forward[0]);
        Assert.Equal("C.Enter(B/Untagged)", Run(true)[0]);
        // Three colliders make three pairs, and each pair is heard on both sides.
        Assert.Equal(6, forward.Count);
    }

    [Theory]
    [InlineData("EnterListener", "EnterListener.Enter")]
    [InlineData("InheritedEnterListener", "InheritedEnterListener.Enter")]
    [InlineData("StayListener", "StayListener.Stay,StayListener.Stay")]
    [InlineData("ExitListener", "ExitListener.Exit")]
    public void A_component_hears_exactly_the_notifications_its_type_overrides(string listener, string heard)
    {
        var rig = new Rig();
        var zone = rig.Shape<BoxCollider>("Zone", Vector3.Zero, trigger: true);
        var go = zone.GameObject;
        Listener component = listener switch
        {
            "EnterListener" => go.AddComponent<EnterListener>(),
            "InheritedEnterListener" => go.AddComponent<InheritedEnterListener>(),
            "StayListener" => go.AddComponent<StayListener>(),
            _ => go.AddComponent<ExitListener>(),
        };
        var calls = component.Calls;
        var ball = rig.Shape<SphereCollider>("Ball", Vector3.Zero, trigger: false);

        // The first of these steps gives Enter and the next two Stay. The move then ends the
        // overlap, so the last step gives Exit, and each listener must have kept only its own
        // kind.
        rig.Steps(3);
        ball.Transform.Position = new Vector3(10f, 0f, 0f);
        rig.Steps(1);

        // Comparing the whole list also catches calls too many, not just missing ones.
        Assert.Equal(heard.Split(','), calls);
    }

    [Fact]
    public void A_listener_added_during_an_overlap_hears_it_from_the_next_step_and_one_taken_away_no_more()
    {
        var rig = new Rig();
        // Made without Shape and so without a probe: nothing on this object listens until the
        // listener is added during the overlap.
        var zone = rig.Engine.Create("Zone").AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        rig.Shape<SphereCollider>("Ball", Vector3.Zero, trigger: false);
        rig.Steps(2);

        var late = zone.GameObject.AddComponent<StayListener>();
        rig.Steps(2);
        Assert.Equal(new[] { "StayListener.Stay", "StayListener.Stay" }, late.Calls);

        // Only the component is destroyed. The zone and its overlap go on, and the list can still
        // be read to see that no third call came.
        rig.Engine.Game.Destroy(late);
        rig.Steps(2);
        Assert.Equal(2, late.Calls.Count);
    }

    [Fact]
    public void A_steady_step_allocates_nothing()
    {
        var rig = new Rig();
        var colliders = new List<Collider>();
        for (var i = 0; i < 20; i++)
        {
            // Boxes 2 wide and 1.5 apart overlap their neighbours, and every second one is a
            // trigger, so each neighbouring pair is a lasting contact.
            var c = rig.Shape<BoxCollider>("Z" + i, new Vector3(i * 1.5f, 0f, 0f), trigger: i % 2 == 0);
            c.Size = new Vector3(2f, 2f, 2f);
            c.GetComponent<ContactProbe>()!.Quiet = true;
            colliders.Add(c);
        }

        var mover = rig.Shape<SphereCollider>("Mover", Vector3.Zero, trigger: false);
        mover.GetComponent<ContactProbe>()!.Quiet = true;
        // The row's first contacts begin here, outside the measured part.
        rig.Steps(2);
        var world = PhysicsWorld.For(rig.Engine.Game);

        // The sweep starts with a jump back to the start, so every counted run sees the same contacts come and go.
        var allocated = Allocations.OfSteadyRun(() =>
        {
            for (var i = 0; i < 60; i++)
            {
                mover.Transform.Position = new Vector3(i * 0.5f, 0f, 0f);
                // Steps the world directly instead of running a frame, so only the physics step is
                // measured and not the rest of the engine.
                world.Step();
            }
        });

        Assert.Equal(0, allocated);
        // A step with no contacts would prove little, so the row must still be in contact at the
        // end.
        Assert.True(world.ContactCount > 0);
    }
}
