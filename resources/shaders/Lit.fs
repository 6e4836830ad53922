#version 330

// Keywords arrive as #defines after the version line: UNLIT, VERTEX_LIT (lighting from the vertex stage), EMISSION,
// RIM (INSTANCING only changes the vertex stage).

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

// Scene lighting, set by the renderer once per camera pass.
uniform vec3 viewPos;
uniform vec3 ambientColor;
uniform int directionalCount;
uniform vec3 directionalDir[2];     // direction the light travels
uniform vec3 directionalColor[2];   // colour times intensity
uniform int pointCount;
uniform vec3 pointPos[4];
uniform vec3 pointColor[4];
uniform float pointRange[4];

// Material properties.
uniform float _Glossiness;          // 0..1
uniform float _Specular;            // specular strength
uniform vec4 _EmissionColor;
uniform vec4 _RimColor;
uniform float _RimPower;

#ifdef VERTEX_LIT
in vec3 litDiffuse;
in vec3 litSpecular;
#endif

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
#ifdef UNLIT
    finalColor = albedo;
#elif defined(VERTEX_LIT)
    vec3 color = albedo.rgb * litDiffuse + litSpecular;
#ifdef EMISSION
    color += _EmissionColor.rgb * _EmissionColor.a;
#endif
    finalColor = vec4(color, albedo.a);
#else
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
    vec3 color = albedo.rgb * diffuse + specular;
#ifdef RIM
    float rim = pow(1.0 - max(dot(n, v), 0.0), max(_RimPower, 0.5));
    color += _RimColor.rgb * _RimColor.a * rim;
#endif
#ifdef EMISSION
    color += _EmissionColor.rgb * _EmissionColor.a;
#endif
    finalColor = vec4(color, albedo.a);
#endif
}
