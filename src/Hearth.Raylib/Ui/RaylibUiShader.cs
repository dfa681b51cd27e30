namespace Hearth.Raylib.Ui;

/// <summary>
/// The UI's one shader. Text and images are drawn as Raylib draws them (texture times colour); a
/// rounded panel or its outline is a few quads whose corners are cut per pixel from the signed
/// distance to the edge, instead of fans of thin triangles. On a software renderer every triangle is
/// set up and its edge blocks filled one by one, so a panel of a few quads costs a fraction of a fanned
/// one, and the distance gives corners and edges the soft rim that multisampling would otherwise have to.
/// A shape's quad carries, per corner, the pixel's offset past the corner circle's centre in the
/// texture coordinate, and the radius and outline width in the normal as (r, w, -1); text and images
/// keep Raylib's normal (0, 0, 1), which is how the stages tell them apart. The inside of a filled
/// shape, most of its pixels, is a plain quad marked with the width -1, which skips the distance.
/// </summary>
internal static class RaylibUiShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec2 fragOffset;
        out vec4 fragColor;
        // Radius, outline width (0 fills, -1 is wholly inside), 1 for a shape: the same at every corner of a quad.
        flat out vec3 fragShape;
        void main()
        {
            fragColor = vertexColor;
            // The normal may arrive normalised: the ratios survive.
            bool shape = vertexNormal.z < 0.0;
            fragShape = shape ? vec3(-vertexNormal.xy / vertexNormal.z, 1.0) : vec3(0.0);
            // A shape's texture coordinate is its offset from the corner; the texture lookup, which the
            // software renderer makes for every pixel whichever branch it takes, reads one still texel
            // for it, the cheapest lookup there is.
            fragOffset = vertexTexCoord;
            fragTexCoord = shape ? vec2(0.0) : vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragOffset;
        in vec4 fragColor;
        flat in vec3 fragShape;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            if (fragShape.y < 0.0)
            {
                // Wholly inside a shape.
                finalColor = fragColor * colDiffuse;
            }
            else if (fragShape.z > 0.5)
            {
                float r = fragShape.x;
                vec2 q = fragOffset;
                // Distance in pixels to the rounded edge, negative inside.
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
                // How much of the pixel the shape covers; an outline is the shape less its inside.
                float cover = clamp(0.5 - d, 0.0, 1.0);
                if (fragShape.y > 0.0) cover -= clamp(0.5 - d - fragShape.y, 0.0, 1.0);
                finalColor = vec4(fragColor.rgb, fragColor.a * cover) * colDiffuse;
            }
            else
            {
                finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            }
        }
        """;
}
