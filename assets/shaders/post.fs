#version 330
// The post pass: lens distortion, colour adjustments, shadows-midtones-highlights, vignette.
// The host compiles one variant per set of effects in use (LENS, COLOR, HUE, SMH, VIGNETTE
// defined or not), so a software renderer never runs code for an effect that is off.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec2 screenSize;

uniform vec4 lensP0;        // centre (-1..1), x and y multipliers
uniform vec4 lensP1;        // theta or 1/theta, sigma, 1/scale, intensity x 100

uniform float postExposure; // stops
uniform float contrast;     // -100..100
uniform vec3 colorFilter;
uniform float hueShift;     // degrees
uniform float saturation;   // -100..100

uniform vec3 shadowsColor;
uniform vec3 midtonesColor;
uniform vec3 highlightsColor;
uniform vec4 smhRanges;     // shadows start, end, highlights start, end

uniform vec3 vignetteColor;
uniform vec2 vignetteCenter;
uniform float vignetteIntensity;
uniform float vignetteSmoothness;
uniform int vignetteRounded;

out vec4 finalColor;

vec2 distort(vec2 uv)
{
    uv = (uv - 0.5) * lensP1.z + 0.5;
    vec2 ruv = lensP0.zw * (uv - 0.5 - lensP0.xy);
    float ru = length(ruv);
    if (ru < 1e-5) return uv;
    if (lensP1.w > 0.0)
    {
        float wu = ru * lensP1.x;
        ru = tan(wu) * (1.0 / (ru * lensP1.y));
    }
    else
    {
        ru = (1.0 / ru) * lensP1.x * atan(ru * lensP1.y);
    }
    return uv + ruv * (ru - 1.0);
}

vec3 rgb2hsv(vec3 c)
{
    vec4 K = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
    vec4 p = mix(vec4(c.bg, K.wz), vec4(c.gb, K.xy), step(c.b, c.g));
    vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
    float d = q.x - min(q.w, q.y);
    float e = 1.0e-10;
    return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + e)), d / (q.x + e), q.x);
}

vec3 hsv2rgb(vec3 c)
{
    vec3 p = abs(fract(c.xxx + vec3(1.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
    return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
}

void main()
{
    vec2 uv = fragTexCoord;
#ifdef LENS
    uv = distort(uv);
#endif
    vec3 c = texture(texture0, clamp(uv, 0.0, 1.0)).rgb;
    const vec3 luma = vec3(0.2126, 0.7152, 0.0722);

#ifdef COLOR
    {
        c *= exp2(postExposure);
        c = (c - 0.5) * (1.0 + contrast / 100.0) + 0.5;
        c = max(c, 0.0) * colorFilter;
#ifdef HUE
        {
            vec3 hsv = rgb2hsv(max(c, 0.0));
            hsv.x = fract(hsv.x + hueShift / 360.0);
            c = hsv2rgb(hsv);
        }
#endif
        float l = dot(c, luma);
        c = max(mix(vec3(l), c, 1.0 + saturation / 100.0), 0.0);
    }
#endif

#ifdef SMH
    {
        float l = dot(c, luma);
        float s = 1.0 - smoothstep(smhRanges.x, smhRanges.y, l);
        float h = smoothstep(smhRanges.z, smhRanges.w, l);
        float m = 1.0 - s - h;
        c = c * shadowsColor * s + c * midtonesColor * m + c * highlightsColor * h;
    }
#endif

#ifdef VIGNETTE
    {
        vec2 d = abs(fragTexCoord - vignetteCenter) * vignetteIntensity;
        if (vignetteRounded == 1) d.x *= screenSize.x / screenSize.y;
        float v = pow(clamp(1.0 - dot(d, d), 0.0, 1.0), vignetteSmoothness * 5.0);
        c *= mix(vignetteColor, vec3(1.0), v);
    }
#endif

    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}
