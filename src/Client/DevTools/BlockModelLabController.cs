using Client.BlockStack.Animations;
using Runtime.Core;
using Runtime.RichText;
using Runtime.Timing;

namespace Client.DevTools;

/// <summary>
/// The block model lab's timeline (seconds of game time): 0.3 start; 2.4 won finish; 4.6 back to rest; 5.0, 12.0 and
/// 19.0 lost finishes, each with its loss figure (one seed per run, so each shows another loss), each followed by a
/// return to rest and a new start.
/// </summary>
public sealed class BlockModelLabController : Component
{
    private readonly LabTimeline _timeline = new();

    public BlockAnimationController? Block;
    public RichTextLabel? Status;

    protected override void Awake()
    {
        _timeline.Add(0.3f, "The own block shows up", () => StartRoutine(Block!.StartingAnimation()));
        _timeline.Add(2.4f, "Won: the block folds away", () => Block!.Finish(true));
        _timeline.Add(4.6f, "Back to rest", () => Block!.SetDefaultState());
        var at = 5f;
        foreach (var seed in new[] { 2, 3, 7 })
        {
            var figureSeed = seed;
            _timeline.Add(at, "Lost: the loss figure and a camera shake", () =>
            {
                Block!._animationLoseMBP = new LossFigureTemplate { Seed = figureSeed };
                Block.Finish(false);
            });
            _timeline.Add(at + 6.4f, "Back to rest", () => Block!.SetDefaultState());
            at += 7f;
        }
    }

    protected override void Update() => _timeline.Run(Time.TimeSinceStart, Status);
}
