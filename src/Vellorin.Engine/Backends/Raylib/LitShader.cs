namespace Vellorin.Engine.Backends.Raylib;

/// <summary>
/// The one lit shader of the 3D pass: a directional sun with a soft specular, hemisphere ambient, and the
/// material's pulse and emission. Attribute and matrix names are raylib's defaults, so raylib's mesh
/// drawing binds them by itself.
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

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float pulseIntensity;
        uniform float pulseFrequency;
        uniform float emission;
        uniform float time;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float pulse = pulseIntensity * (0.5 - 0.5 * cos(6.2831853 * pulseFrequency * time));
            vec3 albedo = mix(base.rgb, vec3(1.0), pulse * 0.5);
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = normalize(-sunDirection);
            float ndl = max(dot(n, l), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), 40.0) * 0.22 * ndl;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
            vec3 lit = albedo * (ambientColor * mix(0.55, 1.0, sky) + sunColor * ndl) + sunColor * spec + ambientColor * rim;
            lit += albedo * emission + vec3(pulse * 0.12);
            if (fogRange.y > fogRange.x)
            {
                float fog = clamp((length(viewPos - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                lit = mix(lit, fogColor, fog);
            }
            finalColor = vec4(lit, base.a);
        }
        """;
}
