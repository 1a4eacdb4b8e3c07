/*
 * Draws meshes with a small raylib shader that does sun, ambient and fog, as the yardstick for the
 * game's renderer. The constructor compiles the program and looks up its uniforms once, Scene sets
 * the values that hold for many meshes, and Draw sets the per-mesh ones and issues the call.
 * Uniform values stay in the program until set again, so Scene has to run before the first Draw
 * and again whenever the light, eye or fog changes.
 */
using System.Numerics;
using Raylib_cs;

namespace Railhaul.Bench;

/// <summary>
/// The plain loop's own world shader, written apart from the game's: the same work per vertex and per pixel (one
/// sun, ambient, distance fog), so the ratio shows what the game's renderer adds around it.
/// </summary>
internal sealed class PlainShader : IDisposable
{
    /// <summary>
    /// Light is worked out per vertex. sunDir points away from the sun, hence the minus: a normal
    /// of (0, 1, 0) under a sunDir of (0, -1, 0) gets skyLight plus the full sunColor, and a face
    /// turned away gets skyLight alone. sunDir isn't normalized here, so its length would scale the
    /// sun. With shaded at 0 the light is 1 and the colour passes unchanged.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyLight;
        uniform float shaded;
        out vec4 tone;
        out vec3 place;
        void main()
        {
            vec4 c = colDiffuse * vertexColor;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec3 light = shaded > 0.5 ? skyLight + sunColor * max(dot(n, -sunDir), 0.0) : vec3(1.0);
            tone = vec4(c.rgb * light, c.a);
            place = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fog grows linearly with distance from the eye: with a hazeRange of 20 to 100, a pixel 60
    /// away is half haze. The 0.001 floor avoids a division by zero when both ends are equal, and
    /// alpha is left alone.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec4 tone;
        in vec3 place;
        uniform vec3 eye;
        uniform vec3 haze;
        uniform vec2 hazeRange;
        uniform float hazed;
        out vec4 finalColor;
        void main()
        {
            float f = hazed > 0.5 ? clamp((distance(place, eye) - hazeRange.x) / max(hazeRange.y - hazeRange.x, 0.001), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(tone.rgb, haze, f), tone.a);
        }
        """;

    private readonly int _sunDir;
    private readonly int _sunColor;
    private readonly int _skyLight;
    private readonly int _shaded;
    private readonly int _eye;
    private readonly int _haze;
    private readonly int _hazeRange;
    private readonly int _hazed;
    private Material _material;

    /// <summary>
    /// Needs an open raylib window, since compiling the shader takes a graphics context.
    /// </summary>
    public PlainShader()
    {
        // The matrices and colDiffuse carry raylib's default names, which it finds and fills by
        // itself; the uniforms looked up below are this class's to set, and their strings must
        // match the sources.
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _skyLight = Raylib.GetShaderLocation(Shader, "skyLight");
        _shaded = Raylib.GetShaderLocation(Shader, "shaded");
        _eye = Raylib.GetShaderLocation(Shader, "eye");
        _haze = Raylib.GetShaderLocation(Shader, "haze");
        _hazeRange = Raylib.GetShaderLocation(Shader, "hazeRange");
        _hazed = Raylib.GetShaderLocation(Shader, "hazed");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    /// <summary>
    /// Owned by this class and released in Dispose, so callers must not unload it.
    /// </summary>
    public Shader Shader { get; }

    public void Scene(Vector3 sunDir, Vector3 sunColor, Vector3 skyLight, Vector3 eye, Vector3 haze, Vector2 hazeRange)
    {
        Raylib.SetShaderValue(Shader, _sunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyLight, skyLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _eye, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _haze, haze, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _hazeRange, hazeRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Unsafe because the material's maps are reached through a raw pointer. Both switches are set
    /// on every call, so no mesh inherits the previous one's lighting or fog.
    /// </summary>
    public unsafe void Draw(Mesh part, Matrix4x4 model, Color tint, bool lit, bool fogged)
    {
        Raylib.SetShaderValue(Shader, _shaded, lit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _hazed, fogged ? 1f : 0f, ShaderUniformDataType.Float);
        // raylib passes the diffuse map's colour to the shader as colDiffuse, where it multiplies
        // the vertex colour, so it must be set before DrawMesh.
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = tint;
        Raylib.DrawMesh(part, _material, model);
    }

    public void Dispose()
    {
        // The material owns the shader: unloading it releases both.
        Raylib.UnloadMaterial(_material);
    }
}
