using Raylib_cs;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// The shader of flat things (interface, sprites, lines, glyphs): texture times vertex colour, and, where a
/// vertex carries a shape in its normal (half width, half height, corner radius, all in the quad's own units,
/// with the texture coordinate running 0..1 across the shape), a rounded-box coverage with an edge one screen
/// pixel wide, so shapes stay crisp and smooth at any size. A normal with x = 0 means "no shape".
/// </summary>
internal sealed class ShapeShader : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec3 fragShape;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragShape = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragShape;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        float roundedBox(vec2 p, vec2 halfSize, float radius)
        {
            vec2 q = abs(p) - halfSize + radius;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
        }

        void main()
        {
            float coverage = 1.0;
            vec2 uv = fragTexCoord;
            if (fragShape.x > 0.0)
            {
                vec2 halfSize = fragShape.xy;
                vec2 p = (fragTexCoord - 0.5) * 2.0 * halfSize;
                float d = roundedBox(p, halfSize, min(fragShape.z, min(halfSize.x, halfSize.y)));
                float pixel = max(fwidth(d), 1e-6);
                coverage = clamp(0.5 - d / pixel, 0.0, 1.0);
                uv = clamp(uv, 0.0, 1.0);
            }
            vec4 texel = texture(texture0, uv);
            finalColor = texel * fragColor * vec4(1.0, 1.0, 1.0, coverage);
            if (finalColor.a <= 0.0) discard;
        }
        """;

    public ShapeShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The shape shader did not compile.");
        }
    }

    public Shader Shader { get; }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
