#version 330

// A card's soft shadow on the table: a rounded blob fading out to the quad's edge. _Color gives colour and
// strength, _Contrast how solid it is (0 = no shadow).

in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 colDiffuse;
uniform vec4 _Color;
uniform float _Contrast;

out vec4 finalColor;

void main()
{
    vec2 d = abs(fragTexCoord - 0.5) * 2.0;
    vec2 q = max(d - vec2(0.62, 0.7), 0.0) / vec2(0.38, 0.3);
    float falloff = 1.0 - smoothstep(0.0, 1.0, length(q));
    float alpha = clamp(falloff * _Contrast * 0.5, 0.0, 1.0) * _Color.a * colDiffuse.a;
    if (alpha <= 0.002) discard;
    finalColor = vec4(_Color.rgb, alpha);
}
