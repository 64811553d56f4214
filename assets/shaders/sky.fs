#version 330
// Sky gradient by view direction: bottom below the horizon, horizon, top above; the sun's disc
// and glow (sunGlow scales them, 0 hides the sun) and, on night skies, stars.
uniform vec4 viewport;      // x, y, width, height in target pixels
uniform vec3 camForward;
uniform vec3 camRight;
uniform vec3 camUp;
uniform vec2 tanHalf;       // tan(fov/2) * aspect, tan(fov/2)
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 skyBottom;
uniform int fogMode;
uniform vec3 fogColor;
uniform vec3 sunDir;        // toward the sun, unit length
uniform vec3 sunColor;
uniform float sunGlow;
uniform float stars;

out vec4 finalColor;

float hash(vec3 p)
{
    p = fract(p * 0.3183099 + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

void main()
{
    vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
    vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
    float y = dir.y;
    // Square roots stand in for the gentler powers: the software rasteriser pays for every pow.
    vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, sqrt(clamp(y, 0.0, 1.0)))
                      : mix(skyHorizon, skyBottom, sqrt(clamp(-y * 4.0, 0.0, 1.0)));
    if (stars > 0.0 && y > 0.02)
    {
        vec3 cell = floor(dir * 220.0);
        float h = hash(cell);
        c += vec3(0.8, 0.85, 1.0) * step(1.0 - 0.004 * stars, h) * smoothstep(0.02, 0.2, y);
    }
    float d = dot(dir, sunDir);
    if (sunGlow > 0.0 && d > 0.5)
    {
        float d2 = d * d, d4 = d2 * d2, d12 = d4 * d4 * d4;
        c += sunColor * sunGlow * (smoothstep(0.9992, 0.9996, d) * 1.5 + d12 * 0.22 + exp2((d - 1.0) * 260.0) * 0.35);
    }
    // Fog thickest at the horizon, so the sea melts into the sky.
    if (fogMode != 0) c = mix(c, fogColor, (1.0 - smoothstep(0.0, 0.35, abs(y))) * 0.85);
    finalColor = vec4(c, 1.0);
}
