namespace Hearth.Raylib.Ui;

/// <summary>
/// The shader of the UI's rounded shapes (text and images keep Raylib's own). A panel or its outline
/// is a few quads whose edge is cut per pixel from the signed distance to it, instead of fans of thin
/// triangles per corner, and the distance gives corners and edges the soft rim multisampling would
/// otherwise have to. Each corner of a quad carries, in the texture coordinate, the pixel's offset past
/// the corner circle's centre; the radius and outline width come in the normal as (r, w, -1), which
/// Raylib may normalise without losing either. No texture is read and nothing branches: on a software
/// renderer a branch costs both its sides and a texture lookup costs more than all of the distance.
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
        out vec2 fragOffset;
        out vec4 fragColor;
        // Radius and outline width, the same at every corner of a quad; a fill has no inner edge.
        flat out vec2 fragShape;
        void main()
        {
            fragOffset = vertexTexCoord;
            fragColor = vertexColor;
            vec2 shape = -vertexNormal.xy / vertexNormal.z;
            fragShape = vec2(shape.x, shape.y > 0.0 ? shape.y : 1.0e6);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragOffset;
        in vec4 fragColor;
        flat in vec2 fragShape;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float r = fragShape.x;
            vec2 q = fragOffset;
            // Distance in pixels to the rounded edge, negative inside.
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            // How much of the pixel the shape covers; an outline is the shape less its inside.
            float cover = clamp(0.5 - d, 0.0, 1.0) - clamp(0.5 - d - fragShape.y, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * cover) * colDiffuse;
        }
        """;
}
