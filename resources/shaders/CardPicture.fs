#version 330

// A single picture on a quad (price plates, deck tops): _Single_Texture tinted by the material colour, cut out
// where it is see-through.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform vec4 colDiffuse;
uniform sampler2D _Single_Texture;

out vec4 finalColor;

void main()
{
    vec4 c = texture(_Single_Texture, fragTexCoord) * colDiffuse * fragColor;
    if (c.a <= 0.01) discard;
    finalColor = c;
}
