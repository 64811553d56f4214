#version 400
// UI quads of several textures in one draw: each vertex names the texture unit it samples.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in float vertexTexCoord2;

uniform mat4 mvp;

out vec2 fragTexCoord;
out vec4 fragColor;
out float fragSlot;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    // Every corner of a quad carries the same slot, so it arrives unchanged (plain varyings are
    // what a software renderer interpolates fastest).
    fragSlot = vertexTexCoord2;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
