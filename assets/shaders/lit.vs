#version 330
// Meshes. Positions and normals arrive in the game's left-handed local space; matView already
// turns the left-handed world into the right-handed view (see CoordinateConversion.cs).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matNormal;
uniform vec4 uvTransform;
uniform vec3 eyePos;

out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out float fragDistance;

void main()
{
    fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    fragColor = vertexColor;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    // The view is rigid, so the distance to the eye is the same in world space, without a matrix product per vertex.
    fragDistance = length((matModel * vec4(vertexPosition, 1.0)).xyz - eyePos);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
