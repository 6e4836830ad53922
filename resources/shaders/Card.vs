#version 330

// The card faces: raylib's default attribute and matrix names so DrawMesh binds them.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
// Cards of a row that overlap are drawn in a fixed order: each step of order pulls the card this far nearer in
// clip depth, more than a swaying neighbour's tilt can bring it (about 0.3 world units at the table's distance).
uniform float _DrawOrder;
const float DrawOrderDepth = 0.0008;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    gl_Position.z -= _DrawOrder * DrawOrderDepth * gl_Position.w;
}
