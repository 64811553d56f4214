#version 330
// The drone's video feed: tinted, contrasty, scan-lined, noisy, glitching picture with colour
// fringes and a dark rim, blended over the camera's picture by _EffectStrength.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 _ScreenSize;
uniform float _EffectStrength;
uniform vec4 _GreenTint;
uniform float _TintStrength;
uniform float _Contrast;
uniform float _Darken;
uniform float _ScanlineCount;
uniform float _ScanlineIntensity;
uniform float _NoiseIntensity;
uniform float _GlitchIntensity;
uniform float _GlitchFrequency;
uniform float _ChromaticOffsetPixels;
uniform float _VignetteIntensity;
uniform float _DroneTime;
out vec4 finalColor;

float hash(vec2 p)
{
    p = fract(p * vec2(443.897, 441.423));
    p += dot(p, p.yx + 19.19);
    return fract((p.x + p.y) * p.x);
}

void main()
{
    vec2 uv = fragTexCoord;
    vec2 px = 1.0 / max(_ScreenSize, vec2(1.0));
    float t = _DroneTime;
    float glitch = max(_GlitchIntensity, 0.0);

    // Glitch: horizontal bands that tear sideways, more and wider as the signal weakens.
    float bandRows = 18.0 + 6.0 * min(glitch, 4.0);
    float band = floor(uv.y * bandRows);
    float tick = floor(t * max(_GlitchFrequency, 0.0) * 0.25);
    float r = hash(vec2(band, tick));
    float tear = step(1.0 - clamp(0.06 * glitch, 0.0, 0.85), r);
    float shift = (hash(vec2(tick, band + 7.0)) - 0.5) * 0.09 * min(glitch, 6.0) * tear;
    shift += sin(uv.y * 90.0 + t * _GlitchFrequency) * 0.0015 * min(glitch, 3.0);
    vec2 guv = vec2(uv.x + shift, uv.y);

    // Colour fringes: red and blue pulled apart horizontally, wider during a tear.
    float fringe = (_ChromaticOffsetPixels + 6.0 * tear * min(glitch, 2.0)) * px.x;
    vec3 src = texture(texture0, uv).rgb;
    vec3 c;
    c.r = texture(texture0, clamp(guv + vec2(fringe, 0.0), 0.0, 1.0)).r;
    c.g = texture(texture0, clamp(guv, 0.0, 1.0)).g;
    c.b = texture(texture0, clamp(guv - vec2(fringe, 0.0), 0.0, 1.0)).b;

    // Tint towards the feed's colour through the picture's brightness.
    float lum = dot(c, vec3(0.299, 0.587, 0.114));
    vec3 tinted = lum * _GreenTint.rgb * 1.35;
    c = mix(c, tinted, clamp(_TintStrength, 0.0, 1.0));

    c = (c - 0.5) * max(_Contrast, 0.0) + 0.5;
    c *= 1.0 - clamp(_Darken, 0.0, 1.0);

    // Scan lines that crawl slowly down the screen.
    float lines = max(_ScanlineCount, 1.0);
    float s = 0.5 + 0.5 * sin((uv.y + t * 0.02) * lines * 3.14159265);
    c *= 1.0 - clamp(_ScanlineIntensity, 0.0, 1.0) * s;

    float n = hash(uv * _ScreenSize + vec2(t * 61.0, t * 37.0)) - 0.5;
    c += n * _NoiseIntensity * (1.0 + 0.5 * min(glitch, 4.0));
    c = mix(c, vec3(hash(vec2(band, t))), 0.25 * tear * clamp(glitch / 6.0, 0.0, 1.0));

    vec2 d = uv - 0.5;
    float vig = smoothstep(0.25, 0.85, length(d * vec2(1.0, 1.15)) * 1.1);
    c *= 1.0 - clamp(_VignetteIntensity, 0.0, 1.0) * vig;

    finalColor = vec4(mix(src, clamp(c, 0.0, 1.0), clamp(_EffectStrength, 0.0, 1.0)), 1.0);
}
