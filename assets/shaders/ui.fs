#version 330
// Texture times vertex colour, from the texture unit the vertex named (all corners of a quad name the same).
in vec2 fragTexCoord;
in vec4 fragColor;
in float fragSlot;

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
    float unit = fragSlot;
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
    finalColor = t * fragColor;
}
