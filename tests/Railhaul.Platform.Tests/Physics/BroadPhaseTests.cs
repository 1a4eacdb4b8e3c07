/*
 * Plays each scene twice in separate engines, once with TestsEveryPair on as the reference and
 * once with the grid, and compares what happened. Shover components turn contacts into a shared
 * call list and into movement, so one wrong contact also shows in later steps. The random scenes
 * depend on both runs drawing the same random numbers in the same order, so no draw may depend on
 * a contact. The awkward scenes are small, fixed layouts with a known number of contacts.
 */
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Platform.Tests.Testing;

namespace Railhaul.Platform.Tests.Physics;

/// <summary>The grid must find exactly what testing every pair finds, in the same order, whatever the scene.</summary>
public class BroadPhaseTests
{
    /// <summary>
    /// Writes each contact call as "self.Phase(other)" and shoves its object away from what it met, so a missed or
    /// extra contact also changes where things end up.
    /// </summary>
    private sealed class Shover : Component
    {
        /// <summary>
        /// Build and RandomScene give the same list to all shovers of a scene, which is what
        /// records the order of calls across objects.
        /// </summary>
        public List<string> Calls { get; set; } = new();

        protected internal override void OnTriggerEnter(Collider other)
        {
            Write("Enter", other);
            var away = Transform.Position - other.Transform.Position;
            // Objects whose centres nearly coincide are pushed along x instead, because
            // normalizing a zero vector gives NaN and would spoil the position for the rest of the
            // run.
            Transform.Position += away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) * 0.3f : Vector3.UnitX * 0.3f;
        }

        protected internal override void OnTriggerStay(Collider other) => Write("Stay", other);

        protected internal override void OnTriggerExit(Collider other) => Write("Exit", other);

