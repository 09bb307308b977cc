namespace ShopYard.Engine.Raylib;

/// <summary>
/// The one lit shader (compiled twice: per object and instanced). Light is worked out per vertex: with a
/// directional light and flat colours it looks the same on our faceted shapes, and software GL then shades
/// each pixel with a single multiply.
/// </summary>
static class Shaders
{
    const string VertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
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
        void main()
        {
            mat4 model = MODEL;
            vec3 n = normalize(mat3(model) * vertexNormal);
            vec4 world = model * vec4(vertexPosition, 1.0);
            world.xyz += n * outlineWidth;
            vec4 base = colDiffuse * vertexColor;
            if (unlit > 0.5) fragColor = base;
            else
            {
                // Wrapped diffuse keeps the shadow side pastel instead of dark.
                float diffuse = clamp(dot(n, -lightDir) * 0.6 + 0.4, 0.0, 1.0);
                float rim = pow(1.0 - clamp(dot(n, -viewDir), 0.0, 1.0), 3.0) * 0.18;
                fragColor = vec4(min(base.rgb * (ambient + lightColor * diffuse * 0.55) + vec3(rim), vec3(1.0)), base.a);
            }
            gl_Position = matProjection * matView * world;
        }
        """;

    public static string LitVertex(bool instanced) => "#version 330\n" + (instanced
        ? "in mat4 instanceTransform;\n#define MODEL instanceTransform\n"
        : "uniform mat4 matModel;\n#define MODEL matModel\n") + VertexBody;

    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;
}
