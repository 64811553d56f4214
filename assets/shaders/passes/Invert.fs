#version 330
// The host's own check of the full-screen pass hook: blends the picture toward its negative.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float _Amount;
out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    finalColor = vec4(mix(c, 1.0 - c, clamp(_Amount, 0.0, 1.0)), 1.0);
}
