/*
 * Supplies GLSL fragment source that turns one finished picture into an opaque, smoothed copy.
 * Each pixel compares its brightness with its four diagonal neighbours, leaves early where
 * contrast is low, and otherwise averages samples along the edge. The caller must set texel to one
 * over the texture's size, because it converts coordinates to texel indices and scales the blend
 * offsets.
 */
namespace Vellorin.Engine.Backends.Raylib;

/// <summary>
/// A full-screen pass that smooths the stair steps of the 3D picture (fast approximate anti-aliasing): it
/// finds edges by the contrast of the neighbours' brightness and blends along them. Flat areas keep the
/// centre texel untouched. The texture must be filtered bilinearly: the blend along an edge reads between texels.
/// </summary>
internal static class EdgeSmoothShader
{
    /// <summary>
    /// The contrast threshold scales with the brightest sample: at 0.8 it is 0.1, while at 0.2 the
    /// 0.0312 floor applies, so faint noise in dark areas is left alone. With upper neighbours at 1
    /// and lower ones at 0, dir is (-2, 0), parallel to the edge; dirReduce is 0.0625, the scale
    /// 16, and the clamp limits -32 to -8 texels. The narrow pair then reads 1.33 texels either
    /// side and the wide pair 4. dirReduce also keeps the divisor above zero when dir has a zero
    /// component. A wide blend outside the neighbourhood's brightness range has picked up unrelated
    /// content, so the narrow one is used.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 lumaWeights = vec3(0.299, 0.587, 0.114);
        void main()
        {
            // The picture is copied texel for texel, so the neighbours sit on texel centres: fetching them
            // unfiltered reads the same values at a fraction of a filtered read's cost in a software renderer.
            // Clamped like the filtered reads, so the picture's border rows do not read outside it.
            ivec2 p = ivec2(fragTexCoord / texel);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 rgbM = texelFetch(texture0, p, 0).rgb;
            vec3 rgbNW = texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb;
            vec3 rgbNE = texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb;
            vec3 rgbSW = texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb;
            vec3 rgbSE = texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb;
            float lumaM = dot(rgbM, lumaWeights);
            float lumaNW = dot(rgbNW, lumaWeights);
            float lumaNE = dot(rgbNE, lumaWeights);
            float lumaSW = dot(rgbSW, lumaWeights);
            float lumaSE = dot(rgbSE, lumaWeights);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            if (lumaMax - lumaMin < max(0.0312, lumaMax * 0.125))
            {
                finalColor = vec4(rgbM, 1.0);
                return;
            }
            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float dirReduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * (0.25 / 8.0), 1.0 / 128.0);
            float rcpDirMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + dirReduce);
            dir = clamp(dir * rcpDirMin, vec2(-8.0), vec2(8.0)) * texel;
            vec3 rgbA = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb
                + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 rgbB = rgbA * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb
                + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lumaB = dot(rgbB, lumaWeights);
            finalColor = vec4((lumaB < lumaMin || lumaB > lumaMax) ? rgbA : rgbB, 1.0);
        }
        """;
}
