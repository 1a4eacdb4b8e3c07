/*
 * Casts rays straight down at boxes laid out by hand and checks which box is hit and how far away.
 * The Box helper makes one named box. At least one engine frame runs after a scene is set up or
 * changed and before rays are cast at it.
 */
using System.Numerics;
using Railhaul.Platform.Physics;
using Railhaul.Platform.Tests.Testing;

namespace Railhaul.Platform.Tests.Physics;

public class RaycastTests
{
    private static BoxCollider Box(EngineFixture engine, string name, Vector3 at, Vector3 size, bool trigger = false, float yawDegrees = 0f)
    {
        var go = engine.Create(name);
        go.Transform.Position = at;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    [Theory]
    [InlineData(0f, 0f, true, 0.9f)]
    [InlineData(2.9f, 0f, true, 0.9f)]
    [InlineData(3.1f, 0f, false, 0f)]
    [InlineData(3.1f, 45f, true, 0.9f)]
    public void A_ray_down_hits_the_top_of_a_turned_box_only_above_it(float x, float yaw, bool hits, float distance)
    {
        var engine = new EngineFixture();
        // The slab's top is at y = 0, so a ray from 0.9 travels 0.9. Unturned it ends at x = 3,
        // but turned 45 degrees its corner reaches 4.24, so x = 3.1 hits only then.
        Box(engine, "Slab", new Vector3(0f, -0.1f, 0f), new Vector3(6f, 0.2f, 6f), yawDegrees: yaw);
        engine.Frames(1);

        var found = PhysicsWorld.For(engine.Game).Raycast(new Vector3(x, 0.9f, 0f), -Vector3.UnitY, 2f, out var hit);

        Assert.Equal(hits, found);
        if (hits)
        {
            Assert.Equal(distance, hit.Distance, 3);
            Assert.Equal("Slab", hit.Collider.Name);
        }
    }

    [Fact]
    public void The_nearest_box_wins_and_triggers_and_the_casters_own_boxes_are_passed_over_when_asked()
    {
        var engine = new EngineFixture();
        var ground = Box(engine, "Ground", new Vector3(0f, -1f, 0f), new Vector3(50f, 2f, 50f));
        var bay = Box(engine, "Bay", new Vector3(0f, 0.4f, 0f), new Vector3(6f, 0.2f, 6f));
        Box(engine, "Zone", new Vector3(0f, 2f, 0f), new Vector3(6f, 6f, 6f), trigger: true);
        var body = Box(engine, "Body", new Vector3(0f, 1.5f, 0f), new Vector3(3f, 2f, 3f));
        engine.Frames(1);
        var world = PhysicsWorld.For(engine.Game);
        // The start lies inside both Body (y 0.5 to 2.5) and Zone (y -1 to 5). A box around the
        // start is hit at distance 0, so each must be passed over before Bay can win.
        var from = new Vector3(0f, 1f, 0f);

        Assert.True(world.Raycast(from, -Vector3.UnitY, 5f, out var own));
        Assert.Equal(body, own.Collider);
        Assert.Equal(0f, own.Distance);
        Assert.True(world.Raycast(from, -Vector3.UnitY, 5f, out var zone, triggers: true, ignore: body.Transform));
        Assert.Equal("Zone", zone.Collider.Name);
        Assert.True(world.Raycast(from, -Vector3.UnitY, 5f, out var top, ignore: body.Transform));
        Assert.Equal(bay, top.Collider);
        Assert.Equal(0.5f, top.Distance, 3);
        // Bay's top is at 0.5, which is 0.5 below the start and out of reach for a ray of 0.4.
        Assert.False(world.Raycast(from, -Vector3.UnitY, 0.4f, out _, ignore: body.Transform));

        // With Bay off, the next top below the start is Ground's at y = 0.
        bay.Enabled = false;
        engine.Frames(1);
        Assert.True(world.Raycast(from, -Vector3.UnitY, 5f, out var under, ignore: body.Transform));
        Assert.Equal(ground, under.Collider);
    }
}
