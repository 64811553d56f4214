#version 330
// Sky gradient by view direction: bottom below the horizon, horizon, top above.
uniform vec4 viewport;      // x, y, width, height in target pixels
uniform vec3 camForward;
uniform vec3 camRight;
uniform vec3 camUp;
uniform vec2 tanHalf;       // tan(fov/2) * aspect, tan(fov/2)
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 skyBottom;
uniform int fogMode;
uniform vec3 fogColor;

out vec4 finalColor;

void main()
{
    vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
    vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
    float y = dir.y;
    vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.6))
                      : mix(skyHorizon, skyBottom, pow(clamp(-y * 4.0, 0.0, 1.0), 0.8));
    // Fog thickest at the horizon, so the sea melts into the sky.
    if (fogMode != 0) c = mix(c, fogColor, (1.0 - smoothstep(0.0, 0.35, abs(y))) * 0.85);
    finalColor = vec4(c, 1.0);
}
