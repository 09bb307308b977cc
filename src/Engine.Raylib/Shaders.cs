namespace ShopYard.Engine.Raylib;

/// <summary>
/// The one lit shader, for instances that each bring a model matrix and a colour, in a plain and a dissolving
/// variant. Light is worked out per vertex: with a directional light and flat colours it looks the same on our
/// faceted shapes, and software GL then shades each pixel with a single multiply.
/// </summary>
static class Shaders
{
    const string VertexBody = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float outlineWidth;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewDir;
        uniform float unlit;
        out vec4 fragColor;
        #ifdef DISSOLVE
        out vec3 fragLocal;
        #endif
        void main()
        {
            mat4 model = MODEL;
            #ifdef DISSOLVE
            fragLocal = vertexPosition;
            #endif
            vec3 n = normalize(mat3(model) * vertexNormal);
            vec4 world = model * vec4(vertexPosition, 1.0);
            world.xyz += n * outlineWidth;
            vec4 base = TINT * vertexColor;
            if (unlit > 0.5) fragColor = base;
            else
            {
                vec3 toLight = -lightDir;
                vec3 toEye = -viewDir;
                // Wrapped key light, and an ambient that is a little brighter from the sky than from the floor, so
                // tops read bright, fronts a step darker and undersides darker still, none of them black.
                float key = clamp((dot(n, toLight) + 0.3) / 1.3, 0.0, 1.0);
                vec3 sky = ambient * mix(0.76, 1.0, n.y * 0.5 + 0.5);
                vec3 light = sky + lightColor * key * 0.5;
                float facing = clamp(dot(n, toEye), 0.0, 1.0);
                float edge = 1.0 - facing;
                float edge2 = edge * edge;
                // Round shapes darken toward their outline, which separates them from a pale floor; a soft rim of
                // light on the lit side keeps them from looking dull.
                vec3 rgb = base.rgb * light * (1.0 - 0.28 * edge2 * edge);
                rgb += vec3(0.16) * (edge2 * edge2) * clamp(dot(n, toLight) + 0.2, 0.0, 1.0);
                fragColor = vec4(min(rgb, vec3(1.0)), base.a);
            }
            // Two matrix-vector products, not a matrix product per vertex: software GL does not hoist (P·V) out of the vertex loop.
            gl_Position = matProjection * (matView * world);
        }
        """;

    /// <summary>Instances with their own colour (see <see cref="MeshBatch"/>): matrix and colour come per instance.</summary>
    public static string BatchedVertex(bool dissolve) => "#version 330\n" + (dissolve ? "#define DISSOLVE\n" : "")
        + $"layout(location = {MeshBatch.ModelLocation}) in mat4 instanceTransform;\n"
        + $"layout(location = {MeshBatch.ColorLocation}) in vec4 instanceColor;\n"
        + "#define MODEL instanceTransform\n#define TINT instanceColor\n" + VertexBody;

    /// <summary>
    /// Everything that is not dissolving. A shader that may discard costs software GL its early depth test (every
    /// pixel is shaded before the depth test, hidden or not) and an interpolated position per pixel.
    /// </summary>
    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // "_Dissolve" cuts pixels away where a blocky value noise over the mesh's own space falls below it: 0 shows
    // the whole object, 1 none of it, and the cut keeps its place on the object while it moves.
    public const string DissolveFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragLocal;
        uniform float dissolve;
        out vec4 finalColor;
        float hash(vec3 p) { return fract(sin(dot(p, vec3(12.9898, 78.233, 37.719))) * 43758.5453); }
        float noise(vec3 p)
        {
            vec3 i = floor(p); vec3 f = fract(p); f = f * f * (3.0 - 2.0 * f);
            float a = mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x), mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y);
            float b = mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x), mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y);
            return mix(a, b, f.z);
        }
        void main()
        {
            if (dissolve > 0.0 && noise(fragLocal * 6.0) < dissolve) discard;
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// What a fragment shader needs to be drawn over the static layer's colour alone (<see
    /// cref="StaticLayerCopy.Tested"/>): the frame's depth holds only what moves, so each pixel also meets the layer's
    /// own depth, fetched where the pixel falls in the picture (at an offset, or scaled mid-blend as <see
    /// cref="LayerZoomFragment"/> maps it), and is cut where the layer is nearer.
    /// </summary>
    const string LayerTest = """
        uniform sampler2D layerDepth;
        uniform vec4 layerMap;
        uniform float layerSlack;
        bool behindLayer()
        {
            // The picture's pixel under this one: x · scale + bias each way (the picture is stored upside down).
            float d = texelFetch(layerDepth, ivec2(gl_FragCoord.x * layerMap.x + layerMap.y, gl_FragCoord.y * layerMap.z + layerMap.w), 0).r;
            return gl_FragCoord.z > d + layerSlack;
        }
        """;

    /// <summary>The fragment shader <paramref name="fragment"/> with the layer's depth test before anything else it does.</summary>
    public static string TestedAgainstLayer(string fragment)
    {
        int main = fragment.IndexOf("void main()", StringComparison.Ordinal);
        int body = fragment.IndexOf('{', main) + 1;
        return fragment[..main] + LayerTest + "\n" + fragment[main..body] + " if (behindLayer()) discard; " + fragment[body..];
    }

    /// <summary>The textured, tinted quads of the shadow, sprite and particle passes (the same inputs as raylib's own shader).</summary>
    public const string QuadVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string QuadFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor; }
        """;

