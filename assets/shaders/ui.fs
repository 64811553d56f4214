#version 330
// Texture times vertex colour, from the texture unit the vertex named (all corners of a quad name the same).
in vec2 fragTexCoord;
in vec4 fragColor;
flat in int fragSlot;

uniform sampler2D texture0;
uniform sampler2D texture1;
uniform sampler2D texture2;
uniform sampler2D texture3;
uniform sampler2D texture4;
uniform sampler2D texture5;
uniform sampler2D texture6;
uniform sampler2D texture7;

out vec4 finalColor;

void main()
{
    vec4 t;
    if (fragSlot < 4)
    {
        if (fragSlot < 2) { if (fragSlot == 0) t = texture(texture0, fragTexCoord); else t = texture(texture1, fragTexCoord); }
        else { if (fragSlot == 2) t = texture(texture2, fragTexCoord); else t = texture(texture3, fragTexCoord); }
    }
    else
    {
        if (fragSlot < 6) { if (fragSlot == 4) t = texture(texture4, fragTexCoord); else t = texture(texture5, fragTexCoord); }
        else { if (fragSlot == 6) t = texture(texture6, fragTexCoord); else t = texture(texture7, fragTexCoord); }
    }
    finalColor = t * fragColor;
}
