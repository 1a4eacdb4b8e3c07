using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>
/// Puts a level's chunks into the scene as its <see cref="ChunkBuild"/> yields them: those within sight of the start
/// before the first frame, then a few a frame nearest first, and at once any the camera comes within sight of. Which
/// chunks stand in which frame depends only on the frames and the camera, never on the workers' speed.
/// </summary>
public sealed class SceneryStream : Component
{
    /// <summary>Chunks put in each frame after the first, beyond those the camera needs.</summary>
    public const int PerFrame = 4;

    /// <summary>The key (after the land's prefix) of the empty mesh that says every chunk of it is kept.</summary>
    public const string WholeLand = "whole";

    private bool[] _shown = [];
    private int _next;
    private int _left = -1;

    public ChunkBuild? Chunks { get; set; }

    /// <summary>What the chunk objects hang under.</summary>
    public Transform? Parent { get; set; }

    public Material? Material { get; set; }

    /// <summary>How far a chunk's middle may lie from the eye (on the ground) and still be seen.</summary>
    public float Sight { get; set; }

    /// <summary>Where the level starts on the ground (x, z).</summary>
    public Vector2 Origin { get; set; }

    /// <summary>A chunk's switch to its coarse mesh (<see cref="DetailSwitch.Distance"/>).</summary>
    public float DetailDistance { get; set; } = 120f;

    /// <summary>Where the finished land is kept for the next visit: the prefix of its mesh keys.</summary>
    public string? CacheKey { get; set; }

    /// <summary>The renderer of the track bed, which gets <see cref="Laying"/>'s mesh with the land near the start.</summary>
    public MeshRenderer? Bed { get; set; }

    /// <summary>The track bed being laid on a worker (or here, when it is needed first), and the cache key it is kept under.</summary>
    public (Lazy<Mesh> Mesh, string Key)? Laying { get; set; }

    /// <summary>Whether every chunk stands in the scene.</summary>
    public bool IsComplete => _left == 0;

    /// <summary>Puts in every chunk within sight of the start: call once the scene is built, before its first frame.</summary>
    public void ShowNear()
    {
        LayBed();
        if (Begin())
        {
            ShowWithin(Origin);
        }
    }

    /// <summary>Puts in every chunk still missing, now.</summary>
    public void Finish()
    {
        LayBed();
        if (!Begin())
        {
            return;
        }

        for (var rank = 0; rank < _shown.Length; rank++)
        {
            if (!_shown[rank])
            {
                Show(rank);
            }
        }

        Done();
    }

    protected override void Update()
    {
        LayBed();
        if (!Begin())
        {
            return;
        }

        if (_left > 0 && Camera.Main(Game) is { } camera)
        {
            var eye = camera.Transform.Position;
            ShowWithin(new Vector2(eye.X, eye.Z));
        }

        for (var put = 0; put < PerFrame && _left > 0; put++)
        {
            while (_shown[_next])
            {
                _next++;
            }

            Show(_next);
        }

        Done();
    }

    protected override void OnDestroy() => Chunks?.Cancel();

    private void LayBed()
    {
        if (Laying is not { } laying || Bed is null)
        {
            return;
        }

        var mesh = laying.Mesh.Value;
        Bed.Mesh = MeshCache.Shared.GetOrAdd(laying.Key, () => mesh);
        Laying = null;
    }

    // Learns how many chunks there are (waiting for the recording if need be); false once there is nothing to do.
    private bool Begin()
    {
        if (Chunks is null || _left == 0)
        {
            return false;
        }

        if (_left < 0)
        {
            _shown = new bool[Chunks.Count];
            _left = _shown.Length;
        }

        return true;
    }

    private void ShowWithin(Vector2 at)
    {
        var sight = Sight * Sight;
        for (var rank = 0; rank < _shown.Length; rank++)
        {
            if (!_shown[rank] && Vector2.DistanceSquared(Chunks!.At(rank).Chunk.Centre, at) < sight)
            {
                Show(rank);
            }
        }
    }

    private void Show(int rank)
    {
        var index = Chunks!.At(rank).Index;
        var (near, far) = Chunks.Take(rank);
        _shown[rank] = true;
        _left--;
        if (near.TriangleCount == 0 && far.TriangleCount == 0)
        {
            return;
        }

        Place(Game, Parent, "Scenery " + index, near, far, Material, DetailDistance);
    }

    /// <summary>A chunk of the land in the scene: its full mesh near the camera, its coarse one beyond <paramref name="detailDistance"/>.</summary>
    public static void Place(Game game, Transform? parent, string name, Mesh near, Mesh far, Material? material, float detailDistance)
    {
        var chunk = game.CreateObject(name, parent);
        var renderer = chunk.AddComponent<MeshRenderer>();
        renderer.Mesh = near;
        renderer.Material = material;
        var detail = chunk.AddComponent<DetailSwitch>();
        detail.Renderer = renderer;
        detail.Near = near;
        detail.Far = far;
        detail.Distance = detailDistance;
    }

    // Once all are in, the land is kept for the next visit and nothing more runs a frame.
    private void Done()
    {
        if (_left != 0)
        {
            return;
        }

        if (CacheKey is { } key)
        {
            var cache = MeshCache.Shared;
            for (var rank = 0; rank < _shown.Length; rank++)
            {
                var (_, index) = Chunks!.At(rank);
                var (near, far) = Chunks.Take(rank);
                cache.GetOrAdd($"{key}/{index}/near", () => near);
                cache.GetOrAdd($"{key}/{index}/far", () => far);
            }

            // Added last, so a visit never takes a land that is still being kept.
            cache.GetOrAdd(key + "/" + WholeLand, () => new Mesh(key + "/" + WholeLand, [], [], [], []));
        }

        Enabled = false;
    }
}
