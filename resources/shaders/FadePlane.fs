#version 330

// A tinted plane that fades the stack towards its edge: opaque at the far edge (uv.y 1), clear at the near edge,
// with a drifting stripe mask whose strength and speed mark an attack.

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform vec4 colDiffuse;
uniform float _Time;

uniform vec4 _Color;
uniform float _Contrast;            // steepness of the fade
uniform float _Mask_Strength;       // 0 no stripes .. 1 full stripes
uniform float _Speed;               // drift of the stripes

out vec4 finalColor;

void main()
{
    float fade = pow(clamp(fragTexCoord.y, 0.0, 1.0), max(_Contrast, 0.05));
    float stripes = 0.5 + 0.5 * sin((fragTexCoord.x * 6.0 + fragTexCoord.y * 10.0 - _Time * _Speed) * 3.1415926);
    float mask = mix(1.0, 0.55 + 0.45 * stripes, clamp(_Mask_Strength, 0.0, 1.0));
    finalColor = vec4(_Color.rgb, clamp(_Color.a * fade * mask, 0.0, 1.0));
}
