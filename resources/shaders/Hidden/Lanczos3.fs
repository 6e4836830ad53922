#version 330
// Lanczos-3 resample along x, or along y with LANCZOS_VERTICAL: _SrcSize/_DstSize are (w, h, 1/w, 1/h). When
// reducing, the kernel is widened by the reduction factor so every source texel contributes; edge taps repeat.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _SrcSize;
uniform vec4 _DstSize;
out vec4 finalColor;
const float PI = 3.14159265358979;
const int MaxTaps = 192;

float lanczos3(float x)
{
    x = abs(x);
    if (x < 1e-5) return 1.0;
    if (x >= 3.0) return 0.0;
    float px = PI * x;
    return 3.0 * sin(px) * sin(px / 3.0) / (px * px);
}

void main()
{
#ifdef LANCZOS_VERTICAL
    float srcN = _SrcSize.y;
    float dstN = _DstSize.y;
    float coord = fragTexCoord.y;
#else
    float srcN = _SrcSize.x;
    float dstN = _DstSize.x;
    float coord = fragTexCoord.x;
#endif
    float scale = max(srcN / dstN, 1.0);
    float p = coord * srcN - 0.5;
    float radius = 3.0 * scale;
    int first = int(floor(p - radius)) + 1;
    int last = int(floor(p + radius));
    vec4 sum = vec4(0.0);
    float weights = 0.0;
    for (int i = 0; i < MaxTaps; i++)
    {
        int j = first + i;
        if (j > last) break;
        float w = lanczos3((float(j) - p) / scale);
        float t = (clamp(float(j), 0.0, srcN - 1.0) + 0.5) / srcN;
#ifdef LANCZOS_VERTICAL
        sum += w * texture(texture0, vec2(fragTexCoord.x, t));
#else
        sum += w * texture(texture0, vec2(t, fragTexCoord.y));
#endif
        weights += w;
    }
    finalColor = clamp(sum / weights, 0.0, 1.0);
}