        private void Write(string phase, Collider other) => Calls.Add($"{GameObject.Name}.{phase}({other.GameObject.Name})");
    }

    /// <summary>
    /// Record equality would compare these lists by reference, so the test compares them one by
    /// one.
    /// </summary>
    private sealed record Outcome(List<string> Calls, List<int> Contacts, List<Vector3> Places);

    [Theory]
    [InlineData(1, 160, 20f, false)]
    [InlineData(2, 400, 40f, false)]
    [InlineData(3, 60, 3f, false)]
    [InlineData(4, 160, 20f, true)]
    [InlineData(5, 300, 4f, true)]
    public void A_random_moving_scene_meets_the_same_contacts_in_the_same_order_as_every_pair(int seed, int objects, float spread, bool crowds)
    {
        var reference = RandomScene(seed, objects, spread, everyPair: true, crowds);
        var grid = RandomScene(seed, objects, spread, everyPair: false, crowds);

        // Without these two checks a scene in which nothing ever met would pass, as two empty
        // lists are equal.
        Assert.Contains(reference.Calls, c => c.Contains(".Enter("));
        Assert.Contains(reference.Calls, c => c.Contains(".Exit("));
        Assert.Equal(reference.Contacts, grid.Contacts);
        Assert.Equal(reference.Calls, grid.Calls);
        // Positions are compared exactly, with no tolerance. That works because both runs must
        // apply the same shoves in the same order, down to float rounding.
        Assert.Equal(reference.Places, grid.Places);
    }

    [Theory]
    [InlineData("faces touching on a cell border", 1)]
    [InlineData("small triggers resting on a slab many cells wide", 3)]
    [InlineData("a zone many cells wide over small solids", 3)]
    [InlineData("triggers far out where cells are clamped", 1)]
    [InlineData("bounds that are not finite", 0)]
    [InlineData("two shapes on one object", 0)]
    public void Awkward_scenes_meet_what_every_pair_meets(string scene, int contacts)
    {
        List<string> Run(bool everyPair)
        {
            var engine = new EngineFixture();
            var world = PhysicsWorld.For(engine.Game);
            // Has to be set before the first frame, since that frame already runs the step being
            // compared.
            world.TestsEveryPair = everyPair;
            var calls = new List<string>();
            Build(engine, calls, scene);
            engine.Frames(1, GameClock.FixedDeltaTime);
            // The known count is checked in both modes, so the two cannot pass by being wrong in
            // the same way.
            Assert.Equal(contacts, world.ContactCount);
            return calls;
        }

        Assert.Equal(Run(everyPair: true), Run(everyPair: false));
    }

    private static void Build(EngineFixture engine, List<string> calls, string scene)
    {
        // The size is the full width for either shape: a box takes it on all three axes, a sphere
        // takes half of it as its radius.
        Collider Add<T>(string name, Vector3 at, float size, bool trigger)
            where T : Collider, new()
        {
            var go = engine.Create(name);
            go.Transform.Position = at;
            go.AddComponent<Shover>().Calls = calls;
            var c = go.AddComponent<T>();
            c.IsTrigger = trigger;
            if (c is BoxCollider box)
            {
                box.Size = new Vector3(size);
            }
            else if (c is SphereCollider ball)
            {
                ball.Radius = size / 2f;
            }

            return c;
        }

        switch (scene)
        {
            case "faces touching on a cell border":
                // Unit boxes make cells two wide, so the faces meet exactly on the border at x = 0.
                Add<BoxCollider>("Left", new Vector3(-0.5f, 0.5f, 0.5f), 1f, trigger: true);
                // Left ends at x = 0 and Right begins there, and touching counts as a contact.
                // Apart begins at 1.1, clear of Right's end at 1, so the count is 1.
                Add<BoxCollider>("Right", new Vector3(0.5f, 0.5f, 0.5f), 1f, trigger: false);
                Add<BoxCollider>("Apart", new Vector3(1.6f, 0.5f, 0.5f), 1f, trigger: false);
                break;
            case "small triggers resting on a slab many cells wide":
                ((BoxCollider)Add<BoxCollider>("Slab", new Vector3(0f, -0.5f, 0f), 1f, trigger: false)).Size = new Vector3(400f, 1f, 400f);
                // The slab's top is at y = 0 and these balls reach down to -0.1, so A, B and C
                // touch it far from its centre. Above ends at 2.5 and touches nothing.
                Add<SphereCollider>("A", new Vector3(-150f, 0.4f, 120f), 1f, trigger: true);
                Add<SphereCollider>("B", new Vector3(0f, 0.4f, 0f), 1f, trigger: true);
                Add<SphereCollider>("C", new Vector3(190f, 0.4f, -199f), 1f, trigger: true);
                Add<SphereCollider>("Above", new Vector3(10f, 3f, 10f), 1f, trigger: true);
                break;
            case "a zone many cells wide over small solids":
                // The zone reaches 150 from the origin along each axis. C at 149 is inside, while
                // Out at 152 with radius 0.5 starts at 151.5 and stays clear.
                Add<BoxCollider>("Zone", Vector3.Zero, 300f, trigger: true);
                Add<SphereCollider>("A", new Vector3(-140f, 0f, 0f), 1f, trigger: false);
                Add<SphereCollider>("B", new Vector3(0f, 140f, 0f), 1f, trigger: false);
                Add<SphereCollider>("C", new Vector3(0f, 0f, 149f), 1f, trigger: false);
                Add<SphereCollider>("Out", new Vector3(0f, 0f, 152f), 1f, trigger: false);
                break;
            case "triggers far out where cells are clamped":
                // Neighbouring floats are 2 apart at this size, so adding 0.5 changes nothing and
                // B lies exactly on A. Near must not be drawn into that contact.
                Add<SphereCollider>("A", new Vector3(3e7f, 0f, -3e7f), 1f, trigger: true);
                Add<SphereCollider>("B", new Vector3(3e7f + 0.5f, 0f, -3e7f), 1f, trigger: true);
                Add<SphereCollider>("Near", new Vector3(0f, 0f, 0f), 1f, trigger: true);
                break;
            case "bounds that are not finite":
                // A NaN position must neither meet anything nor upset the step for Home, so no
                // contact is expected.
                Add<SphereCollider>("Lost", new Vector3(float.NaN, 0f, 0f), 1f, trigger: true);
                Add<SphereCollider>("Home", Vector3.Zero, 1f, trigger: false);
                break;
            default:
                // Both shapes are triggers and overlap fully, but they belong to one object, and
                // such shapes do not meet each other.
                var both = Add<SphereCollider>("Both", Vector3.Zero, 1f, trigger: true);
                both.GameObject.AddComponent<BoxCollider>().IsTrigger = true;
                break;
        }
    }

    /// <summary>
    /// Spheres and boxes, turned and scaled, some triggers, a few huge and a few tiny, some objects with two shapes,
    /// walking at random; now and then a shape is switched off or on and an object destroyed, and midway all grow. With
    /// <paramref name="crowds"/> objects carry one of two tags, most shapes ignore their own tag and some the other, and
    /// now and then an object changes its tag.
    /// </summary>
    private static Outcome RandomScene(int seed, int objects, float spread, bool everyPair, bool crowds = false)
    {
        string[] tags = ["Follower", "Crate"];
        var engine = new EngineFixture();
        var world = PhysicsWorld.For(engine.Game);
        world.TestsEveryPair = everyPair;
        // Each run builds its own generator from the seed. Adding, removing or reordering a draw
        // below changes the whole scene, though equally for both runs.
        var random = new Random(seed);
        float Next(float low, float high) => low + ((high - low) * random.NextSingle());
        Quaternion Turn() => Quaternion.Normalize(new Quaternion(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f)));

        var calls = new List<string>();
        var bodies = new List<GameObject>();
        var colliders = new List<Collider>();
        for (var i = 0; i < objects; i++)
        {
            var go = engine.Create("S" + i);
            go.Transform.Position = new Vector3(Next(-spread, spread), Next(-2f, 2f), Next(-spread, spread));
            go.Transform.Rotation = Turn();
            go.Transform.LocalScale = new Vector3(Next(0.5f, 2f), Next(0.5f, 2f), Next(0.5f, 2f));
            go.AddComponent<Shover>().Calls = calls;
            bodies.Add(go);
            // About one object in ten carries two shapes, which must not meet each other but may
            // both meet a third.
            var shapes = random.Next(10) == 0 ? 2 : 1;
            for (var s = 0; s < shapes; s++)
            {
                var roll = random.Next(20);
                // One shape in twenty is huge and one in twenty tiny, so shapes of very different
                // widths have to share one grid.
                var size = roll == 0 ? Next(20f, 60f) : roll == 1 ? Next(0.01f, 0.05f) : Next(0.3f, 3f);
                Collider c = random.Next(2) == 0 ? go.AddComponent<SphereCollider>() : go.AddComponent<BoxCollider>();
                c.IsTrigger = random.Next(5) < 3;
                c.Center = new Vector3(Next(-0.5f, 0.5f), Next(-0.5f, 0.5f), Next(-0.5f, 0.5f));
                if (c is BoxCollider box)
                {
                    // Only the x axis takes the special size, so a huge box is a long bar rather
                    // than a cube.
                    box.Size = new Vector3(size, Next(0.3f, 3f), Next(0.3f, 3f));
                }
                else
                {
                    ((SphereCollider)c).Radius = size / 2f;
                }

                if (crowds)
                {
                    go.Tag = tags[i % 2];
                    var pick = random.Next(10);
                    // Seven in ten shapes ignore their own tag, two the other and one none. The
                    // choice stays when the object is retagged later: a Follower ignoring
                    // Followers that becomes a Crate still ignores Followers.
                    c.Ignores = pick < 7 ? go.Tag : pick < 9 ? tags[(i + 1) % 2] : null;
                }

                colliders.Add(c);
            }
        }

        var contacts = new List<int>();
        for (var step = 0; step < 120; step++)
        {
            // Destroyed objects stay in the list and are skipped. Whether one is destroyed depends
            // on the draws alone, so both runs skip the same ones.
            foreach (var go in bodies)
            {
                if (!go.IsDestroyed)
                {
                    // Everything grows at once midway, past the cell size the grid chose for the crowd before.
                    if (step == 60)
                    {
                        go.Transform.LocalScale *= 3f;
                    }

                    go.Transform.Position += new Vector3(Next(-0.4f, 0.4f), Next(-0.1f, 0.1f), Next(-0.4f, 0.4f));
                    if (random.Next(10) == 0)
                    {
                        go.Transform.Rotation = Turn();
                    }
                }
            }

            var picked = colliders[random.Next(colliders.Count)];
            // The draw comes before the check for existence, so a number is used up in either
            // case.
            if (random.Next(3) == 0 && picked.Exists)
            {
                picked.Enabled = !picked.Enabled;
            }

            var retagged = bodies[random.Next(bodies.Count)];
            // Here the flag comes first: scenes without crowds do not make this draw, though the
            // object above is picked regardless.
            if (crowds && random.Next(4) == 0 && !retagged.IsDestroyed)
            {
                retagged.Tag = retagged.Tag == tags[0] ? tags[1] : tags[0];
            }

            var doomed = bodies[random.Next(bodies.Count)];
            // At one chance in fifteen per step, about eight objects go in 120 steps, fewer if a
            // pick falls on one already gone.
            if (random.Next(15) == 0 && !doomed.IsDestroyed)
            {
                engine.Game.Destroy(doomed);
            }

            // The frame lasts exactly one fixed step, so each entry in contacts stands for one
            // step.
            engine.Frames(1, GameClock.FixedDeltaTime);
            contacts.Add(world.ContactCount);
        }

        return new Outcome(calls, contacts, bodies.Where(b => !b.IsDestroyed).Select(b => b.Transform.Position).ToList());
    }
}
