#version 330

// The combat background behind the stack: a dark, blood-tinged vignette with slow rays from the centre. _Contrast
// (0 .. about 3) is how hard the look hits: at 0 the plane is clear and the table shows as usual.

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform vec4 colDiffuse;
uniform float _Time;

uniform vec4 _Color;
uniform float _Contrast;
uniform float _MaxContrast;

out vec4 finalColor;

void main()
{
    vec2 p = fragTexCoord - vec2(0.5, 0.55);
    float r = length(p * vec2(1.0, 0.75));
    float angle = atan(p.y, p.x);
    float rays = 0.5 + 0.5 * sin(angle * 9.0 + _Time * 0.35);
    float strength = clamp(_Contrast / max(_MaxContrast, 0.001), 0.0, 1.0);
    // Dark at the edges, a dull glow behind the centre, the rays only faintly.
    float vignette = smoothstep(0.12, 0.75, r);
    vec3 glow = _Color.rgb * (1.0 - vignette) * (0.55 + 0.25 * rays);
    vec3 color = mix(glow, vec3(0.02, 0.0, 0.02), vignette);
    float alpha = strength * mix(0.55, 0.9, vignette);
    finalColor = vec4(color, alpha);
}
