/*
 * Compiles the scene's GLSL program and feeds it uniform values, which stay in the program until
 * they are overwritten, so each draw sees whatever was set last. The constructor builds the
 * program and looks up the uniform locations that every later upload uses. SetFrame then has to
 * run before a frame's draws: it copies the point lights into arrays that SetLights packs into the
 * shader's own arrays, for all lights at first and then for any narrower mask. SetSurface is
 * independent of the lights and only changes colour, emission and the unlit switch.
 */
using System.Numerics;
using Raylib_cs;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// The scene shader (GLSL 330): one directional light, up to <see cref="MaxPointLights"/> point lights with a
/// smooth range fall-off, ambient light, a gentle Blinn–Phong highlight, emission and exponential fog.
/// Per-frame values go in through <see cref="SetFrame"/>, per-object values through <see cref="SetSurface"/> and
/// <see cref="SetLights"/>, which narrows the point lights a draw is shaded with to those that reach it.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The same 8 is written out as the size of the three point light arrays in the fragment
    /// source, so both must change together. Light masks are 32 bits wide, which bounds it as well.
    /// </summary>
    public const int MaxPointLights = 8;

    /// <summary>
    /// Positions and normals leave here in world space, where the lights and the eye are given. The
    /// normal goes in with w = 0 so that no translation can shift it.
    /// </summary>
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A point light fades by the square of 1 - distance / range: at range 10, a surface 5 away
    /// gets 0.5 * 0.5 = 0.25 of it, and from 10 on nothing. The step() factors remove highlights
    /// from surfaces that face away from a light, and the 1e-4 floors avoid dividing by a zero
    /// length. Emission is added after lighting, so unlit surfaces have it too, and fog covers both
    /// kinds but leaves alpha alone.
    /// </summary>
    private const string FragmentSource =
        """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 surfaceColor;
        uniform vec3 surfaceEmission;
        uniform int surfaceUnlit;
        uniform vec3 ambientColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int pointCount;
        uniform vec3 pointPositions[8];
        uniform vec3 pointColors[8];
        uniform float pointRanges[8];
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;

        // Highlights by repeated squaring: the same value as pow(), far cheaper on a software rasteriser.
        float pow8(float x) { float x2 = x * x; float x4 = x2 * x2; return x4 * x4; }
        float pow32(float x) { float x8 = pow8(x); float x16 = x8 * x8; return x16 * x16; }

        void main()
        {
            vec3 colour = surfaceColor.rgb;
            vec3 toView = viewPosition - fragPosition;
            float distanceToView = length(toView);
            if (surfaceUnlit == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 v = toView / max(distanceToView, 1e-4);
                vec3 diffuse = ambientColor;
                vec3 specular = vec3(0.0);
                vec3 l = -sunDirection;
                float nl = max(dot(n, l), 0.0);
                diffuse += sunColor * nl;
                float sunHalf = max(dot(n, normalize(l + v)), 0.0);
                float sunHalf8 = pow8(sunHalf);
                specular += sunColor * sunHalf8 * sunHalf8 * sunHalf8 * 0.18 * step(0.0001, nl);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPositions[i] - fragPosition;
                    float dist = length(d);
                    vec3 pl = d / max(dist, 1e-4);
                    float fade = clamp(1.0 - dist / pointRanges[i], 0.0, 1.0);
                    fade *= fade;
                    float pnl = max(dot(n, pl), 0.0);
                    diffuse += pointColors[i] * pnl * fade;
                    specular += pointColors[i] * pow32(max(dot(n, normalize(pl + v)), 0.0)) * 0.25 * fade * step(0.0001, pnl);
                }
                colour = colour * diffuse + specular;
            }
            colour += surfaceEmission;
            float fog = clamp(exp(-fogDensity * distanceToView), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, colour, fog), surfaceColor.a);
        }
        """;

    private readonly int m_surfaceColor, m_surfaceEmission, m_surfaceUnlit;
    private readonly int m_ambient, m_sunDirection, m_sunColor, m_pointCount, m_pointPositions, m_pointColors, m_pointRanges;
    private readonly int m_viewPosition, m_fogColor, m_fogDensity;
    /// <summary>
    /// The frame's lights in mask order: index i here is bit i of a mask. Only the first
    /// m_frameCount entries belong to the current frame.
    /// </summary>
    private readonly Vector3[] m_positions = new Vector3[MaxPointLights];
    private readonly Vector3[] m_colors = new Vector3[MaxPointLights];
    private readonly float[] m_ranges = new float[MaxPointLights];
    /// <summary>
    /// The chosen lights packed without gaps, because the shader reads slots 0 to pointCount - 1.
    /// </summary>
    private readonly Vector3[] m_selectedPositions = new Vector3[MaxPointLights];
    private readonly Vector3[] m_selectedColors = new Vector3[MaxPointLights];
    private readonly float[] m_selectedRanges = new float[MaxPointLights];
    private int m_frameCount;
    /// <summary>
    /// The mask last uploaded, after trimming to the frame's lights; it counts only while
    /// m_lightsUploaded is true.
    /// </summary>
    private uint m_lightMask;
    private bool m_lightsUploaded;

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The scene shader did not compile.");
        }
        // Raylib's mesh drawing fills the matrices through these slots. Shader is a struct, but
        // Locs is a pointer, so the write reaches every copy of it, including the one stored in
        // the material below.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        m_surfaceColor = Location("surfaceColor");
        m_surfaceEmission = Location("surfaceEmission");
        m_surfaceUnlit = Location("surfaceUnlit");
        m_ambient = Location("ambientColor");
        m_sunDirection = Location("sunDirection");
        m_sunColor = Location("sunColor");
        m_pointCount = Location("pointCount");
        m_pointPositions = Location("pointPositions");
        m_pointColors = Location("pointColors");
        m_pointRanges = Location("pointRanges");
        m_viewPosition = Location("viewPosition");
        m_fogColor = Location("fogColor");
        m_fogDensity = Location("fogDensity");
        var material = Raylib.LoadMaterialDefault();
        // Material is a struct too, so the shader has to be set on the local copy before that is
        // stored in the property.
        material.Shader = Shader;
        Material = material;
    }

    public Shader Shader { get; }

    /// <summary>The material every draw goes through: the default white texture with this shader.</summary>
    public Material Material { get; }

    /// <summary>Lights, fog and eye for this frame; every value is already in Raylib's (mirrored) space.</summary>
    public void SetFrame(in LightingFrame frame)
    {
        Raylib.SetShaderValue(Shader, m_ambient, frame.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_sunDirection, frame.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_sunColor, frame.SunColor, ShaderUniformDataType.Vec3);
        // Lights past the limit are dropped from the end of the list: of 10 given, the first 8 are
        // kept.
        m_frameCount = Math.Min(frame.Points.Count, MaxPointLights);
        for (int i = 0; i < m_frameCount; i++)
        {
            var p = frame.Points[i];
            m_positions[i] = p.Position;
            m_colors[i] = p.Color;
            // The floor keeps the shader from dividing by a zero range.
            m_ranges[i] = MathF.Max(p.Range, 0.001f);
        }
        // The same mask now stands for different lights, so the next call must upload even if the
        // bits match.
        m_lightsUploaded = false;
        SetLights(AllLights);
        Raylib.SetShaderValue(Shader, m_viewPosition, frame.ViewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_fogColor, frame.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_fogDensity, frame.FogDensity, ShaderUniformDataType.Float);
    }

    /// <summary>Every light of the frame: the mask for a draw whose reach is unknown.</summary>
    public const uint AllLights = uint.MaxValue;

    /// <summary>
    /// Shades the next draws with only the frame's point lights whose bit is set in <paramref name="mask"/>
    /// (bit i for light i as passed to <see cref="SetFrame"/>); the upload is skipped when the set is unchanged.
    /// </summary>
    public void SetLights(uint mask)
    {
        // Three lights give binary 111, none gives 0. C# takes shift counts modulo 32, so a shift
        // by 32 would yield 1 and an empty mask, hence the separate case.
        uint used = m_frameCount >= 32 ? uint.MaxValue : (1u << m_frameCount) - 1u;
        // Trimming first makes equal sets compare equal: with three lights, AllLights and binary
        // 111 are the same.
        mask &= used;
        if (m_lightsUploaded && mask == m_lightMask)
        {
            return;
        }
        m_lightMask = mask;
        m_lightsUploaded = true;
        int count = 0;
        for (int i = 0; i < m_frameCount; i++)
        {
            // Mask binary 101 puts lights 0 and 2 into slots 0 and 1.
            if ((mask & (1u << i)) != 0)
            {
                m_selectedPositions[count] = m_positions[i];
                m_selectedColors[count] = m_colors[i];
                m_selectedRanges[count] = m_ranges[i];
                count++;
            }
        }
        Raylib.SetShaderValue(Shader, m_pointCount, count, ShaderUniformDataType.Int);
        // With a count of 0 the shader's loop never runs, so the arrays can keep their old
        // contents.
        if (count > 0)
        {
            Raylib.SetShaderValueV(Shader, m_pointPositions, m_selectedPositions, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, m_pointColors, m_selectedColors, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(Shader, m_pointRanges, m_selectedRanges, ShaderUniformDataType.Float, count);
        }
    }

    /// <summary>
    /// Holds for all following draws until the next call. With unlit set, the shader skips every
    /// light and shows colour plus emission, under fog.
    /// </summary>
    public void SetSurface(Vector4 color, Vector3 emission, bool unlit)
    {
        Raylib.SetShaderValue(Shader, m_surfaceColor, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, m_surfaceEmission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_surfaceUnlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>
    /// Material refers to the same program, so neither it nor Shader can be drawn with afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>A point light in Raylib space: colour already multiplied by intensity.</summary>
internal readonly record struct PointLightData(Vector3 Position, Vector3 Color, float Range);

/// <summary>Everything the shader needs once per frame, in Raylib space.</summary>
internal readonly record struct LightingFrame(
    Vector3 Ambient,
    Vector3 SunDirection,
    Vector3 SunColor,
    IReadOnlyList<PointLightData> Points,
    Vector3 ViewPosition,
    Vector3 FogColor,
    float FogDensity);
