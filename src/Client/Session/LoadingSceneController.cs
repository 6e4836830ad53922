/*
 * Runs two independent clocks over WaitSeconds: a routine started in Start opens NextScene, while
 * Update widens the bar each frame. The bar only displays progress and does not trigger the load.
 */
using System.Collections;
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Scenes;
using Runtime.Timing;

namespace Client.Session;

/// <summary>Waits <see cref="WaitSeconds"/> of game time while the bar fills, then opens <see cref="NextScene"/>.</summary>
public sealed class LoadingSceneController : Component
{
    private float _elapsed;

    public string NextScene { get; set; } = "";
    public float WaitSeconds { get; set; } = 3f;
    public RectTransform? ProgressFill { get; set; }

    protected override void Start() => StartRoutine(WaitThenLoad());

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        // At 1.5 s of 3 the right anchor is 0.5; the clamp stops the bar outgrowing its track if
        // frames continue after the wait.
        if (ProgressFill != null)
            ProgressFill.AnchorMax = new Vector2(Math.Clamp(_elapsed / WaitSeconds, 0f, 1f), 1f);
    }

    private IEnumerator WaitThenLoad()
    {
        yield return Wait.Seconds(WaitSeconds);
        Log.Info($"[LoadingSceneController] Opening {NextScene}");
        SceneManager.LoadSceneAsync(NextScene);
    }
}
