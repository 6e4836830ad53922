#version 330

// Dissolve / appearance: a pixel is shown while its noise value lies above the progress threshold; a band of
// _EdgeWidth just above the threshold glows in _EdgeColor. _Progress 0 shows everything, 1 nothing.
// Keywords: INVERT (shows the pixels below the threshold instead, for appearing from the other side).

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform float _Progress;      // 0..1
uniform float _NoiseScale;    // noise cells across the texture
uniform vec4 _EdgeColor;      // glow of the burning edge (alpha = strength)
uniform float _EdgeWidth;     // width of the glow band in noise units
uniform float _Softness;      // soft fade of the cut, in noise units
uniform vec4 _NoiseOffset;    // xy moves the pattern (seed)

out vec4 finalColor;

float hash(vec2 p)
{
    p = fract(p * vec2(123.34, 456.21));
    p += dot(p, p + 45.32);
    return fract(p.x * p.y);
}

float valueNoise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    float a = hash(i);
    float b = hash(i + vec2(1.0, 0.0));
    float c = hash(i + vec2(0.0, 1.0));
    float d = hash(i + vec2(1.0, 1.0));
    return mix(mix(a, b, u.x), mix(c, d, u.x), u.y);
}

float fbm(vec2 p)
{
    float sum = 0.0;
    float amp = 0.5;
    for (int i = 0; i < 4; i++)
    {
        sum += amp * valueNoise(p);
        p *= 2.03;
        amp *= 0.5;
    }
    return sum / 0.9375;
}

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float n = fbm(fragTexCoord * max(_NoiseScale, 0.001) + _NoiseOffset.xy);
#ifdef INVERT
    n = 1.0 - n;
#endif
    // Stretch the threshold so progress 0 keeps every pixel and 1 removes every pixel, glow band included.
    float threshold = _Progress * (1.0 + _EdgeWidth + _Softness) - _EdgeWidth;
    float soft = max(_Softness, 0.0001);
    float visible = smoothstep(threshold, threshold + soft, n);
    float edge = 1.0 - smoothstep(threshold + soft, threshold + soft + max(_EdgeWidth, 0.0001), n);
    edge *= step(0.0001, _EdgeWidth) * step(0.0001, _Progress);
    vec3 color = mix(albedo.rgb, _EdgeColor.rgb, clamp(edge * _EdgeColor.a, 0.0, 1.0));
    finalColor = vec4(color, albedo.a * visible);
    if (finalColor.a <= 0.001) discard;
}
