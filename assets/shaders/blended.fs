#version 400
// Texture times vertex colour, fogged by the fog its corners worked out, written premultiplied so
// that one blend (one, one minus source alpha) lays both kinds over the picture: blended light by
// its alpha, additive light with a zero alpha, which adds its colour and leaves the picture's own
// alpha alone. Without sampler
// arrays (GLSL 3.30) the host defines ONE_TEXTURE and sends one texture a draw.
in vec2 fragTexCoord;
in vec4 fragColor;
in float fragFog;
in float fragSlot;

#ifdef ONE_TEXTURE
uniform sampler2D texture0;
#else
uniform sampler2D textures[8];
#endif
uniform vec3 fogColor;

out vec4 finalColor;

void main()
{
    int slot = int(fragSlot + 0.5);
    bool additive = slot >= 8;
#ifdef ONE_TEXTURE
    vec4 t = texture(texture0, fragTexCoord);
#else
    // The slot is the same across a triangle, so every block of pixels shaded together samples one texture.
    vec4 t = texture(textures[slot & 7], fragTexCoord);
#endif
    vec4 c = t * fragColor;
    float f = fragFog;
    // Additive light fades out in fog instead of turning fog-coloured.
    if (additive) finalColor = vec4(c.rgb * (1.0 - f) * c.a, 0.0);
    else finalColor = vec4(mix(c.rgb, fogColor, f) * c.a, c.a);
}
