#version 330
// Stylised water: wave normals (the three swells and, unless detail is 0, fine ripples that fade
// with distance), a body colour from deep to shallow, the sky reflected by a Fresnel term, the
// sun's highlight, crest foam, and the fog and horizon haze worked out per vertex in water.vs; the
// haze matches sky.fs so the sea meets the sky without a seam.
in vec3 worldPos;
in float fog;
in float haze;

uniform vec3 eyePos;
uniform float time;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform int fogMode;
uniform vec3 fogColor;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 skyBottom;

uniform vec3 deepColor;
uniform vec3 shallowColor;
uniform vec3 foamColor;
uniform float waveHeight;
uniform vec3 waveK;         // wave numbers of the three swells
uniform vec3 waveOmega;     // their angular speeds
uniform vec3 waveAmp;       // their heights
uniform float choppiness;
uniform float foamAmount;
uniform float gloss;
uniform float specularStrength;
uniform float detail;

out vec4 finalColor;

const vec2 dir0 = vec2(0.80, 0.60);
const vec2 dir1 = vec2(0.36, 0.93);
const vec2 dir2 = vec2(0.97, -0.24);

// Sines of three or two angles at once, to within a thousandth: a parabola over each half turn
// with one correction. A software rasteriser's own sin and cos cost several times as much, and
// this shader would otherwise spend most of its time on them.
vec3 fastSin(vec3 x)
{
    vec3 t = fract(x * 0.15915494 + 0.5) * 2.0 - 1.0;
    vec3 y = 4.0 * t * (1.0 - abs(t));
    return 0.225 * (y * abs(y) - y) + y;
}

vec2 fastSin(vec2 x)
{
    vec2 t = fract(x * 0.15915494 + 0.5) * 2.0 - 1.0;
    vec2 y = 4.0 * t * (1.0 - abs(t));
    return 0.225 * (y * abs(y) - y) + y;
}

const float quarterTurn = 1.5707963;

// The same gradient as sky.fs.
vec3 skyColor(float y)
{
    return y >= 0.0 ? mix(skyHorizon, skyTop, sqrt(clamp(y, 0.0, 1.0)))
                    : mix(skyHorizon, skyBottom, sqrt(clamp(-y * 4.0, 0.0, 1.0)));
}

void main()
{
    vec3 toEye = eyePos - worldPos;
    float dist = length(toEye);
    vec3 V = toEye / max(dist, 1e-4);
    vec2 p = worldPos.xz;
    vec3 ph = waveK * vec3(dot(dir0, p), dot(dir1, p), dot(dir2, p)) + waveOmega * time;
    vec3 cs = fastSin(ph + quarterTurn) * waveAmp * waveK;
    vec2 s = dir0 * cs.x + dir1 * cs.y + dir2 * cs.z;
    // The swells' height here, -1..1, for the crest foam (the sheet's vertices are too far apart for it).
    float height = dot(fastSin(ph), waveAmp) / max(waveHeight * 2.05, 1e-3);
    // Ripples fade with distance before they would shimmer between pixels.
    float near = detail * choppiness * (1.0 - smoothstep(60.0, 420.0, dist));
    float ripple = 0.0;
    if (near > 0.001)
    {
        // A slow warp of the ripples' coordinates keeps them from lining up into a lattice.
        vec2 q = p + 4.0 * fastSin(p.yx * vec2(0.043, 0.051) + time * vec2(0.31, -0.23));
        // The slopes (d/dx, d/dz) of three small travelling waves: direction times wave number
        // times height times the cosine of the phase.
        const vec2 rd0 = vec2(0.6, 0.8), rd1 = vec2(-0.7, 0.71), rd2 = vec2(-0.28, -0.96);
        const vec3 rk = vec3(0.8607, 1.5325, 1.1855);
        vec3 rph = rk * vec3(dot(rd0, q), dot(rd1, q), dot(rd2, q)) + vec3(3.80, 4.65, 3.93) * time;
        vec3 rc = fastSin(rph + quarterTurn) * (rk * vec3(0.16, 0.08, 0.07));
        vec2 r = rd0 * rc.x + rd1 * rc.y + rd2 * rc.z;
        s += r * near;
        ripple = dot(r, vec2(0.5, 0.5));
    }
    vec3 N = normalize(vec3(-s.x, 1.0, -s.y));

    vec3 sun = -lightDir;
    float ndl = max(dot(N, sun), 0.0);
    float crest = clamp(height * 0.5 + 0.5, 0.0, 1.0);
    vec3 body = mix(deepColor, shallowColor, clamp(crest * 0.7 + ndl * 0.2, 0.0, 1.0));
    body *= ambient * 0.9 + lightColor * (0.25 + 0.35 * ndl);

    float facing = max(dot(N, V), 0.0);
    float f1 = 1.0 - facing, f2 = f1 * f1;
    float fresnel = 0.02 + 0.98 * f2 * f2 * f1;
    vec3 R = reflect(-V, N);
    vec3 c = mix(body, skyColor(R.y), clamp(fresnel, 0.0, 1.0));

    float rs = dot(R, sun);
    if (rs > 0.9) c += lightColor * (exp2((rs - 1.0) * gloss * 1.4427) * specularStrength * 2.5);

    // Foam gathers on the crests; rough water shows more of it.
    float foamEdge = 1.0 - foamAmount * 0.42;
    float foam = smoothstep(foamEdge, foamEdge + 0.14, crest + ripple * 0.12 * detail) * min(1.0, foamAmount * 1.4);
    // Break the crest foam into streaks and flecks rather than smooth blots.
    float streak = fastSin(vec2(dot(p, vec2(0.21, 0.13)) + 3.0 * fastSin(vec2(p.y * 0.07 + p.x * 0.02)).x)).x;
    foam *= clamp(0.45 + 0.55 * streak + ripple * 2.5, 0.0, 1.0);
    c = mix(c, foamColor * (ambient * 1.5 + lightColor * 0.7), clamp(foam, 0.0, 1.0));

    c = mix(c, fogColor, fog);
    vec3 hazeColor = fogMode != 0 ? mix(skyHorizon, fogColor, 0.85) : skyHorizon;
    c = mix(c, hazeColor, haze);
    finalColor = vec4(c, 1.0);
}
