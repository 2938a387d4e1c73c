using System.Numerics;
using Raylib_cs;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// One of the scene's surface programs (GLSL 330), drawing meshes uploaded by <see cref="MeshCache"/>. Lit: the
/// moon and ambient light, a gentle moon highlight and fog are worked out per vertex (exact on flat faces, which is
/// nearly all of the city) and a fixed number of point lights per fragment, with a smooth range fall-off. Unlit:
/// colour plus emission, fogged, all per vertex. A software rasteriser runs every instruction of a shader for every
/// fragment whatever its branches decide, so each light count and the self-lit case get programs of their own.
/// Vertex tints (<see cref="Batching.VertexTint"/>) multiply the material's colour and add its glow.
/// Per-frame values go in through <see cref="SetFrame"/>, per-draw values through <see cref="SetSurface"/> and
/// <see cref="SetLights"/>.
/// </summary>
internal sealed class SurfaceShader : IDisposable
{
    /// <summary>Point lights a frame chooses from (those reaching nearest where the camera looks).</summary>
    public const int MaxPointLights = 8;

    /// <summary>Point lights any one draw is shaded with: the nearest of those that reach it.</summary>
    public const int MaxPointLightsPerDraw = 4;

    /// <summary>
    /// The lit vertex program. Everything that is linear across a face is finished here: the moon's diffuse light
    /// is constant over a flat face, and fog is a smooth blend, so the vertex hands over the fogged colour, and the
    /// fragment adds only the point lights (scaled by the same tint and fog).
    /// </summary>
    private const string LitVertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 surfaceColor;
        uniform vec3 surfaceEmission;
        uniform vec3 ambientColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 foggedColour;
        out vec3 foggedAlbedo;

        float pow8(float x) { float x2 = x * x; float x4 = x2 * x2; return x4 * x4; }

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragNormal = n;
            vec3 toView = viewPosition - fragPosition;
            float distanceToView = length(toView);
            vec3 v = toView / max(distanceToView, 1e-4);
            vec3 l = -sunDirection;
            float nl = max(dot(n, l), 0.0);
            // A vertex tint is a colour and a glow (see VertexTint); plain white means neither.
            vec3 albedo = surfaceColor.rgb * vertexColor.rgb;
            vec3 light = ambientColor + sunColor * nl + vec3((1.0 - vertexColor.a) * 4.0);
            float sunHalf8 = pow8(max(dot(n, normalize(l + v)), 0.0));
            vec3 highlight = sunColor * (sunHalf8 * sunHalf8 * sunHalf8 * 0.18 * step(0.0001, nl));
            float fog = clamp(exp(-fogDensity * distanceToView), 0.0, 1.0);
            foggedColour = mix(fogColor, albedo * light + highlight + surfaceEmission, fog);
            foggedAlbedo = albedo * fog;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit fragment program for a fixed number of point lights. A fixed count lets the compiler unroll the loop;
    /// a loop bounded by a uniform costs a software rasteriser as much as its longest possible run, whatever the
    /// count. Point lights light diffusely; the moon's highlight comes from the vertices.
    /// </summary>
    private static string LitFragmentSource(int pointLights) =>
        $$"""
        #version 330
        #define POINT_LIGHTS {{pointLights}}
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 foggedColour;
        in vec3 foggedAlbedo;
        uniform vec4 surfaceColor;
        uniform vec3 pointPositions[{{Math.Max(pointLights, 1)}}];
        uniform vec3 pointColors[{{Math.Max(pointLights, 1)}}];
        uniform float pointInverseRanges[{{Math.Max(pointLights, 1)}}];
        out vec4 finalColor;

        void main()
        {
            vec3 colour = foggedColour;
        #if POINT_LIGHTS > 0
            // Flat faces (nearly all of the city) interpolate a unit normal, so it is not normalised again.
            vec3 n = fragNormal;
            vec3 diffuse = vec3(0.0);
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 d = pointPositions[i] - fragPosition;
                float inverseDistance = inversesqrt(max(dot(d, d), 1e-8));
                float fade = clamp(1.0 - pointInverseRanges[i] / inverseDistance, 0.0, 1.0);
                diffuse += pointColors[i] * (max(dot(n, d), 0.0) * inverseDistance * fade * fade);
            }
            colour += foggedAlbedo * diffuse;
        #endif
            finalColor = vec4(colour, surfaceColor.a);
        }
        """;

