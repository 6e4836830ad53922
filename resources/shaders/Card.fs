#version 330

// One face of a card. The face is one cell of an atlas (_Atlas_Size cells, _Atlas_Element_Numbers picks column
// and row); where the cell is see-through the picture _Single_Texture shows inside _Picture_Rect (face uv:
// left, top, right, bottom). On top: the effect look (any _CARDSTATE_* keyword but _CARDSTATE_NONE), a moving
// flare, the border light (_Light_Color times |_Light_Intensity|), greying (_Card_Lightness,
// _Card_Saturation) and, with _ALPHATEST_ON, the dissolve (_Disolve_Offset 1 = whole, -1 = gone). The outline's
// partly covered pixels blend over what is behind.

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
uniform float _Time;

uniform sampler2D _Card_Texture_Front;
uniform vec4 _Atlas_Size;
uniform vec4 _Atlas_Element_Numbers;
uniform sampler2D _Single_Texture;
uniform vec4 _Picture_Rect;

uniform vec4 _Flare_Color;
uniform vec4 _Main_Color;
uniform float _Flare_Speed;
uniform float _Base_Contrast;
uniform vec4 _Light_Color;
uniform float _Light_Intensity;
uniform float _Card_Lightness;
uniform float _Card_Saturation;

uniform sampler2D _Effect_Texture;
uniform sampler2D _Gradient_Texture;
uniform vec4 _Effect_Offset;
uniform float _Effect_Tiling;
uniform float _Effect_Opacity;
uniform float _Speed;
uniform float _View_Influence;
uniform float _Effect_Disolve_Contrast;
uniform float _Effect_Disolve_Offset;

uniform sampler2D _Disolve_Texture;
uniform float _Disolve_Offset;
uniform vec4 _Disolve_Color;

out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    vec2 cells = max(_Atlas_Size.xy, vec2(1.0));
    vec2 cell = clamp(floor(_Atlas_Element_Numbers.xy + 0.5), vec2(0.0), cells - 1.0);
    vec4 face = texture(_Card_Texture_Front, (cell + clamp(uv, 0.001, 0.999)) / cells);

    vec3 color = face.rgb;
    bool inPicture = false;
    vec2 pictureSize = _Picture_Rect.zw - _Picture_Rect.xy;
    if (pictureSize.x > 0.0 && pictureSize.y > 0.0)
    {
        vec2 p = (uv - _Picture_Rect.xy) / pictureSize;
        if (p.x >= 0.0 && p.x <= 1.0 && p.y >= 0.0 && p.y <= 1.0)
        {
            inPicture = true;
            vec3 picture = texture(_Single_Texture, p).rgb;
            float contrast = _Base_Contrast > 0.0 ? _Base_Contrast : 1.0;
            picture = clamp((picture - 0.5) * contrast + 0.5, 0.0, 1.0);
            color = mix(picture, face.rgb, face.a);
        }
    }
    // The art's rounded corners are see-through; the mesh's corners are a touch wider. The face is drawn without
    // multisampling, so its outline is smoothed here: the share of the pixel inside the art's outline (from how fast
    // its alpha changes across the pixel) and inside the mesh's straight edges (from the pixel's distance to them).
    float cover = 1.0;
    if (!inPicture) cover = clamp((face.a - 0.5) / max(fwidth(face.a), 0.001) + 0.5, 0.0, 1.0);
    vec2 toEdge = min(uv, 1.0 - uv) / max(fwidth(uv), vec2(1e-6));
    cover = min(cover, clamp(min(toEdge.x, toEdge.y) + 0.5, 0.0, 1.0));
    if (cover <= 0.0) discard;
    color *= colDiffuse.rgb * fragColor.rgb;

    // Soft light from the scene so a tilted card shades.
    vec3 n = normalize(fragNormal);
    vec3 v = normalize(viewPos - fragPosition);
    if (dot(n, v) < 0.0) n = -n;
    vec3 diffuse = ambientColor;
    for (int i = 0; i < directionalCount; i++) diffuse += directionalColor[i] * max(dot(n, normalize(-directionalDir[i])), 0.0);
    color *= min(diffuse, vec3(1.25));

#ifndef _CARDSTATE_NONE
    if (_Effect_Opacity > 0.0)
    {
        vec2 drift = _Effect_Offset.xy * _Time * _Speed + (v.xy * _View_Influence);
        float tiling = _Effect_Tiling > 0.0 ? _Effect_Tiling : 1.0;
        vec4 effect = texture(_Effect_Texture, uv * tiling + drift);
        float mask = clamp((effect.r - _Effect_Disolve_Offset) * max(_Effect_Disolve_Contrast, 1.0), 0.0, 1.0);
        vec3 tint = texture(_Gradient_Texture, vec2(clamp(effect.g, 0.01, 0.99), 0.5)).rgb;
        color = mix(color, tint, clamp(mask * effect.a * _Effect_Opacity, 0.0, 1.0));
    }
#endif

    float flareSpeed = _Flare_Speed > 0.0 ? _Flare_Speed : 0.15;
    float band = uv.x + uv.y * 0.6 - fract(_Time * flareSpeed * 0.25) * 3.0 + 0.6;
    float flare = exp(-band * band * 60.0);
    color += _Flare_Color.rgb * flare * 0.18 * clamp(_Flare_Color.a, 0.0, 1.0);
    color += _Main_Color.rgb * flare * 0.08 * clamp(_Main_Color.a, 0.0, 1.0);

    vec2 edge = min(uv, 1.0 - uv);
    float border = 1.0 - smoothstep(0.0, 0.09, min(edge.x, edge.y));
    color += _Light_Color.rgb * abs(_Light_Intensity) * (0.12 + border * 0.55);

    float lightness = _Card_Lightness;
    float saturation = _Card_Saturation;
    float grey = dot(color, vec3(0.299, 0.587, 0.114));
    color = mix(vec3(grey), color, saturation) * lightness;

    float alpha = colDiffuse.a;
#ifdef _ALPHATEST_ON
    float noise = texture(_Disolve_Texture, uv).r * 2.0 - 1.0;
    float cut = _Disolve_Offset - noise;
    if (cut <= 0.0) discard;
    float glow = 1.0 - smoothstep(0.0, 0.12, cut);
    color = mix(color, _Disolve_Color.rgb, clamp(glow * max(_Disolve_Color.a, 0.5), 0.0, 1.0));
#endif
    finalColor = vec4(color, alpha * cover);
}
