#version 330
// Sprites, lines, trails and particles, streamed in world space (left-handed; matView flips it).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 viewMatrix;

out vec2 fragTexCoord;
out vec4 fragColor;
out float fragDistance;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragDistance = length((viewMatrix * vec4(vertexPosition, 1.0)).xyz);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