    /// <summary>The self-lit vertex program: its colour does not vary over a face but for fog, so it is all done here.</summary>
    private const string UnlitVertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 surfaceColor;
        uniform vec3 surfaceEmission;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec3 foggedColour;
        void main()
        {
            vec3 colour = surfaceColor.rgb * vertexColor.rgb * (1.0 + (1.0 - vertexColor.a) * 4.0) + surfaceEmission;
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            float fog = clamp(exp(-fogDensity * length(viewPosition - position)), 0.0, 1.0);
            foggedColour = mix(fogColor, colour, fog);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string UnlitFragmentSource =
        """
        #version 330
        in vec3 foggedColour;
        uniform vec4 surfaceColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(foggedColour, surfaceColor.a);
        }
        """;

    /// <summary>Where Raylib binds the "vertexColor" attribute of every program it loads.</summary>
    private const int VertexColorLocation = 3;

    /// <summary>The program bound by the last draw of any surface shader, or 0 after anything else may have bound one.</summary>
    private static uint s_boundProgram;

    private readonly int m_surfaceColor, m_surfaceEmission;
    private readonly int m_ambient, m_sunDirection, m_sunColor, m_pointPositions, m_pointColors, m_pointInverseRanges;
    private readonly int m_viewPosition, m_fogColor, m_fogDensity;
    private readonly int m_locModel, m_locNormal, m_locMvp;
    private readonly Vector3[] m_selectedPositions;
    private readonly Vector3[] m_selectedColors;
    private readonly float[] m_selectedInverseRanges;
    private uint m_lightMask;
    private bool m_lightsUploaded;
    private object? m_surface;
    private Matrix4x4 m_viewProjection;
    private Matrix4x4 m_model;
    private bool m_modelSet;

    private SurfaceShader(string vertex, string fragment, string what, int pointLights)
    {
        PointLights = pointLights;
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException($"The {what} surface shader did not compile.");
        }
        m_selectedPositions = new Vector3[Math.Max(pointLights, 0)];
        m_selectedColors = new Vector3[Math.Max(pointLights, 0)];
        m_selectedInverseRanges = new float[Math.Max(pointLights, 0)];
        m_locModel = Location("matModel");
        m_locNormal = Location("matNormal");
        m_locMvp = Location("mvp");
        m_surfaceColor = Location("surfaceColor");
        m_surfaceEmission = Location("surfaceEmission");
        m_ambient = Location("ambientColor");
        m_sunDirection = Location("sunDirection");
        m_sunColor = Location("sunColor");
        m_pointPositions = Location("pointPositions");
        m_pointColors = Location("pointColors");
        m_pointInverseRanges = Location("pointInverseRanges");
        m_viewPosition = Location("viewPosition");
        m_fogColor = Location("fogColor");
        m_fogDensity = Location("fogDensity");
    }

    /// <summary>The lit program that takes exactly <paramref name="pointLights"/> point lights.</summary>
    public static SurfaceShader Lit(int pointLights) =>
        new(LitVertexSource, LitFragmentSource(pointLights), $"lit ({pointLights} point lights)", pointLights);

    /// <summary>The self-lit program: colour plus emission, fogged.</summary>
    public static SurfaceShader Unlit() => new(UnlitVertexSource, UnlitFragmentSource, "unlit", -1);

    /// <summary>The point lights each draw is shaded with; -1 for the self-lit program.</summary>
    public int PointLights { get; }

    public Shader Shader { get; }

    /// <summary>Moon, ambient light, fog and eye for this frame; every value is already in Raylib's (mirrored) space.</summary>
    public void SetFrame(in LightingFrame frame)
    {
        SetValue(m_ambient, frame.Ambient, ShaderUniformDataType.Vec3);
        SetValue(m_sunDirection, frame.SunDirection, ShaderUniformDataType.Vec3);
        SetValue(m_sunColor, frame.SunColor, ShaderUniformDataType.Vec3);
        SetValue(m_viewPosition, frame.ViewPosition, ShaderUniformDataType.Vec3);
        SetValue(m_fogColor, frame.FogColor, ShaderUniformDataType.Vec3);
        SetValue(m_fogDensity, frame.FogDensity, ShaderUniformDataType.Float);
        m_lightsUploaded = false;
        m_surface = null;
    }

