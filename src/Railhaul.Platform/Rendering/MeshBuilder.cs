using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Railhaul.Platform.Rendering;

/// <summary>
/// Appends primitive parts, each with its own colour and an optional placement, into one mesh, so a model or a
/// stretch of static scenery draws in a single call. Triangles face outward: the right-hand rule over their
/// corners gives the side their normals point to.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public MeshBuilder(string name = "mesh") => Name = name;

    public string Name { get; }

    public int VertexCount => _positions.Count;

    public int TriangleCount => _indices.Count / 3;

    /// <summary>A box centred on <paramref name="center"/>, with flat faces.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, Matrix4x4? transform = null)
    {
        var h = size * 0.5f;
        var part = Begin(transform);
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var c = center + (n * Component(h, axis));
                var du = u * Component(h, (axis + 1) % 3);
                var dv = v * Component(h, (axis + 2) % 3);
                part.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, color);
            }
        }

        return this;
    }

    /// <summary>A cylinder standing on the y axis through <paramref name="center"/>, smooth-sided, with flat caps when asked.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, int segments, Color color, Matrix4x4? transform = null, bool caps = true) =>
        Frustum(center, radius, radius, height, segments, color, transform, caps);

    /// <summary>A cone with its base centred on <paramref name="baseCenter"/> and its tip <paramref name="height"/> above on y.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int segments, Color color, Matrix4x4? transform = null, bool cap = true) =>
        Frustum(baseCenter + new Vector3(0f, height * 0.5f, 0f), radius, 0f, height, segments, color, transform, cap);

    /// <summary>
    /// A tapered cylinder on the y axis: <paramref name="bottomRadius"/> at the bottom, <paramref name="topRadius"/> at the top
    /// (0 makes a cone); caps are left out where the radius is 0.
    /// </summary>
    public MeshBuilder Frustum(Vector3 center, float bottomRadius, float topRadius, float height, int segments, Color color, Matrix4x4? transform = null, bool caps = true)
    {
        segments = Math.Max(segments, 3);
        var part = Begin(transform);
        var bottom = center.Y - (height * 0.5f);
        var top = center.Y + (height * 0.5f);

        // The side normal leans by the slope, so light falls on a cone as on a cone.
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        var firstSide = part.NextVertex;
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            part.Vertex(new Vector3(center.X, bottom, center.Z) + (dir * bottomRadius), n, color);
            part.Vertex(new Vector3(center.X, top, center.Z) + (dir * topRadius), n, color);
        }

        for (var i = 0; i < segments; i++)
        {
            var b0 = firstSide + (i * 2);
            var mid = (i + 0.5f) * MathF.Tau / segments;
            var outward = new Vector3(MathF.Sin(mid), slope, MathF.Cos(mid));
            if (bottomRadius > 0f)
            {
                part.Triangle(b0, b0 + 2, b0 + 3, outward);
            }

            if (topRadius > 0f)
            {
                part.Triangle(b0, b0 + 3, b0 + 1, outward);
            }
        }

        if (caps)
        {
            if (bottomRadius > 0f)
            {
                Disc(part, new Vector3(center.X, bottom, center.Z), bottomRadius, segments, -Vector3.UnitY, color);
            }

            if (topRadius > 0f)
            {
                Disc(part, new Vector3(center.X, top, center.Z), topRadius, segments, Vector3.UnitY, color);
            }
        }

        return this;
    }

    /// <summary>A low-poly sphere: <paramref name="segments"/> around the y axis and <paramref name="rings"/> from pole to pole.</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, Color color, int segments = 12, int rings = 8, Matrix4x4? transform = null)
    {
        segments = Math.Max(segments, 3);
        rings = Math.Max(rings, 2);
        var part = Begin(transform);
        var first = part.NextVertex;
        for (var r = 0; r <= rings; r++)
        {
            var polar = r * MathF.PI / rings;
            for (var s = 0; s <= segments; s++)
            {
                var a = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Sin(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(a));
                part.Vertex(center + (n * radius), n, color);
            }
        }

        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var i0 = first + (r * stride) + s;
                var i1 = i0 + stride;
                var polar = (r + 0.5f) * MathF.PI / rings;
                var a = (s + 0.5f) * MathF.Tau / segments;
                var outward = new Vector3(MathF.Sin(polar) * MathF.Sin(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(a));
                if (r > 0)
                {
                    part.Triangle(i0, i0 + 1, i1 + 1, outward);
                }

                if (r < rings - 1)
                {
                    part.Triangle(i0, i1 + 1, i1, outward);
                }
            }
        }

        return this;
    }

    /// <summary>A flat four-cornered face; it faces the side the right-hand rule over a, b, c gives.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Matrix4x4? transform = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        Begin(transform).Quad(a, b, c, d, n, color);
        return this;
    }

    /// <summary>A horizontal rectangle facing up (+y), <paramref name="size"/> wide on x and deep on z.</summary>
    public MeshBuilder Plane(Vector3 center, Vector2 size, Color color, Matrix4x4? transform = null)
    {
        var hx = new Vector3(size.X * 0.5f, 0f, 0f);
        var hz = new Vector3(0f, 0f, size.Y * 0.5f);
        Begin(transform).Quad(center - hx - hz, center - hx + hz, center + hx + hz, center + hx - hz, Vector3.UnitY, color);
        return this;
    }

    /// <summary>
    /// Sweeps a 2D profile along a path. At each point the profile's x runs to the right and its y along the point's up,
    /// as seen looking along the path; a closed profile is listed counter-clockwise in that view, and each face of an open
    /// profile faces to the right of its edge's direction. Corners are mitred so the cross-section keeps its width.
    /// </summary>
    /// <param name="closed">Whether the last profile point joins the first (a tube or a solid rail) or not (a ribbon).</param>
    /// <param name="smooth">Shares normals between neighbouring faces (round tubes) instead of keeping edges sharp.</param>
    /// <param name="capEnds">Closes both ends of a closed profile with flat faces.</param>
    public MeshBuilder Sweep(ReadOnlySpan<Vector2> profile, ReadOnlySpan<Vector3> path, ReadOnlySpan<Vector3> ups, Color color, bool closed = true, bool smooth = false, bool capEnds = false, Matrix4x4? transform = null)
    {
        if (ups.Length != path.Length && ups.Length != 1)
        {
            throw new ArgumentException($"Sweep needs one up vector, or one per path point ({path.Length}); got {ups.Length}.", nameof(ups));
        }

        if (profile.Length < 2 || path.Length < 2)
        {
            throw new ArgumentException("Sweep needs at least two profile points and two path points.");
        }

        var part = Begin(transform);
        var edges = closed ? profile.Length : profile.Length - 1;
        Span<Vector2> edgeNormals = edges <= 64 ? stackalloc Vector2[edges] : new Vector2[edges];
        for (var e = 0; e < edges; e++)
        {
            var d = profile[(e + 1) % profile.Length] - profile[e];
            edgeNormals[e] = d.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(d.Y, -d.X)) : Vector2.UnitY;
        }

        Span<Frame> frames = path.Length <= 256 ? stackalloc Frame[path.Length] : new Frame[path.Length];
        for (var i = 0; i < path.Length; i++)
        {
            frames[i] = Frame.At(path, i, ups.Length == 1 ? ups[0] : ups[i]);
        }

        if (smooth)
        {
            SweepSmooth(part, profile, edgeNormals, frames, closed, color);
        }
        else
        {
            SweepFlat(part, profile, edgeNormals, frames, color);
        }

        if (capEnds && closed && profile.Length >= 3)
        {
            Cap(part, profile, frames[0], -frames[0].Forward, color);
            Cap(part, profile, frames[^1], frames[^1].Forward, color);
        }

        return this;
    }

    /// <summary>A round tube of <paramref name="sides"/> sides along a path, closed at both ends.</summary>
    public MeshBuilder Tube(ReadOnlySpan<Vector3> path, Vector3 up, float radius, int sides, Color color, Matrix4x4? transform = null)
    {
        sides = Math.Max(sides, 3);
        Span<Vector2> ring = sides <= 64 ? stackalloc Vector2[sides] : new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.Tau / sides;
            ring[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }

        ReadOnlySpan<Vector3> ups = [up];
        return Sweep(ring, path, ups, color, closed: true, smooth: true, capEnds: true, transform);
    }

    /// <summary>A flat strip <paramref name="width"/> wide along a path, facing each point's up.</summary>
    public MeshBuilder Ribbon(ReadOnlySpan<Vector3> path, ReadOnlySpan<Vector3> ups, float width, Color color, Matrix4x4? transform = null)
    {
        ReadOnlySpan<Vector2> strip = [new(width * 0.5f, 0f), new(-width * 0.5f, 0f)];
        return Sweep(strip, path, ups, color, closed: false, transform: transform);
    }

    /// <summary>Copies a finished mesh in, placed by <paramref name="transform"/>; a tint multiplies its vertex colours.</summary>
    // Scenery merges copy many thousand props this way: the lists grow once and are written as spans.
    public MeshBuilder Append(Mesh mesh, Matrix4x4? transform = null, Color? tint = null)
    {
        var first = _positions.Count;
        var count = mesh.VertexCount;
        Write(mesh, new Placing(transform ?? Matrix4x4.Identity), tint, first, Grow(_positions, count), Grow(_normals, count), Grow(_colors, count), Grow(_indices, mesh.Indices.Length));
        return this;
    }

    /// <summary>
    /// One mesh of finished ones, each placed and tinted as <see cref="Append"/> would copy it, written straight into
    /// arrays of the final size: a big merge allocates its vertices once.
    /// </summary>
    public static Mesh Merge(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4? Transform, Color? Tint)> parts)
    {
        var (vertices, corners) = (0, 0);
        foreach (var (mesh, _, _) in parts)
        {
            (vertices, corners) = (vertices + mesh.VertexCount, corners + mesh.Indices.Length);
        }

        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var colors = new Color[vertices];
        var indices = new int[corners];
        var (v, k) = (0, 0);
        foreach (var (mesh, transform, tint) in parts)
        {
            var count = mesh.VertexCount;
            Write(mesh, new Placing(transform ?? Matrix4x4.Identity), tint, v, positions.AsSpan(v, count), normals.AsSpan(v, count), colors.AsSpan(v, count), indices.AsSpan(k, mesh.Indices.Length));
            (v, k) = (v + count, k + mesh.Indices.Length);
        }

        return new Mesh(name, positions, normals, colors, indices);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Write(Mesh mesh, Placing placing, Color? tint, int first, Span<Vector3> positions, Span<Vector3> normals, Span<Color> colors, Span<int> indices)
    {
        placing.Place(mesh.Positions, mesh.Normals, positions, normals);
        if (tint is { } t)
        {
            var source = mesh.Colors;
            for (var i = 0; i < colors.Length; i++)
            {
                var c = source[i];
                colors[i] = new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
            }
        }
        else
        {
            mesh.Colors.CopyTo(colors);
        }

        placing.Copy(mesh.Indices, first, indices);
    }

    // Lengthens a list by count and hands back the new tail to write.
    private static Span<T> Grow<T>(List<T> list, int count)
    {
        var start = list.Count;
        CollectionsMarshal.SetCount(list, start + count);
        return CollectionsMarshal.AsSpan(list).Slice(start, count);
    }

    /// <summary>The mesh of everything appended so far; the builder can go on and build again.</summary>
    public Mesh Build() => new(Name, _positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray());

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
    }

    private Part Begin(Matrix4x4? transform) => new(this, transform ?? Matrix4x4.Identity);

    private static void Disc(Part part, Vector3 center, float radius, int segments, Vector3 normal, Color color)
    {
        var middle = part.Vertex(center, normal, color);
        var first = part.NextVertex;
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            part.Vertex(center + (new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius), normal, color);
        }

        for (var i = 0; i < segments; i++)
        {
            part.Triangle(middle, first + i, first + i + 1, normal);
        }
    }

    private static void SweepFlat(Part part, ReadOnlySpan<Vector2> profile, ReadOnlySpan<Vector2> edgeNormals, ReadOnlySpan<Frame> frames, Color color)
    {
        for (var e = 0; e < edgeNormals.Length; e++)
        {
            var p0 = profile[e];
            var p1 = profile[(e + 1) % profile.Length];
            var first = part.NextVertex;
            foreach (var f in frames)
            {
                var n = f.Direction(edgeNormals[e]);
                part.Vertex(f.Place(p0), n, color);
                part.Vertex(f.Place(p1), n, color);
            }

            for (var i = 0; i + 1 < frames.Length; i++)
            {
                var a = first + (i * 2);
                var outward = Vector3.Normalize(frames[i].Direction(edgeNormals[e]) + frames[i + 1].Direction(edgeNormals[e]));
                part.Triangle(a, a + 1, a + 3, outward);
                part.Triangle(a, a + 3, a + 2, outward);
            }
        }
    }

    private static void SweepSmooth(Part part, ReadOnlySpan<Vector2> profile, ReadOnlySpan<Vector2> edgeNormals, ReadOnlySpan<Frame> frames, bool closed, Color color)
    {
        var count = profile.Length;
        var stride = count + (closed ? 1 : 0);
        var first = part.NextVertex;
        foreach (var f in frames)
        {
            for (var k = 0; k < stride; k++)
            {
                var p = k % count;
                var before = closed ? edgeNormals[(p + count - 1) % count] : edgeNormals[Math.Max(p - 1, 0)];
                var after = closed ? edgeNormals[p % edgeNormals.Length] : edgeNormals[Math.Min(p, edgeNormals.Length - 1)];
                var n2 = before + after;
                n2 = n2.LengthSquared() > 1e-12f ? Vector2.Normalize(n2) : after;
                part.Vertex(f.Place(profile[p]), f.Direction(n2), color);
            }
        }

        for (var i = 0; i + 1 < frames.Length; i++)
        {
            for (var e = 0; e < edgeNormals.Length; e++)
            {
                var a = first + (i * stride) + e;
                var b = a + stride;
                var outward = Vector3.Normalize(frames[i].Direction(edgeNormals[e]) + frames[i + 1].Direction(edgeNormals[e]));
                part.Triangle(a, a + 1, b + 1, outward);
                part.Triangle(a, b + 1, b, outward);
            }
        }
    }

    private static void Cap(Part part, ReadOnlySpan<Vector2> profile, in Frame frame, Vector3 normal, Color color)
    {
        var first = part.NextVertex;
        foreach (var p in profile)
        {
            part.Vertex(frame.Place(p), normal, color);
        }

        // Ear clipping, so notched rail and girder profiles cap cleanly too; the winding sign lets either order work.
        var area = 0f;
        for (var i = 0; i < profile.Length; i++)
        {
            area += Cross(profile[i], profile[(i + 1) % profile.Length]);
        }

        var sign = area >= 0f ? 1f : -1f;
        Span<int> corners = profile.Length <= 64 ? stackalloc int[profile.Length] : new int[profile.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            corners[i] = i;
        }

        var left = corners.Length;
        var misses = 0;
        var at = 0;
        while (left > 3 && misses < left)
        {
            var i0 = corners[(at + left - 1) % left];
            var i1 = corners[at];
            var i2 = corners[(at + 1) % left];
            if (IsEar(profile, corners[..left], i0, i1, i2, sign))
            {
                part.Triangle(first + i0, first + i1, first + i2, normal);
                corners[(at + 1)..left].CopyTo(corners[at..]);
                left--;
                at %= left;
                misses = 0;
            }
            else
            {
                at = (at + 1) % left;
                misses++;
            }
        }

        if (left == 3)
        {
            part.Triangle(first + corners[0], first + corners[1], first + corners[2], normal);
        }
    }

    private static bool IsEar(ReadOnlySpan<Vector2> profile, ReadOnlySpan<int> corners, int i0, int i1, int i2, float sign)
    {
        var a = profile[i0];
        var b = profile[i1];
        var c = profile[i2];
        if (Cross(b - a, c - b) * sign <= 0f)
        {
            return false;
        }

        foreach (var k in corners)
        {
            if (k != i0 && k != i1 && k != i2 && InTriangle(profile[k], a, b, c, sign))
            {
                return false;
            }
        }

        return true;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float sign) =>
        Cross(b - a, p - a) * sign >= 0f && Cross(c - b, p - b) * sign >= 0f && Cross(a - c, p - c) * sign >= 0f;

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>The cross-section at one path point: where profile x and y go, stretched across corners.</summary>
    private readonly struct Frame
    {
        private readonly Vector3 _origin;
        private readonly Vector3 _right;
        private readonly Vector3 _up;
        private readonly Vector3 _bend;
        private readonly float _stretch;

        private Frame(Vector3 origin, Vector3 forward, Vector3 right, Vector3 up, Vector3 bend, float stretch)
        {
            _origin = origin;
            Forward = forward;
            _right = right;
            _up = up;
            _bend = bend;
            _stretch = stretch;
        }

        public Vector3 Forward { get; }

        public static Frame At(ReadOnlySpan<Vector3> path, int i, Vector3 up)
        {
            var incoming = i > 0 ? Unit(path[i] - path[i - 1]) : Vector3.Zero;
            var outgoing = i + 1 < path.Length ? Unit(path[i + 1] - path[i]) : Vector3.Zero;
            var forward = Unit(incoming + outgoing);
            if (forward == Vector3.Zero)
            {
                forward = incoming != Vector3.Zero ? incoming : Vector3.UnitZ;
            }

            // Same handedness as the transforms: right is up × forward.
            var right = Unit(Vector3.Cross(up, forward));
            if (right == Vector3.Zero)
            {
                right = Unit(Vector3.Cross(Vector3.UnitY, forward));
                if (right == Vector3.Zero)
                {
                    right = Vector3.UnitX;
                }
            }

            var trueUp = Vector3.Cross(forward, right);
            var bend = Vector3.Zero;
            var stretch = 1f;
            if (incoming != Vector3.Zero && outgoing != Vector3.Zero)
            {
                var cosHalf = Vector3.Dot(forward, outgoing);
                bend = Unit(outgoing - incoming);
                stretch = bend == Vector3.Zero ? 1f : MathF.Min(1f / MathF.Max(cosHalf, 1e-3f), 4f);
            }

            return new Frame(path[i], forward, right, trueUp, bend, stretch);
        }

        public Vector3 Place(Vector2 p)
        {
            var offset = (_right * p.X) + (_up * p.Y);
            if (_stretch != 1f)
            {
                offset += _bend * (Vector3.Dot(offset, _bend) * (_stretch - 1f));
            }

            return _origin + offset;
        }

        public Vector3 Direction(Vector2 n) => Unit((_right * n.X) + (_up * n.Y));

        private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    /// <summary>Appends one part's vertices through its placement, keeping triangles facing outward even under mirroring.</summary>
    private readonly struct Part
    {
        private readonly MeshBuilder _builder;
        private readonly Placing _placing;

        public Part(MeshBuilder builder, Matrix4x4 transform)
        {
            _builder = builder;
            _placing = new Placing(transform);
        }

        public int NextVertex => _builder._positions.Count;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public int Vertex(Vector3 position, Vector3 normal, Color color)
        {
            var index = _builder._positions.Count;
            _builder._positions.Add(_placing.Point(position));
            _builder._normals.Add(_placing.Normal(normal));
            _builder._colors.Add(color);
            return index;
        }

        /// <summary>Adds a triangle wound so that it faces <paramref name="outward"/> (given before the placement).</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var positions = _builder._positions;
            var facing = Vector3.Dot(Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]), _placing.Direction(outward));
            if (facing < 0f)
            {
                (b, c) = (c, b);
            }

            Emit(a, b, c);
        }

        private void Emit(int a, int b, int c)
        {
            var indices = _builder._indices;
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
        {
            var i = Vertex(a, normal, color);
            Vertex(b, normal, color);
            Vertex(c, normal, color);
            Vertex(d, normal, color);
            Triangle(i, i + 1, i + 2, normal);
            Triangle(i, i + 2, i + 3, normal);
        }
    }

    /// <summary>Where a placement takes points, normals and triangles; a mirroring one turns triangles over.</summary>
    private readonly struct Placing
    {
        private readonly Matrix4x4 _transform;
        private readonly Matrix4x4 _normalTransform;
        private readonly bool _identity;
        private readonly bool _mirrors;

        public Placing(Matrix4x4 transform)
        {
            _transform = transform;
            _identity = transform.IsIdentity;
            _mirrors = transform.GetDeterminant() < 0f;
            _normalTransform = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        }

        public Vector3 Point(Vector3 p) => _identity ? p : Vector3.Transform(p, _transform);

        public Vector3 Normal(Vector3 normal)
        {
            if (_identity)
            {
                return normal;
            }

            var n = Vector3.TransformNormal(normal, _normalTransform);
            return n.LengthSquared() > 0f ? Vector3.Normalize(n) : normal;
        }

        public Vector3 Direction(Vector3 outward) => _identity ? outward : Vector3.TransformNormal(outward, _normalTransform);

        /// <summary>Places a finished mesh's vertices, as <see cref="Point"/> and <see cref="Normal"/> would one by one.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Place(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vector3> placed, Span<Vector3> turned)
        {
            if (_identity)
            {
                positions.CopyTo(placed);
                normals.CopyTo(turned);
                return;
            }

            for (var i = 0; i < placed.Length; i++)
            {
                placed[i] = Vector3.Transform(positions[i], _transform);
                var n = Vector3.TransformNormal(normals[i], _normalTransform);
                turned[i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : normals[i];
            }
        }

        /// <summary>A finished mesh's triangles moved up to <paramref name="first"/>, turned over when the placement mirrors.</summary>
        public void Copy(ReadOnlySpan<int> indices, int first, Span<int> into)
        {
            for (var i = 0; i < indices.Length; i += 3)
            {
                into[i] = first + indices[i];
                (into[i + 1], into[i + 2]) = _mirrors ? (first + indices[i + 2], first + indices[i + 1]) : (first + indices[i + 1], first + indices[i + 2]);
            }
        }
    }
}
