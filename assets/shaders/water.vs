#version 330
// The sea sheet. The long swells bend the sheet here (a third of their height, downwards); water.fs adds the same swells' slopes plus
// fine ripples per pixel. Positions are the game's left-handed ones (see CoordinateConversion.cs).
in vec3 vertexPosition;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform float time;
uniform float waveHeight;
uniform float waveLength;
uniform float waveSpeed;

out vec3 worldPos;
out float swell;

// Three long waves from roughly one weather direction, so the sea reads as driven by the wind.
const vec2 dir0 = vec2(0.80, 0.60);
const vec2 dir1 = vec2(0.36, 0.93);
const vec2 dir2 = vec2(0.97, -0.24);

float wave(vec2 p, vec2 d, float len, float amp)
{
    float k = 6.2831853 / len;
    float c = sqrt(9.8 / k) * waveSpeed;
    return amp * sin(k * (dot(d, p) + c * time));
}

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    float L = max(waveLength, 1.0);
    float h = wave(world.xz, dir0, L, waveHeight)
            + wave(world.xz, dir1, L * 0.61, waveHeight * 0.45)
            + wave(world.xz, dir2, L * 1.73, waveHeight * 0.6);
    // The sheet only sinks from its rest height: whatever floats on the surface (wakes, the
    // boundary grid, hulls) is never swallowed by a crest, and the swell still rolls the shoreline.
    float reach = waveHeight * 2.05;
    world.y += (h - reach) * 0.35;
    worldPos = world.xyz;
    swell = h / max(waveHeight * 2.05, 1e-3);
    gl_Position = matProjection * matView * world;
}
