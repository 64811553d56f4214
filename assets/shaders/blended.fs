#version 330
// Texture times vertex colour, fogged by the fog its corners worked out, written premultiplied so
// that one blend (one, one minus source alpha) lays both kinds over the picture: blended light by
// its alpha, additive light with a zero alpha, which adds its colour and leaves the picture's own
// alpha alone. One texture a draw: a software rasteriser samples a texture picked per vertex from
// a sampler array more slowly than a bound one, and a GPU need not pick it right at all.
in vec2 fragTexCoord;
in vec4 fragColor;
in float fragFog;
in float fragAdditive;

uniform sampler2D texture0;
uniform vec3 fogColor;

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    float f = fragFog;
    // Additive light fades out in fog instead of turning fog-coloured.
    if (fragAdditive > 0.5) finalColor = vec4(c.rgb * (1.0 - f) * c.a, 0.0);
    else finalColor = vec4(mix(c.rgb, fogColor, f) * c.a, c.a);
}
