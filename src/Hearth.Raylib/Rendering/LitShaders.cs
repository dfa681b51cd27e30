namespace Hearth.Raylib.Rendering;

/// <summary>
/// The one lit look of the game: hemisphere ambient from the sky, a half-Lambert sun (soft, no
/// black sides), up to eight spot lights, vertex colour times material colour times texture, and
/// optional distance fog. Two vertex stages share it: one per draw, one per instance.
/// The sky and the sun depend on the normal alone, and the low-poly meshes are faceted, so they are
/// lit per vertex and the fragment stage only passes the lit colour on: a plain frame costs a pixel
/// no more than an unlit one. Spot lights fall off with distance, which a large face's corners cannot
/// carry, so they stay per pixel; fog is carried as the depth along the view, which interpolates exactly.
/// The spot-light loop, the fog and the texture sample are compiled in only for the variants that
/// use them, so a frame without spot lights, fog or textures never pays for them.
/// </summary>
internal static class LitShaders
{
    public const int MaxSpots = 8;

    /// <summary>Variant bits: spot lights, fog and the texture sample compiled in.</summary>
    public const int Spots = 1, Fog = 2, Textured = 4, VariantCount = 8;

    /// <summary>The fragment stage of a variant.</summary>
    public static string FragmentFor(int variant) => WithDefines(Fragment, variant);

    /// <summary>The vertex stage of a variant, per draw or per instance.</summary>
    public static string VertexFor(int variant, bool instanced) => WithDefines(Vertex, variant, instanced);

    // The feature switches go right after the version line.
    private static string WithDefines(string source, int variant, bool instanced = false)
    {
        var defines = ((variant & Spots) != 0 ? "#define SPOTS\n" : "") + ((variant & Fog) != 0 ? "#define FOG\n" : "")
            + ((variant & Textured) != 0 ? "#define TEXTURED\n" : "") + (instanced ? "#define INSTANCED\n" : "");
        var firstLine = source.IndexOf('\n') + 1;
        return source[..firstLine] + defines + source[firstLine..];
    }

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        in vec4 instanceColor;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        #endif
        uniform mat4 mvp;
        uniform int unlit;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        #ifdef FOG
        uniform vec3 viewPosition;
        uniform vec3 viewForward;
        #endif
        // The colour lit by the sky and the sun (alpha as it is).
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef SPOTS
        // The colour before any light, for the spots to add to; black for unlit surfaces.
        out vec3 fragBase;
        out vec3 fragPosition;
        out vec3 fragNormal;
        #endif
        #ifdef FOG
        out float fragDepth;
        #endif
        void main()
        {
            #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Normals turn by the model matrix's cofactors (its inverse transpose up to a scale), so a
            // copy stretched unevenly is still lit right, without an inverse per vertex.
            vec3 c0 = instanceTransform[0].xyz, c1 = instanceTransform[1].xyz, c2 = instanceTransform[2].xyz;
            vec3 x = cross(c1, c2);
            vec3 n = normalize(mat3(x, cross(c2, c0), cross(c0, c1)) * vertexNormal) * sign(dot(c0, x));
            gl_Position = mvp * world;
            vec4 base = instanceColor * vertexColor;
            #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            vec4 base = colDiffuse * vertexColor;
            #endif
            vec3 light = vec3(1.0);
            if (unlit != 1)
            {
                light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float wrap = dot(n, -sunDirection) * 0.5 + 0.5;
                light += sunColor * (wrap * wrap);
            }
            fragColor = vec4(base.rgb * light, base.a);
            #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
            #endif
            #ifdef SPOTS
            fragBase = unlit == 1 ? vec3(0.0) : base.rgb;
            fragPosition = world.xyz;
            fragNormal = n;
            #endif
            #ifdef FOG
            // Far below the fog's start for unlit surfaces, which show their colour as it is.
            fragDepth = unlit == 1 ? -1e30 : dot(world.xyz - viewPosition, viewForward);
            #endif
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef SPOTS
        in vec3 fragBase;
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform int spotCount;
        uniform vec3 spotPosition[8];
        uniform vec3 spotDirection[8];
        uniform vec3 spotColor[8];
        uniform vec4 spotParams[8];
        #endif
        #ifdef FOG
        in float fragDepth;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 color = fragColor;
            #ifdef SPOTS
            vec3 n = normalize(fragNormal);
            vec3 spot = vec3(0.0);
            for (int i = 0; i < spotCount; i++)
            {
                vec3 toLight = spotPosition[i] - fragPosition;
                float dist = length(toLight);
                vec3 l = toLight / max(dist, 0.0001);
                float cone = smoothstep(spotParams[i].y, spotParams[i].z, dot(-l, spotDirection[i]));
                float fall = clamp(1.0 - dist / spotParams[i].x, 0.0, 1.0);
                float diffuse = dot(n, l) * 0.5 + 0.5;
                spot += spotColor[i] * (cone * fall * fall * diffuse);
            }
            color.rgb += fragBase * spot;
            #endif
            #ifdef TEXTURED
            color *= texture(texture0, fragTexCoord);
            #endif
            #ifdef FOG
            float f = clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color.rgb = mix(color.rgb, fogColor.rgb, f);
            #endif
            finalColor = color;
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
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        void main()
        {
            fragColor = colDiffuse * vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PlainVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = instanceColor * vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
