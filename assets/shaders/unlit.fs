#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in float fragDistance;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform int fogMode;
uniform vec3 fogColor;
uniform vec3 fogParams; // density, start, end
uniform int additive;

out vec4 finalColor;

float fogFactor(float d)
{
    if (fogMode == 1) return fogParams.z - fogParams.y > 1e-6 ? clamp((d - fogParams.y) / (fogParams.z - fogParams.y), 0.0, 1.0) : step(fogParams.z, d);
    if (fogMode == 2) return 1.0 - exp(-fogParams.x * d);
    if (fogMode == 3) { float k = fogParams.x * d; return 1.0 - exp(-k * k); }
    return 0.0;
}

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float f = fogFactor(fragDistance);
    // Additive light fades out in fog instead of turning fog-coloured.
    c.rgb = additive == 1 ? c.rgb * (1.0 - f) : mix(c.rgb, fogColor, f);
    finalColor = c;
}
