namespace Torvik.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs. Colours go in linear, lighting and fog happen in linear, and the
/// result is encoded for the screen at the end. Patterns are worked out per pixel, so the game
/// ships no texture files. Positions here are in raylib's axes; nothing depends on handedness.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The mesh program for one kind of material: <paramref name="pattern"/> is the texture kind
    /// (0 none … 4 grid); each switch leaves out the code a material does not need, which matters
    /// on software GL where every instruction and every value handed from the corners to the
    /// pixels costs per pixel. Two-sided surfaces, and those with a highlight and rounded faces, are
    /// lit per pixel. All others are lit at the corners (exact for the flat faces most scenery is
    /// made of), and there the fog, the shoulder and the screen encoding are worked out too, for
    /// both pattern colours, so a pixel only picks between them; only pieces with long triangles
    /// (the ground) keep their fog per pixel, by distance or, cheaper, by depth along the view.
    /// A highlight on flat faces (<paramref name="flatFaces"/>: the water) keeps the highlight, the
    /// fog and the rest per pixel over colours lit at the corners.
    /// </summary>
    public static (string vertex, string fragment) Lit(int pattern, bool specular, bool unlit, bool worldTexture, bool doubleSided,
        FogMode fog = FogMode.Pixel, PatternDetail detail = PatternDetail.Full, bool flatFaces = false)
    {
        bool perPixel = !unlit && ((specular && !flatFaces) || doubleSided);
        var defines = "#version 330\n"
            + $"#define PATTERN {pattern}\n"
            + $"#define PATTERN_DETAIL {(int)detail}\n"
            + $"#define SPECULAR {(specular && !unlit ? 1 : 0)}\n"
            + $"#define UNLIT {(unlit ? 1 : 0)}\n"
            + $"#define WORLD_TEX {(worldTexture && pattern != 0 ? 1 : 0)}\n"
            + $"#define DOUBLE_SIDED {(doubleSided ? 1 : 0)}\n"
            + $"#define FOG {(int)fog}\n";
        if (perPixel) return (defines + PixelLitVertexBody, defines + PatternCell + PatternFunctions + PixelLitFragmentBody);
        return (defines + PatternCell + CornerLitVertexBody, defines + PatternFunctions + CornerLitFragmentBody);
    }

    /// <summary>Where a point of a surface lies on its pattern, in the pattern's cells, turned by its angle.</summary>
    private const string PatternCell = """
        uniform vec2 pattern;        // cell size in metres
        uniform vec2 patternTurn;    // cos, sin of the pattern's angle
        vec2 patternCell(vec2 p)
        {
            vec2 q = p / max(pattern.x, 1e-3);
            return vec2(q.x * patternTurn.x - q.y * patternTurn.y, q.x * patternTurn.y + q.y * patternTurn.x);
        }

        """;

    /// <summary>
    /// Lit at the corners: everything but the pattern and (on long triangles) the fog. The pattern's
    /// place goes to the pixels already in cells (a linear map, so the same at every pixel as
    /// working it out there, and a division and a turn less per pixel).
    /// </summary>
    private const string CornerLitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 baseColor;      // linear rgb, opacity
        uniform vec3 patternColor;   // linear
        uniform vec3 emissive;
        uniform vec3 lightDir;       // toward the sun
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;      // start, end, on
        uniform vec3 cameraPos;
        uniform vec3 cameraForward;
        out vec4 fragA;              // the surface's colour and opacity
        #if PATTERN != 0
        out vec3 fragB;              // the pattern's colour
        out vec2 fragP;              // where on the pattern, in cells
        #endif
        #if FOG == 1 || SPECULAR
        out vec3 fragView;           // from the camera, for fog by distance
        #elif FOG == 2
        out float fragDepth;         // along the view, for fog by depth
        #endif
        #if SPECULAR
        uniform vec2 shine;          // strength, exponent
        flat out vec4 fragN;         // the face's normal, the highlight's strength on it
        #endif
        vec3 shoulder(vec3 c) { return c / (1.0 + max(c - 0.8, 0.0)); }
        void main()
        {
            vec3 pos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 vcol = vertexColor.rgb * vertexColor.rgb; // to linear (gamma 2)
        #if UNLIT
            vec3 light = vec3(1.0);
        #else
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            float ndl = max(dot(n, lightDir), 0.0);
            vec3 light = ambient + mix(groundColor, skyColor, n.y * 0.5 + 0.5) + lightColor * ndl;
        #endif
        #if SPECULAR
            fragN = vec4(n, shine.x * step(0.0001, ndl));
        #endif
            vec3 a = baseColor.rgb * vcol * light + emissive;
        #if PATTERN != 0
            vec3 b = patternColor * vcol * light + emissive;
        #if WORLD_TEX
            // The plane the face lies most along; faces are flat, so all their corners agree.
            vec3 an = abs(normalize(mat3(matNormal) * vertexNormal));
            fragP = patternCell(an.y >= an.x && an.y >= an.z ? pos.xz : (an.x >= an.z ? pos.zy : pos.xy));
        #else
            fragP = patternCell(vertexTexCoord);
        #endif
        #endif
        #if SPECULAR
            // Lit at the corners, the highlight per pixel: fog and the screen's scale come after it, per pixel.
            fragA = vec4(a, baseColor.a * vertexColor.a);
        #if PATTERN != 0
            fragB = b;
        #endif
            fragView = pos - cameraPos;
        #elif FOG == 0
            float fog = fogParams.z * smoothstep(fogParams.x, fogParams.y, length(pos - cameraPos));
            fragA = vec4(sqrt(max(shoulder(mix(a, fogColor, fog)), vec3(0.0))), baseColor.a * vertexColor.a);
        #if PATTERN != 0
            fragB = sqrt(max(shoulder(mix(b, fogColor, fog)), vec3(0.0)));
        #endif
        #else
            fragA = vec4(shoulder(a), baseColor.a * vertexColor.a);
        #if PATTERN != 0
            fragB = shoulder(b);
        #endif
        #if FOG == 1
            fragView = pos - cameraPos;
        #else
            fragDepth = dot(pos - cameraPos, cameraForward);
        #endif
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string CornerLitFragmentBody = """
        in vec4 fragA;
        #if PATTERN != 0
        in vec3 fragB;
        in vec2 fragP;
        #endif
        #if FOG == 1 || SPECULAR
        in vec3 fragView;
        #elif FOG == 2
        in float fragDepth;
        #endif
        #if SPECULAR
        flat in vec4 fragN;
        uniform vec2 shine;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        #endif
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
        #if PATTERN != 0
            // Colours already on the screen's scale (with fog at the corners), or linear (fog here).
            vec3 color = mix(fragA.rgb, fragB, patternAmount(fragP));
        #else
            vec3 color = fragA.rgb;
        #endif
        #if SPECULAR
            float d = length(fragView);
            vec3 h = normalize(lightDir - fragView / d);
            float x = max(dot(fragN.xyz, h), 0.0);
            color += lightColor * (fragN.w * x / (shine.y - shine.y * x + x));
            color = mix(color, fogColor, fogParams.z * smoothstep(fogParams.x, fogParams.y, d));
            color = color / (1.0 + max(color - 0.8, 0.0));
            color = sqrt(max(color, vec3(0.0)));
        #elif FOG != 0
        #if FOG == 1
            float d = length(fragView);
        #else
            float d = fragDepth;
        #endif
            color = sqrt(max(mix(color, fogColor, fogParams.z * smoothstep(fogParams.x, fogParams.y, d)), vec3(0.0)));
        #endif
            finalColor = vec4(color, fragA.a);
        }
        """;

    /// <summary>The patterns, worked out per pixel: how much of the second colour shows at a point of the pattern's cells.</summary>
    private const string PatternFunctions = """
        #if PATTERN == 2
        // Value noise. The hashes of a cell's four corners are worked out together, sharing their steps.
        float noise(vec2 x)
        {
            vec2 i = floor(x);
            vec2 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            vec2 a = fract(vec2(i.x, i.x + 1.0) * 0.1031);
            vec2 b = fract(vec2(i.y, i.y + 1.0) * 0.1030);
            vec4 p = vec4(a.x, a.y, a.x, a.y);
            vec4 q = vec4(b.x, b.x, b.y, b.y);
            vec4 s = p + q;
            vec4 h = fract(s * (p * 33.33 + q * 19.19 + s * s * 7.11));
            return mix(mix(h.x, h.y, f.x), mix(h.z, h.w, f.x), f.y);
        }
        #endif

        #if PATTERN != 0
        // How much of the second colour shows, 0..1, faded to the average where cells get smaller than pixels.
        float patternAmount(vec2 q)
        {
        #if PATTERN == 2 && PATTERN_DETAIL >= 2
            // Two octaves, the second turned so the grid of the first does not show.
            float t = noise(q) * 0.62 + noise(mat2(0.8, -0.6, 0.6, 0.8) * q * 2.9 + 7.0) * 0.38;
            return smoothstep(0.18, 0.82, t);
        #elif PATTERN == 2
            // One octave: the same blobs without their finer grain.
            return smoothstep(0.12, 0.88, noise(q));
        #else
            vec2 fw = fwidth(q);
            float blur = clamp(max(fw.x, fw.y) * 1.5 - 0.25, 0.0, 1.0);
        #if PATTERN == 1
            vec2 s = smoothstep(-fw, fw, abs(fract(q) - 0.5) - 0.25);
            return mix(abs(s.x - s.y), 0.5, blur);
        #elif PATTERN == 3
            return mix(smoothstep(-fw.x, fw.x, abs(fract(q.x) - 0.5) - 0.25), 0.5, blur);
        #else
            vec2 d = abs(fract(q - 0.5) - 0.5) / max(fw, vec2(1e-4));
            return mix(1.0 - clamp(min(d.x, d.y) - 0.6, 0.0, 1.0), 0.12, blur);
        #endif
        #endif
        }
        #endif

        """;

    /// <summary>Lit per pixel: surfaces with a highlight, and two-sided ones (their back faces turn the normal).</summary>
    private const string PixelLitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord;
            fragColor = vec4(vertexColor.rgb * vertexColor.rgb, vertexColor.a); // to linear (gamma 2)
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PixelLitFragmentBody = """
        in vec3 fragPos;
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform vec4 baseColor;      // linear rgb, opacity
        uniform vec3 patternColor;   // linear
        uniform vec3 emissive;
        uniform vec2 shine;          // strength, exponent
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;      // start, end, on
        uniform vec3 cameraPos;
        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(fragNormal);
        #if DOUBLE_SIDED
            if (!gl_FrontFacing) n = -n;
        #endif
            vec3 albedo = baseColor.rgb * fragColor.rgb;
        #if PATTERN != 0
        #if WORLD_TEX
            vec3 a = abs(n);
            vec2 p = a.y >= a.x && a.y >= a.z ? fragPos.xz : (a.x >= a.z ? fragPos.zy : fragPos.xy);
        #else
            vec2 p = fragUv;
        #endif
            albedo = mix(albedo, patternColor * fragColor.rgb, patternAmount(patternCell(p)));
        #endif
            float ndl = max(dot(n, lightDir), 0.0);
            vec3 color = albedo * (ambient + mix(groundColor, skyColor, n.y * 0.5 + 0.5) + lightColor * ndl);
        #if SPECULAR
            vec3 h = normalize(lightDir + normalize(cameraPos - fragPos));
            // Schlick's stand-in for pow(x, n): one division instead of a log and an exp.
            float x = max(dot(n, h), 0.0);
            color += lightColor * (shine.x * step(0.0001, ndl) * x / (shine.y - shine.y * x + x));
        #endif
            color += emissive;
            float fog = fogParams.z * smoothstep(fogParams.x, fogParams.y, length(fragPos - cameraPos));
            color = mix(color, fogColor, fog);
            // A gentle shoulder keeps bright highlights from clipping hard.
            color = color / (1.0 + max(color - 0.8, 0.0));
            finalColor = vec4(sqrt(max(color, vec3(0.0))), baseColor.a * fragColor.a);
        }
        """;

    /// <summary>Contact shadows, all in one batch: corners already in world space, darkness in the vertex alpha.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec2 fragUv;
        out float fragStrength;
        void main()
        {
            fragPos = vertexPosition;
            fragUv = vertexTexCoord;
            fragStrength = vertexColor.a;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A soft dark disc on the ground under a body; its texture coordinates run 0..1 across it.</summary>
    public const string ShadowFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUv;
        in float fragStrength;
        uniform vec3 fogParams;
        uniform vec3 cameraPos;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragUv * 2.0 - 1.0);
            float a = 1.0 - smoothstep(0.35, 1.0, r);
            float fog = fogParams.z * smoothstep(fogParams.x, fogParams.y, length(fragPos - cameraPos));
            finalColor = vec4(0.0, 0.0, 0.0, a * a * fragStrength * (1.0 - fog));
        }
        """;

    /// <summary>Plain vertex colours, nothing per pixel: the sky's grid, and the interface's plain shapes.</summary>
    public const string ColourVertex = """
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

    public const string ColourFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>A picture laid over the window as it is: only its texture coordinates go to the pixels.</summary>
    public const string PictureVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PictureFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>Full-screen sky: a gradient from the ground colour through the horizon to the top, haze and the sun.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>The sky's program; without <paramref name="detail"/> only the gradient, no haze, glow or disc.</summary>
    public static string SkyFragment(bool detail) => "#version 330\n" + $"#define SKY_DETAIL {(detail ? 1 : 0)}\n" + SkyFragmentBody;

    private const string SkyFragmentBody = """
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 fogColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec2 sunParams;   // cos of the disc's radius, disc on
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
            float y = dir.y;
            // Square roots and repeated squaring instead of pow(): cheap on software GL.
            vec3 col = y >= 0.0 ? mix(skyHorizon, skyTop, sqrt(min(y * 1.15, 1.0)))
                                : mix(skyHorizon, skyGround, sqrt(min(-y * 3.0, 1.0)));
            float haze = 1.0 - min(abs(y) * 7.0, 1.0);
            col = mix(col, fogColor, haze * haze * 0.6);
        #if SKY_DETAIL
            float c = max(dot(dir, sunDir), 0.0);
            float c2 = c * c, c4 = c2 * c2, c8 = c4 * c4, c32 = c8 * c8; c32 *= c32;
            float c1024 = c32 * c32; c1024 *= c1024; c1024 *= c1024; c1024 *= c1024; c1024 *= c1024;
            col += sunColor * (c1024 * 0.6 + c32 * c8 * 0.12 + c4 * c2 * 0.05);
            if (sunParams.y > 0.5)
            {
                float edge = fwidth(c) * 1.5 + 1e-5;
                col = mix(col, sunColor * 1.4, smoothstep(sunParams.x - edge, sunParams.x + edge, c));
            }
        #endif
            col = col / (1.0 + max(col - 0.8, 0.0));
            finalColor = vec4(sqrt(max(col, vec3(0.0))), 1.0);
        }
        """;
}
