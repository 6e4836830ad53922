using System.Numerics;
using Runtime.Rendering;

namespace Client.Media.Vat;

/// <summary>One clip baked into a vertex-animation texture (designer data): every n-th frame of the bake was stored,
/// one frame's vertex data filling <see cref="RowsPerFrame"/> rows of the texture.</summary>
public sealed class VATAnimationClip
{
    public Texture? _VATTexture { get; set; }
    public int _vertexCount { get; set; }
    public float _animationLength { get; set; }
    public int _frameRate { get; set; }
    public int _frameCount { get; set; }
    public int _frameStep { get; set; } = 1;

    public Texture? VATTexture => _VATTexture;
    public int TotalFrames => _frameCount / Math.Max(1, _frameStep);
    public int FrameRate => _frameRate / Math.Max(1, _frameStep);
    public int VertexCount => _vertexCount;
    public Vector2 TextureSize => _VATTexture == null ? Vector2.Zero : new Vector2(_VATTexture.Width, _VATTexture.Height);
    public float RowsPerFrame => _VATTexture is { Width: > 0 } t ? MathF.Ceiling((float)_vertexCount / t.Width) : 0f;
    public float AnimationLength => _animationLength;
}
