#version 330
// The blended pass in world space (left-handed; matView flips it): sprites, lines, trails, particles
// and small unlit meshes of one texture a draw. The third texture coordinate is 1 for additive light.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in float vertexTexCoord2;

uniform mat4 mvp;
uniform mat4 viewMatrix;
#include "fog.glsl"

out vec2 fragTexCoord;
out vec4 fragColor;
out float fragFog;
out float fragAdditive;

void main()
{
    // Every corner of a triangle carries the same flag, so it arrives unchanged (plain varyings
    // are what a software renderer interpolates fastest).
    fragAdditive = vertexTexCoord2;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    // Fog per corner: blended things are small next to the distance fog changes over, and a
    // software rasteriser then shades their many overlapping pixels without it.
    fragFog = fogFactor(length((viewMatrix * vec4(vertexPosition, 1.0)).xyz));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
