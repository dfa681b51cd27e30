namespace Hearth.Raylib.Rendering;

/// <summary>
/// The one lit look of the game: hemisphere ambient from the sky, a half-Lambert sun (soft, no
/// black sides), up to eight spot lights, vertex colour times material colour times texture, and
/// optional distance fog. Two vertex stages share it: one per draw, one per instance.
/// The spot-light loop, the fog and the texture sample are compiled in only for the variants that
/// use them, so a frame without spot lights, fog or textures never pays for them per fragment.
/// </summary>
internal static class LitShaders
{
    public const int MaxSpots = 8;

    /// <summary>Variant bits: spot lights, fog and the texture sample compiled in.</summary>
    public const int Spots = 1, Fog = 2, Textured = 4, VariantCount = 8;

    /// <summary>The fragment stage of a variant: the feature switches go right after the version line.</summary>
    public static string FragmentFor(int variant)
    {
        var defines = ((variant & Spots) != 0 ? "#define SPOTS\n" : "") + ((variant & Fog) != 0 ? "#define FOG\n" : "")
            + ((variant & Textured) != 0 ? "#define TEXTURED\n" : "");
        var firstLine = Fragment.IndexOf('\n') + 1;
        return Fragment[..firstLine] + defines + Fragment[firstLine..];
    }

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // Repeated items are scaled evenly, so the model matrix turns normals right; an inverse
            // per vertex is too dear on software renderers.
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int unlit;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        #ifdef SPOTS
        uniform int spotCount;
        uniform vec3 spotPosition[8];
        uniform vec3 spotDirection[8];
        uniform vec3 spotColor[8];
        uniform vec4 spotParams[8];
        #endif
        #ifdef FOG
        uniform vec3 viewPosition;
        uniform vec3 viewForward;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        #endif
        out vec4 finalColor;
        void main()
        {
            #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            #else
            vec4 base = colDiffuse * fragColor;
            #endif
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float wrap = dot(n, -sunDirection) * 0.5 + 0.5;
            light += sunColor * (wrap * wrap);
            #ifdef SPOTS
            for (int i = 0; i < spotCount; i++)
            {
                vec3 toLight = spotPosition[i] - fragPosition;
                float dist = length(toLight);
                vec3 l = toLight / max(dist, 0.0001);
                float cone = smoothstep(spotParams[i].y, spotParams[i].z, dot(-l, spotDirection[i]));
                float fall = clamp(1.0 - dist / spotParams[i].x, 0.0, 1.0);
                float diffuse = dot(n, l) * 0.5 + 0.5;
                light += spotColor[i] * (cone * fall * fall * diffuse);
            }
            #endif
            vec3 color = base.rgb * light;
            #ifdef FOG
            {
                float d = dot(fragPosition - viewPosition, viewForward);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor.rgb, f);
            }
            #endif
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// The least a draw can do: the vertex moved by the camera, vertex colour times material colour,
    /// no light. Frames replayed through it show what the same meshes cost the renderer alone.
    /// </summary>
    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PlainVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;
}
