namespace Vellorin.Engine.Backends.Raylib;

/// <summary>
/// The lit shader of the 3D pass: a directional sun with a soft specular, hemisphere ambient, the material's
/// pulse and emission, and the distance fog. Attribute and matrix names are raylib's defaults, so raylib
/// binds the attributes and finds the matrix locations by itself.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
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
    public static string Fragment(bool textured) => (textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n") + FragmentBody;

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
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 albedo = mix(base.rgb, vec3(1.0), pulse * 0.5);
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
