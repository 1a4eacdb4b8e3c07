using System.Numerics;
using System.Runtime.CompilerServices;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Raylib_cs;
using Camera = Railhaul.Platform.Rendering.Camera;
using GameMesh = Railhaul.Platform.Rendering.Mesh;
using MeshRenderer = Railhaul.Platform.Rendering.MeshRenderer;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// Draws the world: every visible mesh renderer in view of the main camera, lit by the first light, one draw call
/// for each of its mesh's parts in view. Meshes are uploaded on first sight and kept on the mesh; the draw loop
/// allocates nothing.
/// </summary>
/// <remarks>
/// The game's world is left-handed (x right, y up, +z forward) and Raylib's is right-handed, so everything passes
/// through a z mirror on the way in; mirroring turns faces round, so the pass culls Raylib's front faces.
/// </remarks>
public sealed class WorldRenderer : IDisposable
{
    /// <summary>Raylib indexes meshes with 16 bits; larger meshes are cut into parts of at most this many vertices.</summary>
    public const int MaxPartVertices = 65535;

    /// <summary>Frames a mesh may go undrawn before its GPU copy is released (it is uploaded again if it comes back).</summary>
    public const int ReleaseAfterFrames = 600;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly IDebugLog _log;
    private readonly LitShader _shader;
    private readonly List<GameMesh> _uploaded = new();
    private Frustum _frustum;
    private Vector3 _eye;
    private float _fogEnd;
    private Material _material;
    private Blended[] _blended = new Blended[32];
    private int _frame;

    public WorldRenderer(IDebugLog log)
    {
        _log = log;
        _shader = new LitShader();
        if (!_shader.IsValid)
        {
            _log.Log("Render: the world shader did not build; meshes draw without light");
        }

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Renderers drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Renderers left out in the last frame because they were outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The material every mesh draws with (the world shader inside); the benchmarks' plain loop borrows it.</summary>
    internal Material Material => _material;

    /// <summary>The world shader, for the benchmarks' plain loop.</summary>
    internal LitShader Shader => _shader;

    /// <summary>When set, the next frames append every draw to it, so the benchmarks can replay them without the engine.</summary>
    internal DrawRecording? Recording { get; set; }

    /// <summary>Meshes that have a GPU copy now.</summary>
    public int UploadedMeshes => _uploaded.Count;

    /// <summary>The colour the frame clears to: the main camera's, or a dark blue without a camera.</summary>
    public static Raylib_cs.Color ClearColor(Game game) =>
        Camera.Main(game) is { } cam ? cam.ClearColor.ToRaylib() : new Raylib_cs.Color(18, 22, 32, 255);

    /// <summary>Draws the world into the current frame; call between BeginDrawing and the UI.</summary>
    public void Draw(Game game, int width, int height)
    {
        _frame++;
        Drawn = 0;
        Culled = 0;
        DrawCalls = 0;
        var camera = Camera.Main(game);
        if (camera is null || width <= 0 || height <= 0)
        {
            ReleaseStale();
            return;
        }

        var t = camera.Transform;
        var position = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        var near = MathF.Max(camera.Near, 0.001f);
        var far = MathF.Max(camera.Far, near * 2f);
        _frustum = Frustum.From(WorldView.ViewProjection(position, forward, up, camera.FieldOfView, width / (float)height, near, far));
        _eye = position;
        _fogEnd = camera.FogDistance;

        SetLighting(game, camera, position);
        var view = new Camera3D(Flip(position), Flip(position + forward), Flip(up), camera.FieldOfView, CameraProjection.Perspective);
        Recording?.Begin(view, near, far);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(view);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        var blendedCount = 0;
        var renderers = game.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh is null || mesh.TriangleCount == 0 || !r.GameObject.Scene.IsLoaded)
            {
                continue;
            }

            // Sent with the scene and kept while its renderer lives, shown or not: scenery that fades in or comes
            // into view mid-drive then costs the frame no upload.
            Keep(mesh);
            if (r.Standby is { TriangleCount: > 0 } standby)
            {
                Keep(standby);
            }

            if (!r.Visible || !r.IsActiveAndEnabled)
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transform(world);
            if (!InSight(bounds, r.Material?.Fogged ?? true))
            {
                Culled++;
                continue;
            }

            var color = r.Material?.Color ?? Platform.Rendering.Color.White;
            if (color.A < 0.999f)
            {
                if (blendedCount == _blended.Length)
                {
                    Array.Resize(ref _blended, _blended.Length * 2);
                }

                _blended[blendedCount++] = new Blended(r, Vector3.DistanceSquared(bounds.Center, position));
                continue;
            }

            DrawOne(r, mesh, world);
        }

