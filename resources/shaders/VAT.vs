#version 330
// Vertex-animation playback: vertex i of frame f reads its offset from texel (i % width, f * rows + i / width) of
// _VAT_Texture (rgb = offset / VatExtent * 0.5 + 0.5). Stopped (_Is_Stop 1) it shows frame _Single_Frame; playing,
// the cycle follows _Time * _Frame_Rate / _Total_Frames + _Time_Offset. A stop on frame _Total_Frames shows the last
// stored frame.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform sampler2D _VAT_Texture;
uniform float _Frame_Rate;
uniform float _Total_Frames;
uniform float _Texture_Width;
uniform float _Texture_Height;
uniform float _Rows_Per_Frame;
uniform float _Single_Frame;
uniform float _Is_Stop;
uniform float _Time_Offset;
uniform float _Time;
out vec2 fragTexCoord;
const float VatExtent = 2.0;

void main()
{
    float total = max(_Total_Frames, 1.0);
    float frame = _Is_Stop > 0.5 ? _Single_Frame : floor(fract(_Time * _Frame_Rate / total + _Time_Offset) * total);
    frame = clamp(frame, 0.0, total - 1.0);
    int width = max(int(_Texture_Width), 1);
    ivec2 texel = ivec2(gl_VertexID % width, int(frame * _Rows_Per_Frame) + gl_VertexID / width);
    vec3 offset = (texelFetch(_VAT_Texture, texel, 0).rgb * 2.0 - 1.0) * VatExtent;
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition + offset, 1.0);
}
