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
uniform vec3 eyePos;

out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out float fragDistance;

void main()
{
    fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    fragColor = vertexColor;
    // The inverse transpose up to scale is the cofactor matrix: three cross products instead of an
    // inverse per vertex; a mirroring copy (negative determinant) turns it back around.
    mat3 m = mat3(instanceTransform);
    mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    float mirror = dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0;
    fragNormal = normalize(cofactor * vertexNormal) * mirror;
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragDistance = length(world.xyz - eyePos);
    gl_Position = mvp * world;
}
