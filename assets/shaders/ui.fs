#version 400
// Texture times vertex colour, from the texture unit the vertex names (all corners of a quad name
// the same, so the index is the same across every block of pixels a rasteriser shades together).
// Without sampler arrays (GLSL 3.30) the host defines ONE_TEXTURE and sends one texture a draw;
// with NO_TEXTURE it is the program of plain-colour triangles, which samples nothing.
in vec2 fragTexCoord;
in vec4 fragColor;
in float fragSlot;

#if defined(NO_TEXTURE)
#elif defined(ONE_TEXTURE)
uniform sampler2D texture0;
#else
uniform sampler2D textures[8];
#endif

out vec4 finalColor;

void main()
{
#if defined(NO_TEXTURE)
    vec4 t = vec4(1.0);
#elif defined(ONE_TEXTURE)
    vec4 t = texture(texture0, fragTexCoord);
#else
    vec4 t = texture(textures[int(fragSlot + 0.5) & 7], fragTexCoord);
#endif
    finalColor = t * fragColor;
}
