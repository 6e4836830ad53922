using System.Numerics;
using Client.Presentation.Text;
using Runtime.Tweens;

namespace Client.Presentation.Animation;

/// <summary>The parameters of a <see cref="TextVisuals"/> effect, in one value.</summary>
internal record struct AnimationParams(
    TextAnimationType animationType,
    float duration,
    float delay,
    Vector3 offset,
    float rotation,
    float scale,
    Ease ease,
    float step,
    int vibrato,
    float elasticity,
    float randomness);