        // See-through things last, farthest first, so they blend over what lies behind them.
        SortFarthestFirst(_blended.AsSpan(0, blendedCount));
        for (var i = 0; i < blendedCount; i++)
        {
            var r = _blended[i].Renderer;
            DrawOne(r, r.Mesh!, r.Transform.LocalToWorld);
            _blended[i] = default;
        }

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        ReleaseStale();
    }

    public void Dispose()
    {
        foreach (var mesh in _uploaded)
        {
            Unload(mesh);
        }

        _uploaded.Clear();

        // The material owns the shader: unloading it releases both.
        Raylib.UnloadMaterial(_material);
        _material = default;
    }

    private static Vector3 Flip(Vector3 v) => WorldView.ToRaylib(v);

    // In view, and for fogged things not wholly past the fog's end, where they would only paint the sky's colour
    // (and the sky dome stands in front of them anyway).
    private bool InSight(Platform.Rendering.BoundingBox box, bool fogged)
    {
        if (!_frustum.MayContain(box.Min, box.Max))
        {
            return false;
        }

        if (!fogged || _fogEnd <= 0f)
        {
            return true;
        }

        var nearest = Vector3.Clamp(_eye, box.Min, box.Max);
        return Vector3.DistanceSquared(nearest, _eye) <= _fogEnd * _fogEnd;
    }

    private void Keep(GameMesh mesh) => (mesh.BackendHandle as GpuMesh ?? Upload(mesh)).LastUsedFrame = _frame;

    private unsafe void DrawOne(MeshRenderer r, GameMesh mesh, Matrix4x4 world)
    {
        var gpu = mesh.BackendHandle as GpuMesh ?? Upload(mesh);
        gpu.LastUsedFrame = _frame;
        if (gpu.Version != mesh.Version)
        {
            gpu = Refresh(mesh, gpu);
        }
        var material = r.Material;
        _shader.SetLit(material?.Lit ?? true, material?.Fogged ?? true);
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = (material?.Color ?? Platform.Rendering.Color.White).ToRaylib();

        // Raylib's matrices are column-major; System.Numerics is row-vector, hence the transpose.
        var model = Matrix4x4.Transpose(world * WorldView.Mirror);
        var parts = gpu.Parts;
        for (var i = 0; i < parts.Length; i++)
        {
            // A mesh of one part passed this test as a whole already.
            if (parts.Length > 1 && !InSight(gpu.Bounds[i].Transform(world), material?.Fogged ?? true))
            {
                continue;
            }

            var part = parts[i];
            Raylib.DrawMesh(part, _material, model);
            DrawCalls++;
            Recording?.Add(part, model, _material.Maps[(int)MaterialMapIndex.Diffuse].Color, material?.Lit ?? true, material?.Fogged ?? true);
        }

        Drawn++;
    }

    private void SetLighting(Game game, Camera camera, Vector3 viewPosition)
    {
        Platform.Rendering.Light? sun = null;
        foreach (var light in game.Lights)
        {
            if (light.IsActiveAndEnabled)
            {
                sun = light;
                break;
            }
        }

        var direction = sun is null ? -Vector3.UnitY : Vector3.Normalize(Flip(sun.Direction));
        var lightColor = sun is null ? Vector3.Zero : Rgb(sun.Color);
        var ambient = sun is null ? Vector3.One : Rgb(sun.Ambient);
        var fog = camera.FogDistance > 0f ? new Vector2(camera.FogDistance * 0.3f, camera.FogDistance) : Vector2.Zero;
        _shader.SetScene(direction, lightColor, ambient, Flip(viewPosition), Rgb(camera.ClearColor), fog);
        Recording?.Light(new SceneLight(direction, lightColor, ambient, Flip(viewPosition), Rgb(camera.ClearColor), fog));
    }

    private static Vector3 Rgb(Platform.Rendering.Color c) => new(c.R, c.G, c.B);

    private static void SortFarthestFirst(Span<Blended> items)
    {
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].DistanceSquared < item.DistanceSquared)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    private GpuMesh Upload(GameMesh mesh)
    {
        var parts = MeshParts.Split(mesh, MaxPartVertices);
        var uploaded = new Raylib_cs.Mesh[parts.Count];
        var bounds = new Platform.Rendering.BoundingBox[parts.Count];
        for (var i = 0; i < parts.Count; i++)
        {
            uploaded[i] = UploadPart(mesh, parts[i]);
            bounds[i] = parts[i].Bounds;
        }

        var gpu = new GpuMesh(uploaded, bounds) { Version = mesh.Version };
        mesh.BackendHandle = gpu;
        _uploaded.Add(mesh);
        return gpu;
    }

    // A mesh changed in place: one part has its vertex buffers written over, allocating nothing; a mesh in parts is sent again.
    private unsafe GpuMesh Refresh(GameMesh mesh, GpuMesh gpu)
    {
        if (gpu.Parts.Length != 1)
        {
            Unload(mesh);
            _uploaded.Remove(mesh);
            return Upload(mesh);
        }

        var m = gpu.Parts[0];
        CopyVertices(mesh, m, null);
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, m.VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 2, m.Normals, m.VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(m, 3, m.Colors, m.VertexCount * 4, 0);
        gpu.Version = mesh.Version;
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    // Copies a mesh (or the vertices and triangles of one part of it) into Raylib-owned memory and onto the GPU.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe Raylib_cs.Mesh UploadPart(GameMesh mesh, MeshPart part)
    {
        var vertices = part.Vertices;
        var indices = part.Indices ?? mesh.Indices;
        var vertexCount = vertices?.Length ?? mesh.VertexCount;
        var indexCount = indices.Length;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = indexCount / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort))),
        };

        CopyVertices(mesh, m, vertices);
        for (var i = 0; i < indexCount; i++)
        {
            m.Indices[i] = (ushort)indices[i];
        }

        Raylib.UploadMesh(ref m, false);
        return m;
    }

    // The positions, normals and colours of the mesh's vertices (or of those listed) into Raylib's copy.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void CopyVertices(GameMesh mesh, Raylib_cs.Mesh m, int[]? vertices)
    {
        for (var i = 0; i < m.VertexCount; i++)
        {
            var v = vertices is null ? i : vertices[i];
            var position = mesh.Positions[v];
            var normal = mesh.Normals[v];
            var color = mesh.Colors[v];
            m.Vertices[(i * 3) + 0] = position.X;
            m.Vertices[(i * 3) + 1] = position.Y;
            m.Vertices[(i * 3) + 2] = position.Z;
            m.Normals[(i * 3) + 0] = normal.X;
            m.Normals[(i * 3) + 1] = normal.Y;
            m.Normals[(i * 3) + 2] = normal.Z;
            m.Colors[(i * 4) + 0] = color.R8;
            m.Colors[(i * 4) + 1] = color.G8;
            m.Colors[(i * 4) + 2] = color.B8;
            m.Colors[(i * 4) + 3] = color.A8;
        }
    }

    private void ReleaseStale()
    {
        if (_frame % ReleaseAfterFrames != 0)
        {
            return;
        }

        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            var mesh = _uploaded[i];
            if (mesh.BackendHandle is GpuMesh gpu && _frame - gpu.LastUsedFrame > ReleaseAfterFrames)
            {
                Unload(mesh);
                _uploaded[i] = _uploaded[^1];
                _uploaded.RemoveAt(_uploaded.Count - 1);
            }
        }
    }

    private static void Unload(GameMesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh gpu)
        {
            foreach (var part in gpu.Parts)
            {
                Raylib.UnloadMesh(part);
            }
        }

        mesh.BackendHandle = null;
    }

    private readonly record struct Blended(MeshRenderer Renderer, float DistanceSquared);

    /// <summary>The light and fog a frame is drawn in, in Raylib's space: sun direction and colour, ambient, eye, fog colour and range.</summary>
    internal readonly record struct SceneLight(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 Eye, Vector3 FogColor, Vector2 FogRange);

    /// <summary>The draws of one frame: camera and light, then each mesh part with its matrix, tint, lighting and fog.</summary>
    internal sealed class DrawRecording
    {
        public Camera3D Camera { get; private set; }

        public SceneLight Scene { get; private set; }

        public float Near { get; private set; }

        public float Far { get; private set; }

        public List<(Raylib_cs.Mesh Part, Matrix4x4 Model, Raylib_cs.Color Tint, bool Lit, bool Fogged)> Draws { get; } = new();

        public void Begin(Camera3D camera, float near, float far)
        {
            Camera = camera;
            Near = near;
            Far = far;
            Draws.Clear();
        }

        public void Light(SceneLight scene) => Scene = scene;

        public void Add(Raylib_cs.Mesh part, Matrix4x4 model, Raylib_cs.Color tint, bool lit, bool fogged) => Draws.Add((part, model, tint, lit, fogged));
    }

    /// <summary>A mesh's GPU copy: one Raylib mesh per part with the part's box in the mesh's space, and when it was last drawn.</summary>
    internal sealed class GpuMesh(Raylib_cs.Mesh[] parts, Platform.Rendering.BoundingBox[] bounds)
    {
        public Raylib_cs.Mesh[] Parts { get; } = parts;

        public Platform.Rendering.BoundingBox[] Bounds { get; } = bounds;

        public int LastUsedFrame { get; set; }

        /// <summary>The mesh's <see cref="GameMesh.Version"/> that the GPU copy holds.</summary>
        public int Version { get; set; }
    }
}
