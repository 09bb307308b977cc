namespace ShopYard.Engine.Raylib;

/// <summary>The one lit shader (compiled twice: per object and instanced) and a vertex-colour shader for shadows and particles.</summary>
static class Shaders
{
    const string VertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float outlineWidth;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 model = MODEL;
            vec3 n = normalize(mat3(model) * vertexNormal);
            vec4 world = model * vec4(vertexPosition, 1.0);
            world.xyz += n * outlineWidth;
            fragNormal = n;
            fragColor = vertexColor;
            gl_Position = matProjection * matView * world;
        }
        """;

    public static string LitVertex(bool instanced) => "#version 330\n" + (instanced
        ? "in mat4 instanceTransform;\n#define MODEL instanceTransform\n"
        : "uniform mat4 matModel;\n#define MODEL matModel\n") + VertexBody;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewDir;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            if (unlit > 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            // Wrapped diffuse keeps the shadow side pastel instead of black.
            float diffuse = clamp(dot(n, -lightDir) * 0.6 + 0.4, 0.0, 1.0);
            float rim = pow(1.0 - clamp(dot(n, -viewDir), 0.0, 1.0), 3.0) * 0.18;
            vec3 lit = base.rgb * (ambient + lightColor * diffuse * 0.55) + vec3(rim);
            finalColor = vec4(min(lit, vec3(1.0)), base.a);
        }
        """;

    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor; }
        """;
}
