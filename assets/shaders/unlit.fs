#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in float fragDistance;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 fogColor;
uniform int additive;
#include "fog.glsl"

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float f = fogFactor(fragDistance);
    // Additive light fades out in fog instead of turning fog-coloured.
    c.rgb = additive == 1 ? c.rgb * (1.0 - f) : mix(c.rgb, fogColor, f);
    finalColor = c;
}
