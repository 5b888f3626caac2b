namespace Lintora.Engine.Raylib;

/// <summary>The GLSL 330 sources of the world's materials. Positions and normals are in the engine's own (left-handed) world frame.</summary>
internal static class Shaders
{
    /// <summary>
    /// The attribute names, mvp, matModel, matNormal and colDiffuse are the names raylib looks up
    /// by default, so renaming one here breaks that binding. Position is multiplied with w = 1 so
    /// translation applies, the normal with w = 0 so only rotation and scale do. A zero normal,
    /// which GpuMesh writes for a mesh without normals, therefore stays zero and makes shade return
    /// the plain albedo. fragLocal stays untransformed, to anchor the wool noise to the mesh.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragLocal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragLocal = vertexPosition;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Shared lighting: a key light from the upper left in front of the figure, a soft fill and a sky/ground ambient.
    const string Lighting = """
        uniform vec3 lightDirection;
        uniform vec3 viewPosition;
        vec3 shade(vec3 albedo, vec3 normal, float wrap, float shininess, float gloss)
        {
            if (dot(normal, normal) < 1e-6) return albedo;
            vec3 n = normalize(normal);
            vec3 toLight = -normalize(lightDirection);
            float key = max((dot(n, toLight) + wrap) / (1.0 + wrap), 0.0);
            float fill = max(dot(n, normalize(vec3(0.6, 0.1, -0.5))), 0.0) * 0.25;
            vec3 ambient = mix(vec3(0.32, 0.30, 0.30), vec3(0.42, 0.44, 0.50), n.y * 0.5 + 0.5);
            vec3 toView = normalize(viewPosition - fragPosition);
            float highlight = pow(max(dot(n, normalize(toLight + toView)), 0.0), shininess) * 0.18 * gloss;
            return albedo * (ambient + vec3(0.75) * key + vec3(fill)) + vec3(highlight);
        }
        """;

    // What every lit fragment shader starts with: the interpolated inputs, the tint, the output and the lighting.
    const string FragmentHeader = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragLocal;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + Lighting;

    /// <summary>
    /// Vertex colour times tint gives the base; lighting changes only its rgb, so alpha passes
    /// through for blending. The 0.1 wrap carries the key light slightly past the edge: where
    /// normal and light are perpendicular, key is (0 + 0.1) / 1.1, about 0.09, and it reaches zero
    /// at a dot product of -0.1. Gloss 1.0 keeps the full highlight, which the wool shader scales
    /// by its felting amount instead.
    /// </summary>
    public const string StandardFragment = FragmentHeader + """

        void main()
        {
            vec4 base = fragColor * colDiffuse;
            finalColor = vec4(shade(base.rgb, fragNormal, 0.1, 24.0, 1.0), base.a);
        }
        """;

    // Wool being felted and finished felt share one program (each program costs software GL memory for as long as it
    // lives): with finished at 0 the felting amount lives in the vertex colours' blue channel (0 raw wool: light, fuzzy,
    // noisy; 1 the firm colour of the piece, the tint); at 1 it is the same wool at its end, in the colour of its
    // vertices (a model's own colours) and tint.
    public const string FeltFragment = FragmentHeader + """
        uniform float finished;
        #define FELTED mix(clamp(fragColor.b, 0.0, 1.0), 1.0, finished)
        #define FIRM mix(colDiffuse.rgb, fragColor.rgb * colDiffuse.rgb, finished)
        """ + FeltBody;
    const string FeltBody = """

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.1, 0.2, 0.3));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }
        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x), mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x), mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }
        void main()
        {
            float felted = FELTED;
            vec3 firm = FIRM;
            // Loose fibres: two octaves of noise, stretched along one axis so they read as strands. The noise is
            // fixed to the mesh, so the wool does not swim while the piece turns or flies.
            vec3 p = fragLocal * 9.0;
            float fibres = noise(p * vec3(1.0, 3.0, 1.0)) * 0.6 + noise(p * 3.1 + vec3(4.2)) * 0.4;
            float fine = noise(p * 7.3 + vec3(1.7, 9.1, 3.3));
            vec3 wool = mix(firm, vec3(0.98, 0.97, 0.94), 0.62) * (0.72 + 0.34 * fibres + 0.14 * fine);
            float fuzz = 1.0 - felted;
            // Felt keeps a fine nap when it is done: short fibres matted into the surface every which way, so the
            // firm colour is never one smooth, plastic tone.
            float nap = noise(fragLocal * vec3(38.0, 14.0, 38.0)) * 0.5 + noise(fragLocal * vec3(16.0, 41.0, 19.0) + vec3(7.7)) * 0.5;
            vec3 felt = firm * (0.88 + 0.08 * fibres + 0.16 * nap);
            vec3 albedo = mix(wool, felt, smoothstep(0.0, 1.0, felted));
            // Wool is matte: light wraps round it and at most a broad, faint sheen shows, never a highlight spot.
            vec3 lit = shade(albedo, fragNormal, 0.35 + 0.45 * fuzz, 3.0, 0.1);
            // Loose wool catches light at the silhouette: a soft, broken halo that fades as the piece firms up, down
            // to the faint fuzz a finished piece of felt still has.
            if (dot(fragNormal, fragNormal) > 1e-6)
            {
                float facing = abs(dot(normalize(fragNormal), normalize(viewPosition - fragPosition)));
                float halo = max(fuzz, 0.35);
                float rim = pow(1.0 - facing, 2.0) * halo * (0.45 + 0.55 * fine);
                vec3 fibreLight = mix(mix(firm, vec3(1.0), 0.55), vec3(0.98, 0.97, 0.95), fuzz);
                lit = mix(lit, fibreLight, rim * 0.5);
            }
            finalColor = vec4(lit, colDiffuse.a);
        }
        """;
}
