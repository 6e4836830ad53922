#version 330

// Billboarded particles: the vertex colour on a soft round sprite (texture0 when one is set multiplies it).

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    vec2 d = fragTexCoord * 2.0 - 1.0;
    float round = 1.0 - smoothstep(0.35, 1.0, length(d));
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    c.a *= round;
    if (c.a <= 0.004) discard;
    finalColor = c;
}
