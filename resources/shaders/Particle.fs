#version 330

// Billboarded particles: the vertex colour on a round sprite, soft or crisp (texture0 when one is set multiplies it).

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
// 1: a crisp sprite edge (coins), 0: the soft round glow.
uniform float _Crisp;

out vec4 finalColor;

void main()
{
    vec2 d = fragTexCoord * 2.0 - 1.0;
    float round = mix(1.0 - smoothstep(0.35, 1.0, length(d)), 1.0 - smoothstep(0.94, 1.0, length(d)), _Crisp);
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    c.a *= round;
    if (c.a <= 0.004) discard;
    finalColor = c;
}
