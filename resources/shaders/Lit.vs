#version 330

// Vertex inputs and matrices use raylib's default names so DrawMesh binds them.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;

#ifdef INSTANCING
// Instanced batches: raylib's DrawMeshInstanced feeds each copy's model matrix through this attribute (the
// shader's model-matrix location points at it) and sends mvp as view-projection only.
in mat4 instanceTransform;
#else
uniform mat4 matModel;
uniform mat4 matNormal;
#endif

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;

#ifdef VERTEX_LIT
// Large still surfaces (the table's felt) are lit at their vertices: the light changes slowly across them, and a
// full-window surface lit per pixel costs software GL more than everything drawn over it.
uniform vec3 viewPos;
uniform vec3 ambientColor;
uniform int directionalCount;
uniform vec3 directionalDir[2];
uniform vec3 directionalColor[2];
uniform int pointCount;
uniform vec3 pointPos[4];
uniform vec3 pointColor[4];
uniform float pointRange[4];
uniform float _Glossiness;
uniform float _Specular;

out vec3 litDiffuse;
out vec3 litSpecular;

void light(vec3 position, vec3 normal)
{
    vec3 n = normalize(normal);
    vec3 v = normalize(viewPos - position);
    float shininess = mix(8.0, 128.0, clamp(_Glossiness, 0.0, 1.0));
    litDiffuse = ambientColor;
    litSpecular = vec3(0.0);
    for (int i = 0; i < directionalCount; i++)
    {
        vec3 l = normalize(-directionalDir[i]);
        float ndl = max(dot(n, l), 0.0);
        litDiffuse += directionalColor[i] * ndl;
        if (ndl > 0.0) litSpecular += directionalColor[i] * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * _Specular;
    }
    for (int i = 0; i < pointCount; i++)
    {
        vec3 toLight = pointPos[i] - position;
        float d = length(toLight);
        vec3 l = toLight / max(d, 1e-4);
        float att = clamp(1.0 - d / max(pointRange[i], 1e-4), 0.0, 1.0);
        att *= att;
        float ndl = max(dot(n, l), 0.0);
        litDiffuse += pointColor[i] * ndl * att;
        if (ndl > 0.0) litSpecular += pointColor[i] * att * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * _Specular;
    }
}
#endif

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
#ifdef INSTANCING
    fragPosition = vec3(instanceTransform * vec4(vertexPosition, 1.0));
    fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
#else
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
#ifdef VERTEX_LIT
    light(fragPosition, fragNormal);
#endif
}
