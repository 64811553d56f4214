#version 330
// Stylised water: wave normals (the three swells and, when RIPPLES is defined, fine ripples that
// fade with distance), a body colour from deep to shallow, the sky reflected by a Fresnel term, the
// sun's highlight, crest foam, and the fog and horizon haze; the haze matches sky.fs so the sea
// meets the sky without a seam. water.vs hands over the phases and the fades; the host works out
// what only depends on the scene and the material (the lit foam and body colours, the haze
// colour, the swells' slopes) once per draw. It compiles the program with and without RIPPLES (a
// material whose detail is 0 draws without): a software rasteriser runs both sides of a branch, so
// leaving the ripples out only saves their cost when they are not compiled in.
in vec3 worldPos;
in vec3 swellPhase;
in vec3 ripplePhase;
in vec2 streakPhase;
in vec3 fade;          // fog, haze, ripple strength

uniform vec3 eyePos;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 fogColor;
uniform vec3 hazeColor;     // the horizon haze, mixed with the fog already
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 skyBottom;

uniform vec3 deepColor;
uniform vec3 shallowColor;
uniform vec3 foamColor;     // lit already
uniform vec3 bodyLight;     // the light on the water's body: ambient and a share of the sun
uniform vec3 bodySun;       // and the share that grows with the sun's angle
uniform vec3 swellSlope;    // the swells' heights times their wave numbers
uniform vec3 crestAmp;      // their heights over the highest crest, so crests read -1..1
uniform float foamEdge;     // where the crest foam starts, 0..1 of the crest
uniform float foamStrength;
uniform float gloss;
uniform float specularStrength;
uniform float detail;

out vec4 finalColor;

const vec2 dir0 = vec2(0.80, 0.60);
const vec2 dir1 = vec2(0.36, 0.93);
const vec2 dir2 = vec2(0.97, -0.24);

// Sines of three angles or of one, to within a thousandth: a parabola over each half turn with
// one correction. A software rasteriser's own sin and cos cost several times as much, and this
// shader would otherwise spend most of its time on them.
vec3 fastSin(vec3 x)
{
    vec3 t = fract(x * 0.15915494 + 0.5) * 2.0 - 1.0;
    vec3 y = 4.0 * t * (1.0 - abs(t));
    return 0.225 * (y * abs(y) - y) + y;
}

float fastSin(float x)
{
    float t = fract(x * 0.15915494 + 0.5) * 2.0 - 1.0;
    float y = 4.0 * t * (1.0 - abs(t));
    return 0.225 * (y * abs(y) - y) + y;
}

const float quarterTurn = 1.5707963;

// The same gradient as sky.fs, with one root for either half.
vec3 skyColor(float y)
{
    bool up = y >= 0.0;
    return mix(skyHorizon, up ? skyTop : skyBottom, sqrt(clamp(up ? y : -y * 4.0, 0.0, 1.0)));
}

void main()
{
    vec3 V = normalize(eyePos - worldPos);
    vec3 cs = fastSin(swellPhase + quarterTurn) * swellSlope;
    vec2 s = dir0 * cs.x + dir1 * cs.y + dir2 * cs.z;
    // The swells' height here, for the crest foam (the sheet's vertices are too far apart for it).
    float crest = clamp(dot(fastSin(swellPhase), crestAmp) * 0.5 + 0.5, 0.0, 1.0);
    float ripple = 0.0;
#ifdef RIPPLES
    {
        // The ripples' slopes (d/dx, d/dz): direction times wave number times height times the
        // cosine of the phase.
        const vec2 rd0 = vec2(0.6, 0.8), rd1 = vec2(-0.7, 0.71), rd2 = vec2(-0.28, -0.96);
        const vec3 rslope = vec3(0.8607, 1.5325, 1.1855) * vec3(0.16, 0.08, 0.07);
        vec3 rc = fastSin(ripplePhase + quarterTurn) * rslope;
        vec2 r = rd0 * rc.x + rd1 * rc.y + rd2 * rc.z;
        s += r * fade.z;
        ripple = (r.x + r.y) * 0.5;
    }
#endif
    vec3 N = normalize(vec3(-s.x, 1.0, -s.y));

    vec3 sun = -lightDir;
    float ndl = max(dot(N, sun), 0.0);
    vec3 body = mix(deepColor, shallowColor, clamp(crest * 0.7 + ndl * 0.2, 0.0, 1.0));
    body *= bodyLight + bodySun * ndl;

    float facing = max(dot(N, V), 0.0);
    float f1 = 1.0 - facing, f2 = f1 * f1;
    float fresnel = 0.02 + 0.98 * f2 * f2 * f1;
    vec3 R = reflect(-V, N);
    vec3 c = mix(body, skyColor(R.y), fresnel);

    // The sun's highlight, none below a cosine of 0.9.
    float rs = dot(R, sun);
    c += lightColor * (exp2((rs - 1.0) * gloss) * specularStrength * step(0.9, rs));

    // Foam gathers on the crests; rough water shows more of it. Broken into streaks and flecks
    // rather than smooth blots.
    float foam = smoothstep(foamEdge, foamEdge + 0.14, crest + ripple * 0.12 * detail) * foamStrength;
    float streak = fastSin(streakPhase.x + 3.0 * fastSin(streakPhase.y));
    foam *= clamp(0.45 + 0.55 * streak + ripple * 2.5, 0.0, 1.0);
    c = mix(c, foamColor, clamp(foam, 0.0, 1.0));

    c = mix(mix(c, fogColor, fade.x), hazeColor, fade.y);
    finalColor = vec4(c, 1.0);
}
