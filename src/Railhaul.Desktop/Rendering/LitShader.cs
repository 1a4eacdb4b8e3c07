/*
 * Builds the GLSL program that meshes draw with and feeds its uniforms. The constructor compiles
 * both sources and looks up the uniform locations once. WorldRenderer then puts the program in its
 * material, calls SetScene once per frame before drawing, and SetLit before each renderer's draws.
 * Raylib itself fills the matrices and the tint, which it finds by their conventional names in the
 * vertex source.
 */
using System.Numerics;
using Raylib_cs;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// The world shader: one sun and an ambient term, lit per vertex (low-poly faces have one normal each, and the software
/// rasteriser pays per pixel), with linear fog toward the sky colour per pixel. Colour is the material tint times the vertex colour.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// lightDir is the way the light travels, hence the minus sign: light going (0,-1,0) on a
    /// normal of (0,1,0) gives a dot of 1, while a face turned away is clamped to 0 and keeps only
    /// the ambient term. Alpha passes through unlit.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            vec4 base = colDiffuse * vertexColor;
            vec3 rgb = base.rgb;
            if (lit > 0.5)
            {
                vec3 n = normalize(mat3(matNormal) * vertexNormal);
                rgb *= ambient + lightColor * max(dot(n, -lightDir), 0.0);
            }
            fragColor = vec4(rgb, base.a);
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With fogRange (30, 100), a pixel 65 away gets (65 - 30) / 70 = 0.5, half fog. A range of (0,
    /// 0) fails the y &gt; x test, which turns fog off and avoids dividing by zero.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogged;
        out vec4 finalColor;
        void main()
        {
            // Fog per pixel: big ground quads have their corners far off, where per-vertex fog would be total.
            float fog = fogged > 0.5 && fogRange.y > fogRange.x ? clamp((distance(fragWorld, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;

    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _lit;
    private readonly int _viewPos;
    private readonly int _fogRange;
    private readonly int _fogColor;
    private readonly int _fogged;
    /// <summary>
    /// Neither 0 nor 1, so the first SetLit sends both switches.
    /// </summary>
    private float _litValue = -1f;
    private float _foggedValue = -1f;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _lit = Raylib.GetShaderLocation(Shader, "lit");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogged = Raylib.GetShaderLocation(Shader, "fogged");
    }

    /// <summary>
    /// A handle: the copy in the renderer's material names the same GPU program, so uniforms set
    /// here reach its draws.
    /// </summary>
    public Shader Shader { get; }

    /// <summary>True when the shader compiled and Raylib found the attributes it feeds.</summary>
    public unsafe bool IsValid =>
        Raylib.IsShaderValid(Shader)
        && Shader.Locs[(int)ShaderLocationIndex.VertexNormal] >= 0
        && Shader.Locs[(int)ShaderLocationIndex.VertexColor] >= 0
        && Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] >= 0
        && Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] >= 0;

    /// <summary>
    /// Directions and positions must be in Raylib's mirrored space, as fragWorld is, and
    /// lightDirection of unit length, since the shader does not normalise it.
    /// </summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Switches lighting and fog on or off for the next draws; sends a uniform only when it changes.</summary>
    public void SetLit(bool lit, bool fogged = true)
    {
        Send(_lit, lit ? 1f : 0f, ref _litValue);
        Send(_fogged, fogged ? 1f : 0f, ref _foggedValue);
    }

    /// <summary>
    /// Uniforms keep their value in the program between draws, so an equal value can be skipped.
    /// That holds only while these two are written through here.
    /// </summary>
    private void Send(int location, float value, ref float sent)
    {
        if (value != sent)
        {
            sent = value;
            Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// WorldRenderer releases the program through its material instead, so only one of the two may
    /// do it.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
