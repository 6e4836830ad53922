using Runtime.Core;

namespace Client.Session.Game;

/// <summary>
/// Gives a scene its own <see cref="GameSessionInfo"/>: made active when the scene's holder is created and
/// forgotten when it is destroyed.
/// </summary>
internal sealed class GameSessionInfoHolder : Singleton<GameSessionInfoHolder>
{
    public GameSessionInfo Info { get; } = new();

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        Info.Lifetime = DestroyCancellationToken;
        Info.Activate();
    }

    protected override void OnDestroy()
    {
        Info.Deactivate();
        base.OnDestroy();
        if (GameSessionInfo.Instance is null) Instance?.Info.Activate();
    }
}
