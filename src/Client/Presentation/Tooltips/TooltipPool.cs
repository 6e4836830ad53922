using System.Numerics;
using Client.Backend.Records;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Tweens;

namespace Client.Presentation.Tooltips;

/// <summary>
/// The scene's tooltip views, lent out one per <see cref="ShowTooltip"/>: it places the view by its anchor within
/// the category's horizontal limits (the overshoot moves the tip), fills and opens it; <see cref="HideTooltip"/>
/// closes it again unless the view has since been lent to someone else.
/// </summary>
public sealed class TooltipPool : Singleton<TooltipPool>
{
    public const string TweenId = "tooltip";


    public static event Action<TooltipCategory>? OnTooltipShown;
    public static event Action<TooltipCategory>? OnTooltipHidden;

    public Template? template;
    public int poolSize = 3;
    public float transitionTime = 0.15f;
    public Ease ease = Ease.OutBack;
    public Vector2 _playingCardsHorizontalLimits = new(-1.2f, 1.2f);
    public Vector2 _zibbetsHorizontalLimits = new(-1f, 1f);
    public Vector2 _runInfoHorizontalLimits = new(-1f, 1f);
    public Vector2 _blockHorizontalLimits = new(-1f, 1f);
    public Vector2 _playingCardsVerticalLimits = new(-1.2f, 1.2f);
    public Vector2 _zibbetsVerticalLimits = new(-1f, 1f);
    public Vector2 _runInfoVerticalLimits = new(-1f, 1f);
    public Vector2 _blockVerticalLimits = new(-1f, 1f);

    /// <summary>
    /// Frame units from the screen's centre to its side edge for camera-facing tooltips. The view's panel is 2.4
    /// units wide: a playing card's tooltip held at its limit (1.2) then ends just inside the screen's edge, a
    /// zibbet's (1) a little further in, and the panel takes about half the screen's width.
    /// </summary>
    public float _screenHalfWidth = DefaultScreenHalfWidth;

    public const float DefaultScreenHalfWidth = 2.45f;

