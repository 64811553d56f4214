#version 330
// Meshes drawn many at once: the same as lit.vs, with each copy's model matrix arriving as a
// per-instance attribute instead of the matModel uniform.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;

uniform mat4 mvp;
uniform mat4 matView;
uniform vec4 uvTransform;

out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out float fragDistance;

void main()
{
    fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    fragColor = vertexColor;
    fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragDistance = length((matView * world).xyz);
    gl_Position = mvp * world;
}
