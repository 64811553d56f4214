#version 330
// Texture times vertex colour, fogged, written premultiplied so that one blend (one, one minus
// source alpha) lays both kinds over the picture: blended light by its alpha, additive light with
// a zero alpha, which adds its colour and leaves the picture's own alpha alone.
in vec2 fragTexCoord;
in vec4 fragColor;
in float fragDistance;
in float fragSlot;

uniform sampler2D texture0;
uniform sampler2D texture1;
uniform sampler2D texture2;
uniform sampler2D texture3;
uniform sampler2D texture4;
uniform sampler2D texture5;
uniform sampler2D texture6;
uniform sampler2D texture7;
uniform int fogMode;
uniform vec3 fogColor;
uniform vec3 fogParams; // density, start, end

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
    bool additive = fragSlot > 7.5;
    float unit = additive ? fragSlot - 8.0 : fragSlot;
    vec4 t;
    if (unit < 3.5)
    {
        if (unit < 1.5) { if (unit < 0.5) t = texture(texture0, fragTexCoord); else t = texture(texture1, fragTexCoord); }
        else { if (unit < 2.5) t = texture(texture2, fragTexCoord); else t = texture(texture3, fragTexCoord); }
    }
    else
    {
        if (unit < 5.5) { if (unit < 4.5) t = texture(texture4, fragTexCoord); else t = texture(texture5, fragTexCoord); }
        else { if (unit < 6.5) t = texture(texture6, fragTexCoord); else t = texture(texture7, fragTexCoord); }
    }
    vec4 c = t * fragColor;
    float f = fogFactor(fragDistance);
    // Additive light fades out in fog instead of turning fog-coloured.
    if (additive) finalColor = vec4(c.rgb * (1.0 - f) * c.a, 0.0);
    else finalColor = vec4(mix(c.rgb, fogColor, f) * c.a, c.a);
}
