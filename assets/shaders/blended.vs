#version 400
// The blended pass in world space (left-handed; matView flips it): sprites, lines, trails, particles
// and small unlit meshes of up to eight textures in one draw. The slot attribute names the texture
// unit, plus eight for additive light.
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
out float fragSlot;

void main()
{
    // Every corner of a triangle carries the same slot, so it arrives unchanged (plain varyings
    // are what a software renderer interpolates fastest).
    fragSlot = vertexTexCoord2;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    // Fog per corner: blended things are small next to the distance fog changes over, and a
    // software rasteriser then shades their many overlapping pixels without it.
    fragFog = fogFactor(length((viewMatrix * vec4(vertexPosition, 1.0)).xyz));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
