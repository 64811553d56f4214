#version 330
// The sea sheet. The long swells bend the sheet here (a third of their height, downwards); water.fs
// adds the same swells' slopes and foam plus fine ripples per pixel. Positions are the game's left-handed ones (see CoordinateConversion.cs).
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
#include "fog.glsl"

out vec3 worldPos;
out float fog;      // how much of the surface the fog hides
out float haze;     // how close to the horizon it is seen

// Three long waves from roughly one weather direction, so the sea reads as driven by the wind.
const vec2 dir0 = vec2(0.80, 0.60);
const vec2 dir1 = vec2(0.36, 0.93);
const vec2 dir2 = vec2(0.97, -0.24);

float wave(vec2 p, vec2 d, float k, float w, float amp)
{
    return amp * sin(k * dot(d, p) + w * time);
}

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    float h = wave(world.xz, dir0, waveK.x, waveOmega.x, waveAmp.x)
            + wave(world.xz, dir1, waveK.y, waveOmega.y, waveAmp.y)
            + wave(world.xz, dir2, waveK.z, waveOmega.z, waveAmp.z);
    // The sheet only sinks from its rest height: whatever floats on the surface (wakes, the
    // boundary grid, hulls) is never swallowed by a crest, and the swell still rolls the shoreline.
    float reach = waveHeight * 2.05;
    world.y += (h - reach) * 0.35;
    worldPos = world.xyz;
    // Fog and horizon haze change slowly across the sheet, so they are worked out per vertex.
    vec3 toEye = eyePos - world.xyz;
    float dist = length(toEye);
    fog = fogFactor(dist);
    haze = 1.0 - smoothstep(0.0, 0.1, abs(toEye.y) / max(dist, 1e-4));
    gl_Position = matProjection * matView * world;
}
