#version 330
// Colour x texture x vertex colour, one directional light plus ambient (when lit), emission,
// then fog: 1 linear, 2 exponential, 3 exponential squared (0 none).
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
in float fragDistance;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform int lit;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 emission;
uniform vec3 fogColor;
#include "fog.glsl"

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 c = base.rgb;
    if (lit == 1)
    {
        vec3 n = normalize(fragNormal);
        if (!gl_FrontFacing) n = -n;
        float ndl = max(dot(n, -lightDir), 0.0);
        c = base.rgb * (ambient + lightColor * ndl);
    }
    c += emission;
    c = mix(c, fogColor, fogFactor(fragDistance));
    finalColor = vec4(c, base.a);
}
