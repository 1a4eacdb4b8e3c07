/*
 * Runs a WheelHitCheck on a small built scene and watches the bar, the timer and the number of
 * Parked events. ParkingRig sets up the surface, the wheels, the bar and the watch, and the tests
 * then advance its TestGame by seconds or single frames. The surface tag and the tag the watch
 * looks for are separate arguments, so that matching and differing pairs can be tried.
 */
using System.Numerics;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Driving;

public class WheelHitCheckTests
{
    [Fact]
    public void Four_wheels_on_the_bay_for_the_parking_time_shrink_the_bar_and_succeed_once()
    {
        var rig = new ParkingRig(wheels: 4);

        // Half way through the parking time the fill should be near half its width, and nothing
        // has been reported yet.
        rig.Game.Step(2.5f);
        Assert.True(rig.Bar.ActiveSelf);
        Assert.InRange(rig.Fill.LocalScale.X, 0.4f, 0.6f);
        Assert.Equal(0, rig.Parked);

        rig.Game.Step(3f);
        Assert.Equal(1, rig.Parked);
        Assert.False(rig.Watch.OneShotCheck);
        Assert.False(rig.Bar.ActiveSelf);
        // Another 6 s is longer than a whole parking time, so a watch that started over would
        // raise the count to 2.
        rig.Game.Step(6f);
        Assert.Equal(1, rig.Parked);
    }

    [Fact]
    public void A_wheel_lifted_for_one_frame_resets_the_bar_yet_the_first_check_still_succeeds_on_time()
    {
        var rig = new ParkingRig(wheels: 4);
        // At 4 s the parking is not finished. Lifting one wheel puts Timer back to the full time,
        // yet success still comes within the next 1.1 s, so it does not wait for Timer to run down
        // again.
        rig.Game.Step(4f);
        var wheel = rig.Wheels[2].Transform;
        wheel.Position += new Vector3(0f, 3f, 0f);
        rig.Game.Frames(1);
        Assert.False(rig.Bar.ActiveSelf);
        Assert.Equal(rig.Watch.ParkingTime, rig.Watch.Timer);

        wheel.Position -= new Vector3(0f, 3f, 0f);
        rig.Game.Step(1.1f);

        Assert.Equal(1, rig.Parked);
    }

    /// <summary>
    /// No wheels at all must not count as all wheels parked, and an empty tag is no wildcard: it
    /// does not match "Untagged".
    /// </summary>
    [Theory]
    [InlineData(0, "Parking", "Parking")]
    [InlineData(4, "Parking", "Road")]
    [InlineData(4, "", "Untagged")]
    public void The_watch_never_succeeds_without_wheels_or_off_the_marked_surface(int wheels, string tagForHit, string surface)
    {
        var rig = new ParkingRig(wheels, tagForHit, surface);
        rig.Game.Step(12f);

        Assert.Equal(0, rig.Parked);
        Assert.False(rig.Bar.ActiveSelf);
        Assert.True(rig.Watch.OneShotCheck);
    }

    [Fact]
    public void An_empty_tag_matches_a_surface_whose_tag_is_empty()
    {
        var rig = new ParkingRig(4, string.Empty, string.Empty);
        rig.Game.Step(5.5f);

        Assert.Equal(1, rig.Parked);
    }

    // A vehicle with its wheels resting on a flat box, the watch on the vehicle and a bar with a fill.
    private sealed class ParkingRig
    {
        public ParkingRig(int wheels, string tagForHit = "Parking", string surface = "Parking")
        {
            Game = TestGame.Start("MainMenu");
            var g = Game.Game;
            var bay = g.CreateObject("Bay");
            bay.Tag = surface;
            var box = bay.AddComponent<BoxCollider>();
            box.Size = new Vector3(6f, 0.2f, 20f);
            // Half the box height below zero puts its top face at y = 0, where wheels raised by
            // their own radius just touch it.
            box.Center = new Vector3(0f, -0.1f, 0f);

            var vehicle = g.CreateObject("Vehicle");
            for (var i = 0; i < wheels; i++)
            {
                var wheel = g.CreateObject("Wheel " + i, vehicle.Transform).AddComponent<WheelCollider>();
                // Four wheels land on the corners (-1, -3), (1, -3), (-1, 3) and (1, 3) in x and
                // z, well inside the 6 by 20 box.
                wheel.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -1f : 1f, wheel.Radius, i < 2 ? -3f : 3f);
                Wheels.Add(wheel);
            }

            Bar = g.CreateObject("Bar");
            Fill = g.CreateObject("Fill", Bar.Transform).Transform;
            // The bar starts hidden, so a visible bar in a test was switched on by the watch.
            Bar.SetActive(false);
            Watch = vehicle.AddComponent<WheelHitCheck>();
            Watch.TagForHit = tagForHit;
            Watch.ParkingTimeBar = Bar;
            // Counting the events, rather than keeping a flag, lets a test tell one success from
            // two.
            Watch.Parked += () => Parked++;
        }

        /// <summary>How often the watch has reported a finished parking.</summary>
        public int Parked { get; private set; }

        public TestGame Game { get; }

        public WheelHitCheck Watch { get; }

        public GameObject Bar { get; }

        public Transform Fill { get; }

        public List<WheelCollider> Wheels { get; } = new();
    }
}
