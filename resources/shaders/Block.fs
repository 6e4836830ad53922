#version 330

// The block stack's surfaces: the scene's lit model, tinted and scaled by the block's own light, darkened below
// a shadow line that moves along the block's height, and hue-shifted when the block is masked.

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform vec3 viewPos;
uniform vec3 ambientColor;
uniform int directionalCount;
uniform vec3 directionalDir[2];
uniform vec3 directionalColor[2];
uniform int pointCount;
uniform vec3 pointPos[4];
uniform vec3 pointColor[4];
uniform float pointRange[4];

uniform float _Light_Intensity;     // 0 dark .. 1 fully lit
uniform vec4 _Light_Color;          // tint of the block's own light
uniform float _Shadow_Position;     // 0..1 of the mesh's uv height below which it lies in shadow
uniform float _Masked_Hue;          // 0 none .. 1 half a turn of hue
uniform vec4 _Color;                // extra tint (columns)
uniform float _Glossiness;
uniform float _Specular;
uniform vec4 _EmissionColor;
uniform vec4 _Color_Frame;          // glowing band along each face's edges (desks); alpha = strength, 0 none

out vec4 finalColor;

vec3 hueShift(vec3 c, float turn)
{
    const vec3 k = vec3(0.57735);
    float a = turn * 6.2831853;
    float cosA = cos(a);
    return c * cosA + cross(k, c) * sin(a) + k * dot(k, c) * (1.0 - cosA);
}

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    if (_Color.a > 0.0) albedo.rgb = mix(albedo.rgb, _Color.rgb, _Color.a);
    vec3 n = normalize(fragNormal);
    vec3 v = normalize(viewPos - fragPosition);
    float shininess = mix(8.0, 128.0, clamp(_Glossiness, 0.0, 1.0));
    vec3 diffuse = ambientColor;
    vec3 specular = vec3(0.0);
    for (int i = 0; i < directionalCount; i++)
    {
        vec3 l = normalize(-directionalDir[i]);
        float ndl = max(dot(n, l), 0.0);
        diffuse += directionalColor[i] * ndl;
        if (ndl > 0.0) specular += directionalColor[i] * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * _Specular;
    }
    for (int i = 0; i < pointCount; i++)
    {
        vec3 toLight = pointPos[i] - fragPosition;
        float d = length(toLight);
        vec3 l = toLight / max(d, 1e-4);
        float att = clamp(1.0 - d / max(pointRange[i], 1e-4), 0.0, 1.0);
        att *= att;
        float ndl = max(dot(n, l), 0.0);
        diffuse += pointColor[i] * ndl * att;
        if (ndl > 0.0) specular += pointColor[i] * att * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * _Specular;
    }
    vec3 lightTint = _Light_Color.a > 0.0 ? _Light_Color.rgb : vec3(1.0);
    float intensity = clamp(_Light_Intensity, 0.0, 1.5);
    vec3 color = albedo.rgb * diffuse * mix(vec3(1.0), lightTint, 0.5) * mix(0.3, 1.15, intensity) + specular * intensity;
    float shade = smoothstep(_Shadow_Position - 0.08, _Shadow_Position + 0.08, fragTexCoord.y);
    color *= mix(0.55, 1.0, shade);
    if (_Masked_Hue > 0.0) color = hueShift(color, _Masked_Hue * 0.5);
    color += _EmissionColor.rgb * _EmissionColor.a;
    if (_Color_Frame.a > 0.0)
    {
        vec2 uv = fragTexCoord;
        float edge = min(min(uv.x, 1.0 - uv.x), min(uv.y, 1.0 - uv.y));
        float band = 1.0 - smoothstep(0.025, 0.05, edge);
        color = mix(color, _Color_Frame.rgb * mix(0.6, 1.3, intensity), band * _Color_Frame.a);
    }
    finalColor = vec4(color, albedo.a);
}
