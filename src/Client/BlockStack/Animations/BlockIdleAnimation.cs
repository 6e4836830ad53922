using Runtime.Core;
using Runtime.Tweens;

namespace Client.BlockStack.Animations;

/// <summary>
/// Sways its object gently from side to side while the block rests in its base state, from a random point of the
/// sway; out of the base state it glides back to where it started. The start points come from <see cref="Seed"/>, which
/// the stack's pool sets from the block's place in it, so a block sways the same however many blocks came before it.
/// </summary>
public sealed class BlockIdleAnimation : Component
{
    private System.Numerics.Vector3 _initialPosition;
    private Random _random = new(0);

    public BlockAnimationController? controller;
    public float positionOffset = 0.06f;
    public float duration = 8f;
    public bool isPaused = true;

    /// <summary>Seeds the random start point of the sway.</summary>
    public int Seed
    {
        set => _random = new Random(value);
    }

    protected override void Start() => _initialPosition = Transform.LocalPosition;

    protected override void Update()
    {
        if (controller?.IsBaseState ?? false)
        {
            if (!isPaused) return;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = p with { X = p.X - 0.5f * positionOffset };
            var sway = Transform.LocalMoveXTo(_initialPosition.X + positionOffset, duration).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetId(this);
            sway.Goto((float)(_random.NextDouble() * 2.0 * duration), andPlay: true);
            isPaused = false;
            return;
        }
        if (isPaused) return;
        Transform.KillTweens();
        Transform.LocalMoveTo(_initialPosition, 1f);
        isPaused = true;
    }

    protected override void OnDestroy() => Transform.KillTweens();
}
