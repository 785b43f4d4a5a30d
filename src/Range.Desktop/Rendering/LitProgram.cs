using System.Numerics;
using Range.Platform;
using Raylib_cs;

namespace Range.Desktop.Rendering;

/// <summary>
/// The lit shader (ambient, one sun, up to four lamps, exponential fog) and the places of its inputs.
/// It comes in two kinds from one source: one samples a plain texture, the other a slice of an array
/// texture named by each vertex, so the world's solid shapes of every texture can go in one draw call.
/// Each keeps the values it last set that change between draws, and sets them again only when they change.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    public const int MaxLamps = 4;

    // Lighting is worked out per vertex: on a software rasteriser the pixel shader is what costs, so it
    // only samples the texture and works out the fog. Big boxes and planes a lamp reaches come from finer
    // grids so its light still pools.
    private const string VertexSource = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec2 tiling;
uniform vec3 ambient;
uniform vec3 sunDir;
uniform vec3 sunColour;
uniform vec3 viewPos;
uniform float unlit;
uniform int lampCount;
uniform vec3 lampPos[4];
uniform vec3 lampColour[4];
uniform float lampRange[4];
out vec2 fragTexCoord;
out vec3 fragLight;
// From the surface to the eye: the fog is worked out per pixel from its length, so a big surface needs
// no more vertices than its lamps do.
out vec3 fragEye;
#ifdef SLICED
in float vertexSlice;
flat out float fragSlice;
#else
out float fragAlpha;
#endif
void main()
{
    vec3 pos = vec3(matModel * vec4(vertexPosition, 1.0));
    vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    vec3 light = vec3(1.0);
    if (unlit < 0.5)
    {
        light = ambient * (0.8 + 0.2 * n.y) + sunColour * max(dot(n, -sunDir), 0.0);
        for (int i = 0; i < lampCount; i++)
        {
            vec3 l = lampPos[i] - pos;
            float d = length(l);
            float q = clamp(1.0 - (d * d) / (lampRange[i] * lampRange[i]), 0.0, 1.0);
            light += lampColour[i] * (q * q) * (0.3 + 0.7 * max(dot(n, l / max(d, 0.001)), 0.0));
        }
    }
    // Merged shapes carry their colour per vertex; single ones read white here and use colDiffuse.
    fragLight = light * vertexColor.rgb;
    fragEye = viewPos - pos;
    fragTexCoord = vertexTexCoord * tiling;
#ifdef SLICED
    fragSlice = vertexSlice;
#else
    fragAlpha = vertexColor.a;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    private const string FragmentSource = @"#version 330
in vec2 fragTexCoord;
in vec3 fragLight;
in vec3 fragEye;
uniform vec4 colDiffuse;
uniform vec3 fogColour;
// The fog's density times -log2(e), so the fog is one exp2 of the distance.
uniform float fogScale;
out vec4 finalColor;
// The solid shapes sampling slices are drawn without blending, so their alpha is of no matter; merged
// see-through shapes carry theirs in the vertex colour.
#ifdef SLICED
uniform sampler2DArray texture0;
flat in float fragSlice;
#define TEXEL texture(texture0, vec3(fragTexCoord, fragSlice))
#else
uniform sampler2D texture0;
in float fragAlpha;
#define TEXEL texture(texture0, fragTexCoord)
#endif
void main()
{
    float fog = exp2(fogScale * length(fragEye));
#ifdef SLICED
    // Merged solid shapes: white diffuse, no blending.
    finalColor = vec4(mix(fogColour, TEXEL.rgb * fragLight, fog), 1.0);
#else
    vec4 tex = TEXEL * colDiffuse;
    finalColor = vec4(mix(fogColour, tex.rgb * fragLight, fog), tex.a * fragAlpha);
#endif
}";

    private readonly int _ambient, _sunDir, _sunColour, _fogColour, _fogScale, _viewPos, _unlit, _tiling,
        _lampCount, _lampPos, _lampColour, _lampRange, _mvp, _model, _normal, _diffuse, _texture;
    private Vector2 _lastTiling = new(float.NaN);
    private float _lastUnlit = float.NaN;
    private Vector4 _lastDiffuse = new(float.NaN);

    public LitProgram(bool sliced)
    {
        Sliced = sliced;
        Shader = Raylib.LoadShaderFromMemory(Variant(VertexSource, sliced), Variant(FragmentSource, sliced));
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _sunColour = Raylib.GetShaderLocation(Shader, "sunColour");
        _fogColour = Raylib.GetShaderLocation(Shader, "fogColour");
        _fogScale = Raylib.GetShaderLocation(Shader, "fogScale");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _tiling = Raylib.GetShaderLocation(Shader, "tiling");
        _lampCount = Raylib.GetShaderLocation(Shader, "lampCount");
        _lampPos = Raylib.GetShaderLocation(Shader, "lampPos");
        _lampColour = Raylib.GetShaderLocation(Shader, "lampColour");
        _lampRange = Raylib.GetShaderLocation(Shader, "lampRange");
        _mvp = Raylib.GetShaderLocation(Shader, "mvp");
        _model = Raylib.GetShaderLocation(Shader, "matModel");
        _normal = Raylib.GetShaderLocation(Shader, "matNormal");
        _diffuse = Raylib.GetShaderLocation(Shader, "colDiffuse");
        _texture = Raylib.GetShaderLocation(Shader, "texture0");
        ColourLocation = Raylib.GetShaderLocationAttrib(Shader, "vertexColor");
        SliceLocation = sliced ? Raylib.GetShaderLocationAttrib(Shader, "vertexSlice") : -1;
    }

    private static string Variant(string source, bool sliced)
    {
        if (!sliced) return source;
        int line = source.IndexOf('\n');
        return source[..(line + 1)] + "#define SLICED\n" + source[(line + 1)..];
    }

    public Shader Shader { get; }

    /// <summary>Whether this one samples array slices.</summary>
    public bool Sliced { get; }

    /// <summary>Where the shader reads each vertex's colour.</summary>
    public int ColourLocation { get; }

    /// <summary>Where the sliced shader reads each vertex's slice; -1 for the plain one.</summary>
    public int SliceLocation { get; }

    /// <summary>Whether the driver compiled it (raylib falls back to its default shader when not).</summary>
    public bool Compiled => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The scene's light and fog and where the eye is, for this frame.</summary>
    public void SetScene(Vector3 ambient, Vector3 sunDir, Vector3 sunColour, Vector3 fogColour, float fogDensity, Vector3 eye)
    {
        SetAmbient(ambient);
        Raylib.SetShaderValue(Shader, _sunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColour, sunColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColour, fogColour, ShaderUniformDataType.Vec3);
        // Never thinner than none, so the fog stays between 0 and 1 without a clamp on every pixel.
        Raylib.SetShaderValue(Shader, _fogScale, -MathF.Max(0f, fogDensity) * MathF.Log2(MathF.E), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _viewPos, eye, ShaderUniformDataType.Vec3);
    }

    public void SetAmbient(Vector3 ambient) => Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);

    /// <summary>The first <paramref name="count"/> lamps of the arrays light the frame.</summary>
    public void SetLamps(int count, Vector3[] positions, Vector3[] colours, float[] ranges)
    {
        Raylib.SetShaderValue(Shader, _lampCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        Raylib.SetShaderValue(Shader, _lampPos, new Span<Vector3>(positions), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lampColour, new Span<Vector3>(colours), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lampRange, new Span<float>(ranges), ShaderUniformDataType.Float);
    }

    /// <summary>Binds the program, its texture to the first unit.</summary>
    public void Use()
    {
        Rlgl.EnableShader(Shader.Id);
        int unit = 0;
        Rlgl.SetUniform(_texture, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    public void SetTiling(Vector2 tiling)
    {
        if (tiling == _lastTiling) return;
        _lastTiling = tiling;
        Rlgl.SetUniform(_tiling, &tiling, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        if (v == _lastUnlit) return;
        _lastUnlit = v;
        Rlgl.SetUniform(_unlit, &v, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Where the drawn mesh goes: <paramref name="model"/> from its own space to the world (row-vector form).</summary>
    public void SetPlacement(in Matrix4x4 model, in Matrix4x4 viewProj)
    {
        // Our matrices are row-vector, the shader's column-vector, hence the transposes. The normal matrix
        // is the inverse transpose of the model matrix, which in row-vector form is the plain inverse.
        Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(model));
        Rlgl.SetUniformMatrix(_normal, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(model * viewProj));
    }

    public void SetDiffuse(Colour colour)
    {
        var diffuse = new Vector4(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
        if (diffuse == _lastDiffuse) return;
        _lastDiffuse = diffuse;
        Rlgl.SetUniform(_diffuse, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
