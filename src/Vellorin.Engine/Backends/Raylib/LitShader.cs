namespace Vellorin.Engine.Backends.Raylib;

/// <summary>
/// The lit shader of the 3D pass: a directional sun with a soft specular, hemisphere ambient, the material's
/// pulse and emission, and the distance fog. Attribute and matrix names are raylib's defaults, so raylib
/// binds the attributes and finds the matrix locations by itself. The fast variant, for the low quality, lights
/// the diffuse and ambient terms at the vertices, where a software renderer pays once per vertex rather than
/// once per pixel: they barely change across the small faces of the figures, and not at all across the flat
/// ground. What looks along the eye (highlight, rim, fog) stays per pixel: lit at the vertices it smears over
/// the round figures, and the ground's two triangles are too large for it.
/// </summary>
internal static class LitShader
{
    public static string Vertex(bool fast) => fast ? FastVertex : FullVertex;

    /// <summary>The inputs of the two vertex stages that light at the vertices (both low-quality variants).</summary>
    private const string LitVertexInputs = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        """;

    /// <summary>The material's colour, textured or not, whitened by the pulse: how every fragment stage starts.</summary>
    private const string BaseColour = """
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 albedo = mix(base.rgb, vec3(1.0), pulse * 0.5);
        """;

    /// <summary>
    /// Everything at the vertices, for flat surfaces on a fine grid (the ground): the pixels only blend what
    /// the vertices worked out. The sums are the fast variant's, term for term.
    /// </summary>
    public const string VertexLitVertex = "#version 330\n" + LitVertexInputs + """

        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec2 fragTexCoord;
        out vec4 fragLight;
        out vec3 fragAdded;
        out vec4 fragColor;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 l = lightDirection;
            vec3 toEye = viewPos - position;
            float distance = length(toEye);
            vec3 v = toEye / max(distance, 1e-6);
            float ndl = max(dot(n, l), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            float s1 = max(dot(n, normalize(l + v)), 0.0);
            float s2 = s1 * s1;
            float s8 = s2 * s2; s8 *= s8;
            float s32 = s8 * s8; s32 *= s32;
            float spec = s32 * s8 * 0.22 * ndl;
            float edge = 1.0 - max(dot(n, v), 0.0);
            float fog = fogRange.y > fogRange.x ? clamp((distance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            // Diffuse light in rgb, the fog's share in a; what is added on top of the albedo in fragAdded.
            fragLight = vec4(ambientColor * mix(0.55, 1.0, sky) + sunColor * ndl, fog);
            fragAdded = sunColor * spec + ambientColor * (edge * edge * edge * 0.12);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static string VertexLitFragment(bool textured) => (textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n") + VertexLitFragmentBody;

    private const string VertexLitFragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragLight;
        in vec3 fragAdded;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float pulse;
        uniform float emission;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
        """ + "\n" + BaseColour + """

            vec3 lit = albedo * (fragLight.rgb + emission) + fragAdded + vec3(pulse * 0.12);
            finalColor = vec4(mix(lit, fogColor, fragLight.a), base.a);
        }
        """;

    private const string FastVertex = "#version 330\n" + LitVertexInputs + """

        out vec3 fragToEye;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragLight;
        out vec4 fragColor;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 l = lightDirection;
            // The eye's offset is linear across a face, so interpolating it is exact.
            fragToEye = viewPos - position;
            float ndl = max(dot(n, l), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            // Light in rgb and the sun's share in a (the highlight fades with it).
            fragLight = vec4(ambientColor * mix(0.55, 1.0, sky) + sunColor * ndl, ndl);
            fragNormal = n;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FullVertex = """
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
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The fragment stage. It runs for every covered pixel, which a software renderer pays for in full, so
    /// whatever is the same for a whole draw (the light's direction, the pulse wave) comes in as uniforms and
    /// the powers are spelled out as products. The untextured variant skips the texture fetch.
    /// </summary>
    public static string Fragment(bool textured, bool fast = false) =>
        (textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n") + (fast ? FastFragmentBody : FragmentBody);

    private const string FastFragmentBody = """
        in vec3 fragToEye;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragLight;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float pulse;
        uniform float emission;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
        """ + "\n" + BaseColour + """

            // Back faces are culled, so the normal needs no flip (the vertices could not flip their share anyway).
            vec3 n = normalize(fragNormal);
            // One reciprocal root gives both the distance and the direction to the eye.
            float d2 = max(dot(fragToEye, fragToEye), 1e-12);
            float toEyeScale = inversesqrt(d2);
            float distance = d2 * toEyeScale;
            vec3 v = fragToEye * toEyeScale;
            float s1 = max(dot(n, normalize(lightDirection + v)), 0.0);
            float s2 = s1 * s1;
            float s8 = s2 * s2; s8 *= s8;
            float s32 = s8 * s8; s32 *= s32;
            float spec = s32 * s8 * 0.22 * fragLight.a;
            float edge = 1.0 - max(dot(n, v), 0.0);
            vec3 lit = albedo * (fragLight.rgb + emission) + sunColor * spec + ambientColor * (edge * edge * edge * 0.12) + vec3(pulse * 0.12);
            if (fogRange.y > fogRange.x)
            {
                float fog = clamp((distance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                lit = mix(lit, fogColor, fog);
            }
            finalColor = vec4(lit, base.a);
        }
        """;

    private const string FragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float pulse;
        uniform float emission;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
        """ + "\n" + BaseColour + """

            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = lightDirection;
            float ndl = max(dot(n, l), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 toEye = viewPos - fragPosition;
            float distance = length(toEye);
            vec3 v = toEye / max(distance, 1e-6);
            vec3 h = normalize(l + v);
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1;
            float s8 = s2 * s2; s8 *= s8;
            float s32 = s8 * s8; s32 *= s32;
            float spec = s32 * s8 * 0.22 * ndl;
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge * 0.12;
            vec3 lit = albedo * (ambientColor * mix(0.55, 1.0, sky) + sunColor * ndl) + sunColor * spec + ambientColor * rim;
            lit += albedo * emission + vec3(pulse * 0.12);
            if (fogRange.y > fogRange.x)
            {
                float fog = clamp((distance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                lit = mix(lit, fogColor, fog);
            }
            finalColor = vec4(lit, base.a);
        }
        """;
}
