#version 330
// Bicubic (Catmull-Rom) resample of a source of _SrcSize (w, h, 1/w, 1/h) into the bound target; edges repeat.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _SrcSize;
out vec4 finalColor;

vec4 weights(float t)
{
    float t2 = t * t;
    float t3 = t2 * t;
    return vec4(-0.5 * t3 + t2 - 0.5 * t,
                1.5 * t3 - 2.5 * t2 + 1.0,
                -1.5 * t3 + 2.0 * t2 + 0.5 * t,
                0.5 * t3 - 0.5 * t2);
}

vec4 tap(vec2 texel)
{
    vec2 c = clamp(texel, vec2(0.0), _SrcSize.xy - 1.0);
    return texture(texture0, (c + 0.5) * _SrcSize.zw);
}

void main()
{
    vec2 p = fragTexCoord * _SrcSize.xy - 0.5;
    vec2 f = floor(p);
    vec2 t = p - f;
    vec4 wx = weights(t.x);
    vec4 wy = weights(t.y);
    vec4 sum = vec4(0.0);
    for (int y = 0; y < 4; y++)
    {
        vec4 row = wx.x * tap(f + vec2(-1.0, float(y - 1))) + wx.y * tap(f + vec2(0.0, float(y - 1)))
                 + wx.z * tap(f + vec2(1.0, float(y - 1))) + wx.w * tap(f + vec2(2.0, float(y - 1)));
        sum += wy[y] * row;
    }
    finalColor = clamp(sum, 0.0, 1.0);
}