    /// <summary>
    /// Shades the next draws with the frame's point lights whose bit is set in <paramref name="mask"/> (bit i for
    /// <paramref name="lights"/>[i]); the mask must hold exactly <see cref="PointLights"/> bits. The upload is
    /// skipped when the set is unchanged since the last call this frame.
    /// </summary>
    public void SetLights(uint mask, IReadOnlyList<PointLightData> lights)
    {
        if (PointLights <= 0 || (m_lightsUploaded && mask == m_lightMask))
        {
            return;
        }
        m_lightMask = mask;
        m_lightsUploaded = true;
        int count = 0;
        for (int i = 0; i < lights.Count && i < 32 && count < PointLights; i++)
        {
            if ((mask & (1u << i)) != 0)
            {
                var light = lights[i];
                m_selectedPositions[count] = light.Position;
                m_selectedColors[count] = light.Color;
                m_selectedInverseRanges[count] = 1f / MathF.Max(light.Range, 0.001f);
                count++;
            }
        }
        for (; count < PointLights; count++)
        {
            // Never reached with a mask of the right size; a dark light keeps the picture right if it is.
            m_selectedColors[count] = Vector3.Zero;
        }
        Raylib.SetShaderValueV(Shader, m_pointPositions, m_selectedPositions, ShaderUniformDataType.Vec3, PointLights);
        Raylib.SetShaderValueV(Shader, m_pointColors, m_selectedColors, ShaderUniformDataType.Vec3, PointLights);
        Raylib.SetShaderValueV(Shader, m_pointInverseRanges, m_selectedInverseRanges, ShaderUniformDataType.Float, PointLights);
        s_boundProgram = Shader.Id;
    }

    /// <summary>Colour and emission of the next draws; skipped when <paramref name="surface"/> was the last one set.</summary>
    public void SetSurface(object surface, Vector4 color, Vector3 emission)
    {
        if (ReferenceEquals(surface, m_surface))
        {
            return;
        }
        m_surface = surface;
        SetValue(m_surfaceColor, color, ShaderUniformDataType.Vec4);
        SetValue(m_surfaceEmission, emission, ShaderUniformDataType.Vec3);
    }

    /// <summary>Takes the current view and projection (as the camera set them) for the draws that follow.</summary>
    public unsafe void BeginView()
    {
        Rlgl.DrawRenderBatchActive();
        // Meshes without vertex tints read the attribute's default: white, no glow.
        var white = stackalloc float[] { 1f, 1f, 1f, 1f };
        Rlgl.SetVertexAttributeDefault(VertexColorLocation, white, (int)ShaderAttributeDataType.Vec4, 4);
        m_viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        m_modelSet = false;
    }

    /// <summary>Call after anything else has drawn with a program of its own.</summary>
    public static void Forget() => s_boundProgram = 0;

    /// <summary>
    /// Draws an uploaded mesh with the values set so far. Unlike Raylib's own mesh drawing, the program stays
    /// bound and no texture is bound between draws: re-binding per draw makes a software rasteriser re-check its
    /// whole state each time.
    /// </summary>
    public unsafe void Draw(in Raylib_cs.Mesh mesh, in Matrix4x4 model)
    {
        if (s_boundProgram != Shader.Id)
        {
            Rlgl.EnableShader(Shader.Id);
            s_boundProgram = Shader.Id;
        }
        if (!m_modelSet || model != m_model)
        {
            // Merged scenery is all placed by one matrix: its parts go out without touching the program's values.
            Rlgl.SetUniformMatrix(m_locModel, model);
            if (m_locNormal >= 0)
            {
                Rlgl.SetUniformMatrix(m_locNormal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
            }
            Rlgl.SetUniformMatrix(m_locMvp, Raymath.MatrixMultiply(model, m_viewProjection));
            m_model = model;
            m_modelSet = true;
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
    }

    /// <summary>Ends a run of draws, leaving no program or vertex array bound for Raylib's own drawing.</summary>
    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        s_boundProgram = 0;
    }

    private void SetValue<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location >= 0)
        {
            // Raylib binds the program to set a value and leaves it bound.
            Raylib.SetShaderValue(Shader, location, value, type);
            s_boundProgram = Shader.Id;
        }
    }

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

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
