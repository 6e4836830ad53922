using System.Collections;
using System.Numerics;
using Client.Session.Shared;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Timing;
using Runtime.Tasks;

namespace Client.Session.Scenes;

/// <summary>Waits 3 s of game time while the bar fills, then opens the next scene through the scene loader.</summary>
internal sealed class LoadingScenePass : Component
{
    private float _elapsed;

    public SceneReference? _nextSceneRef;
    /// <summary>The wait the loading screen shows its bar for.</summary>
    public const float RealWaitSeconds = 3f;

    public float WaitSeconds { get; set; } = RealWaitSeconds;
    public RectTransform? ProgressFill { get; set; }

    protected override void Start() => StartRoutine(WaitThenLoad());

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (ProgressFill != null)
            ProgressFill.AnchorMax = new Vector2(Math.Clamp(_elapsed / WaitSeconds, 0f, 1f), 1f);
    }

    private IEnumerator WaitThenLoad()
    {
        yield return Wait.Seconds(WaitSeconds);
        if (_nextSceneRef is null) yield break;
        Log.Info($"[LoadingScenePass] Opening {_nextSceneRef}");
        var loader = SceneLoader.Instance ?? throw new InvalidOperationException("[LoadingScenePass] no scene loader");
        loader.LoadScene(_nextSceneRef).Forget("[LoadingScenePass] LoadScene");
    }
}