    /// <summary>The static layer's copy by a full-screen quad (where a blit is refused): positions already in clip space.</summary>
    public const string LayerCopyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition, 1.0); }
        """;

    /// <summary>Each pixel of the frame takes colour and depth of the layer's pixel at the picture's offset.</summary>
    public const string LayerCopyFragment = """
        #version 330
        uniform sampler2D layerColor;
        uniform sampler2D layerDepth;
        uniform ivec2 offset;
        out vec4 finalColor;
        void main()
        {
            // The layer is stored upside down: offset.y is the layer's row under the frame's bottom row.
            ivec2 p = ivec2(int(gl_FragCoord.x) + offset.x, offset.y - int(gl_FragCoord.y));
            finalColor = texelFetch(layerColor, p, 0);
            gl_FragDepth = texelFetch(layerDepth, p, 0).r;
        }
        """;

    /// <summary>Colour only from the layer, its depth copied by a blit already (no depth written, none tested).</summary>
    public const string LayerCopyColorFragment = """
        #version 330
        uniform sampler2D layerColor;
        uniform ivec2 offset;
        out vec4 finalColor;
        void main()
        {
            finalColor = texelFetch(layerColor, ivec2(int(gl_FragCoord.x) + offset.x, offset.y - int(gl_FragCoord.y)), 0);
        }
        """;

    /// <summary>
    /// The layer's colour sampled texel for pixel (rect: the view's corner and size in the picture, in texture
    /// coordinates): with a nearest sampler and no depth, software GL copies such a quad at about the cost of a clear.
    /// </summary>
    public const string LayerColorVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        uniform vec4 rect;
        out vec2 uv;
        void main()
        {
            uv = rect.xy + vertexTexCoord * rect.zw;
            gl_Position = vec4(vertexPosition, 1.0);
        }
        """;

    public const string LayerColorFragment = """
        #version 330
        uniform sampler2D layerColor;
        in vec2 uv;
        out vec4 finalColor;
        void main() { finalColor = texture(layerColor, uv); }
        """;

    /// <summary>
    /// A frame of a lens-size blend from a picture drawn at a finer lens: each pixel takes the colour filtered about
    /// where its centre falls in the picture (map: x scale, x bias, y scale, y bias, in texels) and the depth of the
    /// nearest pixel there. An orthographic lens of another size leaves every depth as it was.
    /// </summary>
    public const string LayerZoomFragment = """
        #version 330
        uniform sampler2D layerColor;
        uniform sampler2D layerDepth;
        uniform vec4 map;
        uniform vec2 texels;
        out vec4 finalColor;
        void main()
        {
            vec2 p = vec2(gl_FragCoord.x * map.x + map.y, gl_FragCoord.y * map.z + map.w);
            finalColor = texture(layerColor, p / texels);
            gl_FragDepth = texelFetch(layerDepth, ivec2(p), 0).r;
        }
        """;

    /// <summary>
    /// The opaque stream (see <see cref="MeshStream"/>): positions already in the world and colours already lit, so
    /// the vertex stage only projects.
    /// </summary>
    public const string StreamVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 matView;
        uniform mat4 matProjection;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = matProjection * (matView * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The UI pass: texture times colour, as raylib's default shader, and a rounded box's edge worked out per pixel
    /// (see <see cref="UiBatch.Vertex"/>), so a panel or a badge is one quad. Software GL shades whole blocks of
    /// pixels for every triangle that touches them: the many thin pieces of a shape built from geometry (corner fans,
    /// a one-pixel soft rim) cost several times what the shape's own pixels do.
    /// </summary>
    public const string UiVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 6) in vec2 vertexLocal;
        layout(location = 7) in vec3 vertexBox;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragLocal;
        flat out vec3 fragBox;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragLocal = vertexLocal;
            fragBox = vertexBox;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The distance out of the box (inner half-size xy, corner radius z) about the local origin; the edge is soft over
    // one pixel, centred on the outline, as the geometry's rim was.
    public const string UiFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragLocal;
        flat in vec3 fragBox;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec2 q = abs(fragLocal) - fragBox.xy;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - fragBox.z;
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(c.rgb, c.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;
}
