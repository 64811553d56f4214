#version 330
// The sea sheet. The long swells bend the sheet here (a third of their height, downwards); water.fs
// adds the same swells' slopes and foam plus fine ripples per pixel. Positions are the game's left-handed ones (see CoordinateConversion.cs).
// What water.fs needs that changes slowly or evenly across the sheet is worked out here, per
// vertex, and only interpolated per pixel: fog, horizon haze, the ripples' strength, and the
// phases of the swells, the ripples and the foam streaks. A phase that is a linear function of
// the position is interpolated without any error; the ripples' coordinates are warped per vertex.
in vec3 vertexPosition;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform float time;
uniform vec3 eyePos;
uniform float waveHeight;
uniform vec3 waveK;         // wave numbers of the three swells
uniform vec3 waveOmega;     // their angular speeds
uniform vec3 waveAmp;       // their heights
uniform float choppiness;
uniform float detail;
#include "fog.glsl"

out vec3 worldPos;
out vec3 swellPhase;   // the three swells' phases
out vec3 ripplePhase;  // the three ripples' phases
out vec2 streakPhase;  // the foam streaks' phase and the phase of their bend
out vec3 fade;         // fog (how much of the surface it hides), horizon haze, ripple strength

// Three long waves from roughly one weather direction, so the sea reads as driven by the wind.
const vec2 dir0 = vec2(0.80, 0.60);
const vec2 dir1 = vec2(0.36, 0.93);
const vec2 dir2 = vec2(0.97, -0.24);

// Three small travelling waves across the swells: directions, wave numbers, angular speeds.
const vec2 rd0 = vec2(0.6, 0.8);
const vec2 rd1 = vec2(-0.7, 0.71);
const vec2 rd2 = vec2(-0.28, -0.96);
const vec3 rk = vec3(0.8607, 1.5325, 1.1855);
const vec3 rw = vec3(3.80, 4.65, 3.93);

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    vec2 p = world.xz;
    swellPhase = waveK * vec3(dot(dir0, p), dot(dir1, p), dot(dir2, p)) + waveOmega * time;
    float h = dot(waveAmp, sin(swellPhase));
    // The sheet only sinks from its rest height: whatever floats on the surface (wakes, the
    // boundary grid, hulls) is never swallowed by a crest, and the swell still rolls the shoreline.
    float reach = waveHeight * 2.05;
    world.y += (h - reach) * 0.35;
    worldPos = world.xyz;
    vec3 toEye = eyePos - world.xyz;
    float dist = length(toEye);
    // Ripples fade with distance before they would shimmer between pixels. A slow warp of their
    // coordinates (over a hundred metres long) keeps them from lining up into a lattice.
    vec2 q = p + 4.0 * sin(p.yx * vec2(0.043, 0.051) + time * vec2(0.31, -0.23));
    ripplePhase = rk * vec3(dot(rd0, q), dot(rd1, q), dot(rd2, q)) + rw * time;
    streakPhase = vec2(dot(p, vec2(0.21, 0.13)), p.y * 0.07 + p.x * 0.02);
    fade = vec3(fogFactor(dist),
                1.0 - smoothstep(0.0, 0.1, abs(toEye.y) / max(dist, 1e-4)),
                detail * choppiness * (1.0 - smoothstep(60.0, 420.0, dist)));
    gl_Position = matProjection * matView * world;
}
