/*
 * Checks that a mesh cache hands back the same mesh object for a key it already holds, stores
 * nothing when a build returns null or throws, and builds anew after a clear. Each test makes its
 * own cache and passes small build callbacks to it, so no state passes between the tests.
 */
using System.Numerics;
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.Tests.Rendering;

public class MeshCacheTests
{
    [Fact]
    public void Each_key_is_built_once_and_shared()
    {
        var cache = new MeshCache();
        var builds = 0;
        Mesh Wheel()
        {
            // Counts runs of the callback, so the test can tell a shared mesh from a second build
            // for the same key.
            builds++;
            return new MeshBuilder("wheel").Cylinder(Vector3.Zero, 0.5f, 0.2f, 12, Color.Gray).Build();
        }

        var first = cache.GetOrAdd("wheel", Wheel);
        var again = cache.GetOrAdd("wheel", Wheel);
        var other = cache.GetOrAdd("axle", () => new MeshBuilder("axle").Box(Vector3.Zero, Vector3.One, Color.Gray).Build());

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.Equal(1, builds);
        Assert.Equal(2, cache.Count);
        Assert.True(cache.TryGet("axle", out var axle) && axle == other);
    }

    [Fact]
    public void A_failed_build_stores_nothing_and_a_cleared_cache_builds_again()
    {
        var cache = new MeshCache();
        // A null result surfaces as InvalidOperationException, while an exception thrown by the
        // callback comes through with its own type.
        Assert.Throws<InvalidOperationException>(() => cache.GetOrAdd("ghost", () => null!));
        Assert.Throws<FormatException>(() => cache.GetOrAdd("broken", () => throw new FormatException("bad profile")));
        Assert.False(cache.Contains("ghost"));
        Assert.False(cache.Contains("broken"));

        var before = cache.GetOrAdd("box", () => new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build());
        cache.Clear();
        var after = cache.GetOrAdd("box", () => new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build());

        Assert.NotSame(before, after);
        Assert.Equal(1, cache.Count);
    }
}
