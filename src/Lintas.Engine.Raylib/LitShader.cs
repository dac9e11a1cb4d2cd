/*
 * Links a vertex shader chosen by the caller with the shared lit.fs fragment shader, looks up the
 * uniform slots once and keeps a material that draws with the result. After construction, SetFrame
 * and SetShadow send the values that many draws share, while SetDraw and SetTexture send what
 * differs from one draw to the next. A GL program keeps its uniforms until they are overwritten,
 * so the per-draw values last sent are remembered and equal ones skipped. That works only while
 * those uniforms are written through this class alone.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace Lintas.Engine.Raylib;

/// <summary>One compiled variant of the scene shader (single objects or instanced batches) with its uniform slots.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    public Rl.Shader Shader;
    /// <summary>
    /// Carries a copy of the Shader struct, so both name the same GL program and the same location
    /// table.
    /// </summary>
    public Rl.Material Material;
    /// <summary>
    /// Slots found by name in the constructor; -1 marks a uniform the linked program does not have.
    /// </summary>
    private readonly int _emission, _unlit, _smooth, _textured, _viewPos, _ambient, _sunDir, _sunColor, _fogColor, _fogDensity,
        _lightCount, _lightPos, _lightDir, _lightColor, _groundAmbient, _exposure, _wetness, _nightGlow, _shadowMap, _lightVP, _shadowOn,
        _shadowTexel;
    /// <summary>
    /// No flag or clamped smoothness can equal -1, so the first SetDraw and SetTexture send theirs
    /// whatever they are.
    /// </summary>
    private float _lastEmitR = -1, _lastEmitG = -1, _lastEmitB = -1, _lastUnlit = -1, _lastSmooth = -1, _lastTextured = -1;

    /// <summary>
    /// Throws InvalidOperationException when the shader is not usable, so a constructed instance
    /// starts out valid.
    /// </summary>
    public LitShader(string vertexResource, bool instanced)
    {
        Shader = Rl.Raylib.LoadShaderFromMemory(SceneRenderer.ReadResource(vertexResource), SceneRenderer.ReadResource("shaders/lit.fs"));
        if (!Rl.Raylib.IsShaderValid(Shader)) throw new InvalidOperationException($"The scene shader ({vertexResource}) did not compile");
        // raylib feeds instance matrices to whatever attribute sits in the model-matrix slot.
        if (instanced) Shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = Rl.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = Rl.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        _emission = Loc("emission"); _unlit = Loc("unlit"); _smooth = Loc("smoothness"); _textured = Loc("textured");
        _viewPos = Loc("viewPos"); _ambient = Loc("ambient"); _sunDir = Loc("sunDir"); _sunColor = Loc("sunColor");
        _fogColor = Loc("fogColor"); _fogDensity = Loc("fogDensity");
        _lightCount = Loc("lightCount"); _lightPos = Loc("lightPos"); _lightDir = Loc("lightDir"); _lightColor = Loc("lightColor");
        _groundAmbient = Loc("groundAmbient"); _exposure = Loc("exposure"); _wetness = Loc("wetness"); _nightGlow = Loc("nightGlow");
        _shadowMap = Loc("shadowMap"); _lightVP = Loc("lightVP"); _shadowOn = Loc("shadowOn"); _shadowTexel = Loc("shadowTexel");
        // The shadow map sits in a texture unit of its own, clear of the ones raylib binds a material's maps to.
        Rl.Raylib.SetShaderValue(Shader, _shadowMap, ShadowUnit, Rl.ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Turns false after Dispose, which leaves a zero id behind.
    /// </summary>
    public bool Valid => Rl.Raylib.IsShaderValid(Shader);

    private int Loc(string name) => Rl.Raylib.GetShaderLocation(Shader, name);

    private void Vec3(int loc, Vector3 v) => Rl.Raylib.SetShaderValue(Shader, loc, v, Rl.ShaderUniformDataType.Vec3);

    /// <summary>The texture unit the shadow map is bound to while the scene draws.</summary>
    public const int ShadowUnit = 10;

    /// <summary>
    /// The three arrays run in parallel, one entry per light, and each needs at least `lights`
    /// entries.
    /// </summary>
    public void SetFrame(Vector3 viewPos, in SceneLighting light, Vector3 sunDir, int lights, Vector4[] pos, Vector4[] dir, Vector3[] color)
    {
        Vec3(_viewPos, viewPos);
        Vec3(_ambient, light.SkyAmbient);
        Vec3(_groundAmbient, light.GroundAmbient);
        Vec3(_sunDir, sunDir);
        Vec3(_sunColor, light.Sun);
        Vec3(_fogColor, light.Fog);
        Float(_fogDensity, light.FogDensity);
        Float(_exposure, light.Exposure);
        Float(_wetness, light.Wet);
        Float(_nightGlow, light.Night);
        Rl.Raylib.SetShaderValue(Shader, _lightCount, lights, Rl.ShaderUniformDataType.Int);
        // With no lights only the count goes out, and the arrays in the program keep their earlier
        // entries.
        if (lights > 0)
        {
            Rl.Raylib.SetShaderValueV(Shader, _lightPos, pos, Rl.ShaderUniformDataType.Vec4, lights);
            Rl.Raylib.SetShaderValueV(Shader, _lightDir, dir, Rl.ShaderUniformDataType.Vec4, lights);
            Rl.Raylib.SetShaderValueV(Shader, _lightColor, color, Rl.ShaderUniformDataType.Vec3, lights);
        }
    }

    private void Float(int loc, float v)
    {
        if (loc >= 0) Rl.Raylib.SetShaderValue(Shader, loc, v, Rl.ShaderUniformDataType.Float);
    }

    /// <summary>The sun's shadow for the next draws: <paramref name="samples"/> 0 is none, 1 a hard edge, 2 a soft one.</summary>
    public void SetShadow(Matrix4x4 lightViewProjection, int samples, Vector2 texel)
    {
        Float(_shadowOn, samples);
        // Without a shadow the matrix and texel size are left as they were, so turning it on again
        // must pass them anew.
        if (samples == 0) return;
        Rl.Raylib.SetShaderValueMatrix(Shader, _lightVP, lightViewProjection);
        Rl.Raylib.SetShaderValue(Shader, _shadowTexel, texel, Rl.ShaderUniformDataType.Vec2);
    }

    /// <summary>Per-draw values, sent only when they change.</summary>
    public void SetDraw(Color emission, bool unlit, float smooth)
    {
        if (emission.R != _lastEmitR || emission.G != _lastEmitG || emission.B != _lastEmitB)
        {
            _lastEmitR = emission.R; _lastEmitG = emission.G; _lastEmitB = emission.B;
            Vec3(_emission, new Vector3(emission.R, emission.G, emission.B));
        }
        float u = unlit ? 1f : 0f;
        if (u != _lastUnlit)
        {
            _lastUnlit = u;
            Rl.Raylib.SetShaderValue(Shader, _unlit, u, Rl.ShaderUniformDataType.Float);
        }
        // Clamped before the comparison: 1.2 followed by 1.5 gives 1 both times, and the second
        // call sends nothing.
        float s = MathUtil.Clamp01(smooth);
        if (s != _lastSmooth)
        {
            _lastSmooth = s;
            Rl.Raylib.SetShaderValue(Shader, _smooth, s, Rl.ShaderUniformDataType.Float);
        }
    }

    /// <summary>Sets the picture for the next draws; without one the shader skips the lookup.</summary>
    public void SetTexture(Rl.Texture2D texture, bool plain)
    {
        // Stored before the early return, because the picture can change while the textured flag
        // stays the same.
        Material.Maps[0].Texture = texture;
        float t = plain ? 0f : 1f;
        if (t == _lastTextured) return;
        _lastTextured = t;
        Rl.Raylib.SetShaderValue(Shader, _textured, t, Rl.ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Material still holds the old program id after this, so it must not be drawn with any more.
    /// </summary>
    public void Dispose()
    {
        Rl.Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
