using System.Numerics;
using Raylib_cs;
using Searchlight.Engine;

namespace Searchlight.Desktop.Drawing.Effects;

/// <summary>
/// The GPU side of the named effects: one shader per effect with the uniforms of its
/// <see cref="EffectDefinition"/>, and a material to draw meshes through it. Both are alpha blended and drawn
/// with the transparent surfaces.
/// </summary>
internal sealed class EffectShaders : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragLocal;
        out vec3 fragLocalNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A disc: the meter fills clockwise from the top (+v) up to fillAmount, the rest of the disc glows faintly,
    // a rim ring runs round it and fades out in a soft halo.
    private const string RadialFillSource =
        """
        #version 330
        in vec2 fragTexCoord;
        uniform float fillAmount;
        uniform vec4 mainColor;
        uniform vec4 rimColor;
        out vec4 finalColor;
        const float TAU = 6.28318530718;
        void main()
        {
            vec2 p = (fragTexCoord - 0.5) * 2.0;
            float r = length(p);
            float aa = max(fwidth(r), 1e-4);
            float a = atan(p.x, p.y) / TAU;
            if (a < 0.0) a += 1.0;
            float inside = 1.0 - smoothstep(0.80 - aa, 0.80 + aa, r);
            float filled = fillAmount >= 0.9999 ? 1.0 : clamp((fillAmount - a) * TAU * max(r, 0.02) / aa + 0.5, 0.0, 1.0);
            filled *= step(0.0001, fillAmount);
            float centre = 1.0 - 0.25 * r * r;
            float fillAlpha = mainColor.a * mix(0.3, 1.0, filled) * inside * centre;
            float ring = smoothstep(0.84 - aa, 0.84 + aa, r) * (1.0 - smoothstep(0.93 - aa, 0.93 + aa, r));
            float halo = r > 0.93 ? pow(clamp(1.0 - (r - 0.93) / 0.07, 0.0, 1.0), 2.0) * 0.5 : 0.0;
            float rimAlpha = rimColor.a * max(ring, halo);
            float alpha = rimAlpha + fillAlpha * (1.0 - rimAlpha);
            if (alpha <= 0.002) discard;
            vec3 rgb = (rimColor.rgb * rimAlpha + mainColor.rgb * fillAlpha * (1.0 - rimAlpha)) / alpha;
            finalColor = vec4(rgb, alpha);
        }
        """;

    // A shaft of light along the mesh's local y: brightest at the top end (the lamp), fading towards the far end,
    // soft at the silhouette where the view grazes the surface; the flat end caps are left out.
    private const string BeamSource =
        """
        #version 330
        in vec3 fragLocal;
        in vec3 fragLocalNormal;
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 baseColor;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            if (abs(fragLocalNormal.y) > 0.95) discard;
            float t = clamp(0.5 - fragLocal.y, 0.0, 1.0);
            float along = mix(1.0, 0.1, t);
            vec3 v = normalize(viewPosition - fragPosition);
            float facing = abs(dot(normalize(fragNormal), v));
            float soft = pow(facing, 1.5);
            float alpha = baseColor.a * along * soft;
            if (alpha <= 0.002) discard;
            finalColor = vec4(baseColor.rgb * (0.85 + 0.3 * soft), alpha);
        }
        """;

    private readonly Dictionary<SurfaceKind, Program> m_programs = new();

    public unsafe EffectShaders()
    {
        m_programs[SurfaceKind.RadialFill] = new Program(EffectCatalog.RadialFill, RadialFillSource);
        m_programs[SurfaceKind.Beam] = new Program(EffectCatalog.Beam, BeamSource);
    }

    /// <summary>Sets the material's values (and the eye, in Raylib space) and returns the material to draw with.</summary>
    public Raylib_cs.Material Prepare(SurfaceKind kind, Engine.Material material, Vector3 viewPosition)
    {
        var program = m_programs[kind];
        Span<Vector4> values = stackalloc Vector4[program.Effect.Properties.Count];
        EffectCatalog.Bind(program.Effect, material, values);
        for (int i = 0; i < values.Length; i++)
        {
            if (program.Effect.Properties[i].IsColor)
            {
                Raylib.SetShaderValue(program.Shader, program.Locations[i], values[i], ShaderUniformDataType.Vec4);
            }
            else
            {
                Raylib.SetShaderValue(program.Shader, program.Locations[i], values[i].X, ShaderUniformDataType.Float);
            }
        }
        if (program.ViewPosition >= 0)
        {
            Raylib.SetShaderValue(program.Shader, program.ViewPosition, viewPosition, ShaderUniformDataType.Vec3);
        }
        return program.Material;
    }

    public void Dispose()
    {
        foreach (var p in m_programs.Values)
        {
            Raylib.UnloadShader(p.Shader);
        }
        m_programs.Clear();
    }

    private sealed unsafe class Program
    {
        public Program(EffectDefinition effect, string fragment)
        {
            Effect = effect;
            Shader = Raylib.LoadShaderFromMemory(VertexSource, fragment);
            if (!Raylib.IsShaderValid(Shader))
            {
                throw new InvalidOperationException($"The {effect.ShaderName} shader did not compile.");
            }
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            Locations = effect.Properties.Select(p => Raylib.GetShaderLocation(Shader, p.Uniform)).ToArray();
            ViewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
            var material = Raylib.LoadMaterialDefault();
            material.Shader = Shader;
            Material = material;
        }

        public EffectDefinition Effect { get; }
        public Shader Shader { get; }
        public int[] Locations { get; }
        public int ViewPosition { get; }
        public Raylib_cs.Material Material { get; }
    }
}
