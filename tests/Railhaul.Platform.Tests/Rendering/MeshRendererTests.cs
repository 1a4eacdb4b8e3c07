using System.Numerics;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Tests.Testing;

namespace Railhaul.Platform.Tests.Rendering;

public class MeshRendererTests
{
    // The drawing pass sends every listed renderer's mesh up with its scene; one that waited for its first showing
    // (a lamp made dark) would send it mid-drive.
    [Fact]
    public void A_renderer_is_listed_from_the_moment_it_is_made_shown_or_not_and_leaves_the_list_when_destroyed()
    {
        var f = new EngineFixture();
        var lamp = f.Create("lamp");
        var renderer = lamp.AddComponent<MeshRenderer>();
        renderer.Mesh = new MeshBuilder("lamp").Sphere(Vector3.Zero, 0.5f, Color.White).Build();
        lamp.SetActive(false);
        f.Frames(3);

        Assert.False(lamp.ActiveInHierarchy);
        Assert.Contains(renderer, f.Game.Renderers);

        f.Game.Destroy(lamp);
        f.Frames(1);
        Assert.DoesNotContain(renderer, f.Game.Renderers);
    }
}
