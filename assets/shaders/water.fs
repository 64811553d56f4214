#version 330
// Stylised water: wave normals (the long swells of water.vs and, unless _Detail is 0, fine
// ripples), a body colour from deep to shallow, the sky reflected by a Fresnel term, the sun's
// highlight, crest foam, fog, and a haze toward the horizon that matches sky.fs so the two meet
// without a seam.
in vec3 worldPos;
in float swell;

uniform vec3 eyePos;
uniform float time;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform int fogMode;
uniform vec3 fogColor;
uniform vec3 fogParams; // density, start, end
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 skyBottom;

uniform vec3 deepColor;
uniform vec3 shallowColor;
uniform vec3 foamColor;
uniform float waveHeight;
uniform float waveLength;
uniform float waveSpeed;
uniform float choppiness;
uniform float foamAmount;
uniform float gloss;
uniform float specularStrength;
uniform float detail;

out vec4 finalColor;

const vec2 dir0 = vec2(0.80, 0.60);
const vec2 dir1 = vec2(0.36, 0.93);
const vec2 dir2 = vec2(0.97, -0.24);

// Slope (d/dx, d/dz) of one travelling sine wave.
vec2 slope(vec2 p, vec2 d, float len, float amp, float speed)
{
    float k = 6.2831853 / len;
    float c = sqrt(9.8 / k) * speed;
    return d * (amp * k * cos(k * (dot(d, p) + c * time)));
}

float fogFactor(float d)
{
    if (fogMode == 1) return fogParams.z - fogParams.y > 1e-6 ? clamp((d - fogParams.y) / (fogParams.z - fogParams.y), 0.0, 1.0) : step(fogParams.z, d);
    if (fogMode == 2) return 1.0 - exp(-fogParams.x * d);
    if (fogMode == 3) { float k = fogParams.x * d; return 1.0 - exp(-k * k); }
    return 0.0;
}

vec3 skyColor(float y)
{
    return y >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.6))
                    : mix(skyHorizon, skyBottom, pow(clamp(-y * 4.0, 0.0, 1.0), 0.8));
}

void main()
{
    vec3 toEye = eyePos - worldPos;
    float dist = length(toEye);
    vec3 V = toEye / max(dist, 1e-4);
    vec2 p = worldPos.xz;
    float L = max(waveLength, 1.0);

    vec2 s = slope(p, dir0, L, waveHeight, waveSpeed)
           + slope(p, dir1, L * 0.61, waveHeight * 0.45, waveSpeed)
           + slope(p, dir2, L * 1.73, waveHeight * 0.6, waveSpeed);
    // Ripples fade with distance before they would shimmer between pixels.
    float near = detail * choppiness * (1.0 - smoothstep(60.0, 420.0, dist));
    float ripple = 0.0;
    if (near > 0.001)
    {
        // A slow warp of the ripples' coordinates keeps them from lining up into a lattice.
        vec2 q = p + 4.0 * vec2(sin(p.y * 0.043 + time * 0.31), cos(p.x * 0.051 - time * 0.23));
        vec2 r = slope(q, vec2(0.6, 0.8), 7.3, 0.16, 1.3)
               + slope(q, vec2(-0.7, 0.71), 4.1, 0.08, 1.2)
               + slope(q, vec2(0.99, 0.14), 2.6, 0.05, 1.1)
               + slope(q, vec2(-0.28, -0.96), 5.3, 0.07, 1.15);
        s += r * near;
        ripple = dot(r, vec2(0.5, 0.5));
    }
    vec3 N = normalize(vec3(-s.x, 1.0, -s.y));

    vec3 sun = -lightDir;
    float ndl = max(dot(N, sun), 0.0);
    float crest = clamp(swell * 0.5 + 0.5, 0.0, 1.0);
    vec3 body = mix(deepColor, shallowColor, clamp(crest * 0.7 + ndl * 0.2, 0.0, 1.0));
    body *= ambient * 0.9 + lightColor * (0.25 + 0.35 * ndl);

    float facing = max(dot(N, V), 0.0);
    float fresnel = 0.02 + 0.98 * pow(1.0 - facing, 5.0);
    vec3 R = reflect(-V, N);
    vec3 c = mix(body, skyColor(R.y), clamp(fresnel, 0.0, 1.0));

    float spec = pow(max(dot(R, sun), 0.0), max(gloss, 1.0));
    c += lightColor * spec * specularStrength * 2.5;

    // Foam gathers on the crests; rough water shows more of it.
    float foamEdge = 1.0 - foamAmount * 0.55;
    float foam = smoothstep(foamEdge, foamEdge + 0.2, crest + ripple * 0.12 * detail) * foamAmount;
    c = mix(c, foamColor * (ambient * 1.5 + lightColor * 0.7), clamp(foam, 0.0, 1.0));

    c = mix(c, fogColor, fogFactor(dist));
    vec3 haze = fogMode != 0 ? mix(skyHorizon, fogColor, 0.85) : skyHorizon;
    c = mix(c, haze, 1.0 - smoothstep(0.0, 0.1, abs(V.y)));
    finalColor = vec4(c, 1.0);
}
