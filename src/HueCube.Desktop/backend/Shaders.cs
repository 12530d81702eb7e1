namespace HueCube.Desktop.Backend;

/// <summary>GLSL for mesh materials: a lit "Standard" look and the four paint looks, all colour × main texture.</summary>
internal static class Shaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Shared inputs; lightDir is the direction the light travels, in world space.
    const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 tiling;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float diffuse(vec3 n) { return max(dot(n, -lightDir), 0.0); }

        """;

    public const string Standard = Header + """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * tiling) * colDiffuse;
            vec3 n = normalize(fragNormal);
            // Faces towards the viewer show about their own colour, so a coloured cube matches its button;
            // faces turned from the light keep two thirds of it.
            float light = min(0.66 + 0.65 * diffuse(n), 1.0);
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    // Flat colour × texture, no light: overlays such as the pixel-art grid.
    public const string Unlit = Header + """
        void main()
        {
            finalColor = texture(texture0, fragTexCoord * tiling) * colDiffuse;
        }
        """;

    // Wax crayon: flat, chalky light and a grain that catches the light in streaks.
    public const string Crayon = Header + """
        void main()
        {
            vec2 uv = fragTexCoord * tiling;
            vec4 base = texture(texture0, uv) * colDiffuse;
            vec3 n = normalize(fragNormal);
            float grain = hash(floor(uv * vec2(96.0, 24.0)));
            float light = 0.6 + 0.4 * diffuse(n);
            vec3 c = base.rgb * light * (0.9 + 0.18 * grain);
            finalColor = vec4(min(c, vec3(1.0)), base.a);
        }
        """;

    // Glitter: tiny flakes that flash when their random facet faces the viewer.
    public const string Glitter = Header + """
        void main()
        {
            vec2 uv = fragTexCoord * tiling;
            vec4 base = texture(texture0, uv) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            vec2 cell = floor(uv * 48.0);
            vec3 flake = normalize(n + 0.6 * (vec3(hash(cell), hash(cell + 17.0), hash(cell + 41.0)) - 0.5));
            float sparkle = pow(max(dot(reflect(lightDir, flake), v), 0.0), 24.0) * step(0.55, hash(cell + 3.0));
            vec3 c = base.rgb * (0.5 + 0.55 * diffuse(n)) + vec3(sparkle);
            finalColor = vec4(min(c, vec3(1.0)), base.a);
        }
        """;

    // Watercolour: pale, soft light with a wash that thins towards grazing angles.
    public const string Water = Header + """
        void main()
        {
            vec2 uv = fragTexCoord * tiling;
            uv += 0.01 * vec2(sin(uv.y * 18.0), cos(uv.x * 18.0));
            vec4 base = texture(texture0, uv) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 2.0);
            vec3 c = base.rgb * (0.65 + 0.35 * diffuse(n));
            c = mix(c, vec3(1.0), 0.15 + 0.25 * rim);
            finalColor = vec4(c, base.a);
        }
        """;

    // Oil paint: deep colour with a sharp, glossy highlight.
    public const string Oil = Header + """
        void main()
        {
            vec2 uv = fragTexCoord * tiling;
            vec4 base = texture(texture0, uv) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(-lightDir + v);
            float spec = pow(max(dot(n, h), 0.0), 48.0);
            vec3 c = base.rgb * (0.4 + 0.65 * diffuse(n)) + vec3(0.55 * spec);
            finalColor = vec4(min(c, vec3(1.0)), base.a);
        }
        """;
}
