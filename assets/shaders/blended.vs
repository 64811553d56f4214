#version 330
// The blended pass in world space (left-handed; matView flips it): sprites, lines, trails, particles
// and small unlit meshes of up to eight textures in one draw. The slot attribute names the texture
// unit, plus eight for additive light.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in float vertexTexCoord2;

uniform mat4 mvp;
uniform mat4 viewMatrix;

out vec2 fragTexCoord;
out vec4 fragColor;
out float fragDistance;
flat out int fragSlot;
flat out int fragAdditive;

void main()
{
    int slot = int(vertexTexCoord2 + 0.5);
    fragSlot = slot & 7;
    fragAdditive = slot >> 3;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragDistance = length((viewMatrix * vec4(vertexPosition, 1.0)).xyz);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