    public readonly List<TooltipVisuals> pool = [];
    private readonly Dictionary<TooltipVisuals, long> _currentLease = [];
    private long _nextLease;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        if (template is null) throw new InvalidOperationException("[TooltipPool] No tooltip view template is set");
        if (poolSize < 1) throw new InvalidOperationException("[TooltipPool] The pool needs at least one view");
        for (int i = 0; i < poolSize; i++)
        {
            var view = SceneObject.Instantiate<TooltipVisuals>(template, SceneObject);
            view.Transform.LocalScale = Vector3.Zero;
            view.SceneObject.SetActive(false);
            pool.Add(view);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var view in pool)
            if (view.IsAlive) view.Transform.KillTweens();
        base.OnDestroy();
    }

    public bool CheckReverse(Transform target, TooltipCategory category) => target.Position.Y > VerticalLimits(category).Y;

    /// <summary>
    /// Lends a view placed by the anchor. With <paramref name="faceCamera"/> and a camera that sees it (the view's
    /// own, else the scene's main one) the view faces that camera and is laid out in its <see cref="TooltipFrame"/>:
    /// the limits, the tip and <paramref name="offset"/>'s x and y count in frame units (screen-sized, whatever the
    /// depth), the view stands <paramref name="offset"/>'s z nearer to the camera than its anchor (in front of the
    /// anchor's row) and is drawn at the frame's unit, so it looks the same in every row. Otherwise it is placed in
    /// world units and keeps the table's turn about y.
    /// </summary>
    public TooltipLease ShowTooltip(Transform tooltipTransform, TooltipInfo tooltipInfo, BlockSessionContext? blockSessionContext, Vector3 offset,
        bool faceCamera = false)
    {
        var view = pool.FirstOrDefault(v => !v.SceneObject.ActiveSelf);
        if (view is null)
        {
            // All open: take over the one shown longest ago; its former borrower's lease goes stale.
            view = pool[0];
            view.Transform.KillTweens();
        }
        view.SceneObject.SetActive(true);
        pool.Remove(view);
        pool.Add(view);

        var category = tooltipInfo.TooltipCategory;
        Vector3 anchor = tooltipTransform.Position;
        Vector2 limits = HorizontalLimits(category);
        var context = blockSessionContext is { IsAlive: true } ? blockSessionContext : null;
        var camera = faceCamera ? CameraOf(context) : null;
        float tip, scale = 1f;
        if (camera is null)
        {
            float r = context?.Transform.Position.X ?? 0f;
            (float x, tip) = ClampToLimits(anchor.X + offset.X, limits, r);
            view.Transform.Position = new Vector3(x, anchor.Y + offset.Y, anchor.Z + offset.Z);
            view.Transform.Rotation = TableTurn;
            view.Frame = null;
        }
        else
        {
            var frame = new TooltipFrame(camera, TooltipFrame.DepthOf(camera, anchor) - offset.Z, _screenHalfWidth);
            var at = frame.ToFrame(anchor);
            float r = context is null ? 0f : frame.ToFrame(context.Transform.Position).X;
            (float x, tip) = ClampToLimits(at.X + offset.X, limits, r);
            view.Transform.Position = frame.ToWorld(new Vector2(x, at.Y + offset.Y));
            view.Transform.Rotation = frame.Rotation;
            view.Frame = frame;
            scale = frame.Unit;
        }
        view.Init(tooltipInfo, tip, tooltipTransform);

        view.Transform.LocalScale = Vector3.Zero;
        view.Transform.ScaleTo(scale, transitionTime).SetEase(ease).SetId(TweenId);
        OnTooltipShown?.Invoke(category);
        view.OnShowAnimation(category);

        long number = ++_nextLease;
        _currentLease[view] = number;
        return new TooltipLease(view, number);
    }

    // The views face +z; the table's tooltips are turned to face +x.
    private static readonly Quaternion TableTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    /// <summary>The camera that sees a view: the view's own, else the scene's main one; none when neither is alive.</summary>
    private static Runtime.Rendering.Camera? CameraOf(BlockSessionContext? blockSessionContext)
    {
        var camera = (blockSessionContext is { IsAlive: true } ? blockSessionContext.Camera : null) ?? Runtime.Rendering.Camera.Main;
        return camera is { IsAlive: true } ? camera : null;
    }

    /// <summary>(x, tip): x held within [min + r, max + r]; tip is how far the anchor lies beyond (strictly).</summary>
    public static (float X, float Tip) ClampToLimits(float x, Vector2 limits, float r)
    {
        if (x > limits.Y + r) return (limits.Y + r, x - limits.Y - r);
        if (x < limits.X + r) return (limits.X + r, x - limits.X - r);
        return (x, 0f);
    }

    public void HideTooltip(TooltipLease? tooltip)
    {
        if (tooltip is null || !IsCurrent(tooltip)) return;
        _currentLease.Remove(tooltip.View);
        var view = tooltip.View;
        view.OnHideAnimation();
        OnTooltipHidden?.Invoke(view.TooltipInfo?.TooltipCategory ?? TooltipCategory.Zibbet);
        view.Transform.ScaleTo(0f, transitionTime).SetEase(ease).SetId(TweenId).OnComplete(() =>
        {
            view.SceneObject.SetActive(false);
            view.RemoveTarget();
        });
    }

    internal static bool IsCurrentLease(TooltipLease lease) => Instance is { } pool && pool.IsCurrent(lease);

    private bool IsCurrent(TooltipLease lease) => _currentLease.TryGetValue(lease.View, out var n) && n == lease.Number;

    private Vector2 HorizontalLimits(TooltipCategory category) => category switch
    {
        TooltipCategory.Zibbet => _zibbetsHorizontalLimits,
        TooltipCategory.PlayingCard => _playingCardsHorizontalLimits,
        TooltipCategory.CombinationInfo => _runInfoHorizontalLimits,
        TooltipCategory.Block => _blockHorizontalLimits,
        _ => Vector2.Zero,
    };

    private Vector2 VerticalLimits(TooltipCategory category) => category switch
    {
        TooltipCategory.Zibbet => _zibbetsVerticalLimits,
        TooltipCategory.PlayingCard => _playingCardsVerticalLimits,
        TooltipCategory.CombinationInfo => _runInfoVerticalLimits,
        TooltipCategory.Block => _blockVerticalLimits,
        _ => Vector2.Zero,
    };
}
