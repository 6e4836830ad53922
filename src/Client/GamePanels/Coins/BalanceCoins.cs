using System.Collections;
using System.Numerics;
using Client.GamePanels.Gameplay;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Rendering;

namespace Client.GamePanels.Coins;

/// <summary>
/// The won block's coins for the gameplay bar: a burst in front of the own block, blown into the balance readout.
/// Both ends are screen points put into the view at a fixed depth when the coins start, so they follow the window.
/// </summary>
public sealed class BalanceCoins : Component, ICoinsParticles
{
    /// <summary>Where the coins spawn (the centred own block) and land (the bar's balance), in GUI points.</summary>
    public static readonly Vector2 FromGui = new(202f, 330f), ToGui = new(210f, 634f);

    public Camera? _camera;
    public CoinsParticlesManage? _burst;
    public Transform? _target;
    public float _depth = 7f;

    public event Action? OnParticleCollisionAction;

    protected override void Awake()
    {
        if (_burst is { } burst)
            Subscribe<Action>(() => OnParticleCollisionAction?.Invoke(), h => burst.OnParticleCollisionAction += h, h => burst.OnParticleCollisionAction -= h);
    }

    public IEnumerator Play()
    {
        if (_burst == null) yield break;
        if (_camera != null)
        {
            _burst.Transform.Position = InView(FromGui);
            if (_target != null) _target.Position = InView(ToGui);
        }
        yield return _burst.Play();
    }

    private Vector3 InView(Vector2 gui) => _camera!.ScreenPointToRay(Screen.FromGui(gui)).GetPoint(_depth);

    /// <summary>The coins of a view with its camera, under <paramref name="parent"/>.</summary>
    public static BalanceCoins Build(SceneObject parent, Camera camera)
    {
        var root = new SceneObject("Balance Coins", parent);
        var target = new SceneObject("Balance Target", root);
        var burst = CoinParticles.Burst(root, Vector3.Zero, target.Transform, count: 16);
        return root.AddComponent<BalanceCoins>(c =>
        {
            c._camera = camera;
            c._burst = burst;
            c._target = target.Transform;
        });
    }
}
