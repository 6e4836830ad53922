using Client.Session.Game;

namespace Client.Session.Hubs;

/// <summary>
/// The block stack's events of one game view, made by its <see cref="BlockSessionContext"/>. No static
/// counterpart and no forwarding; nothing is caught.
/// </summary>
public sealed class BlockEventBus
{
    /// <summary>The view's block sequence starts.</summary>
    public event Action? OnBlockSequenceStart;
    /// <summary>Declared only: nothing raises or hears it.</summary>
    public event Action? OnBlockSequenceFinish;
    /// <summary>The own block's starting animation began.</summary>
    public event Action? OnStartingAnimationStarted;
    /// <summary>The starting animation ended; a spectator view raises it at once.</summary>
    public event Action? OnStartingAnimationFinished;
    /// <summary>The own block's finishing animation began.</summary>
    public event Action? OnFinishingAnimationStarted;
    /// <summary>The finishing animation ended.</summary>
    public event Action? OnFinishingAnimationFinished;
    /// <summary>The stack entered (true) or left (false) an animation.</summary>
    public event Action<bool>? OnAnimationStateChanged;
    /// <summary>Declared only: nothing raises or hears it.</summary>
    public event Action<float>? OnScrolled;
    /// <summary>Declared only: nothing raises or hears it.</summary>
    public event Action<int, bool>? OnCellVisibilityChanged;
    /// <summary>A block is to be replaced by this game data.</summary>
    public event Action<object>? OnQueueReplaceRequested;
    /// <summary>The next starting animation is to play as the first one again.</summary>
    public event Action? OnResetFirstAnimationRequested;
    /// <summary>The view's current game data were replaced.</summary>
    public event Action? GameDataUpdated;
    /// <summary>The player block's finishing animation asks for its particles.</summary>
    public event Action? OnParticlesTrigger;
    /// <summary>The player block's own animation ended (true: the starting one).</summary>
    public event Action<bool>? OnBlockAnimationFinished;
    /// <summary>The player block's own animation began (true: the starting one).</summary>
    public event Action<bool>? OnBlockAnimationStarted;
    /// <summary>Raised after <see cref="ClearAllListeners"/> emptied the lists; itself never cleared.</summary>
    public event Action? ListenersCleared;

    public void RaiseBlockSequenceStart() => OnBlockSequenceStart?.Invoke();

    public void RaiseBlockSequenceFinish() => OnBlockSequenceFinish?.Invoke();

    public void RaiseStartingAnimationStarted() => OnStartingAnimationStarted?.Invoke();

    public void RaiseStartingAnimationFinished() => OnStartingAnimationFinished?.Invoke();

    public void RaiseFinishingAnimationStarted() => OnFinishingAnimationStarted?.Invoke();

    public void RaiseFinishingAnimationFinished() => OnFinishingAnimationFinished?.Invoke();

    public void RaiseAnimationStateChanged(bool active) => OnAnimationStateChanged?.Invoke(active);

    public void RaiseScrolled(float t) => OnScrolled?.Invoke(t);

    public void RaiseCellVisibilityChanged(int index, bool visible) => OnCellVisibilityChanged?.Invoke(index, visible);

    public void RaiseQueueReplaceRequested(object gameData) => OnQueueReplaceRequested?.Invoke(gameData);

    public void RaiseResetFirstAnimationRequested() => OnResetFirstAnimationRequested?.Invoke();

    public void RaiseGameDataUpdated() => GameDataUpdated?.Invoke();

    public void RaiseParticlesTrigger() => OnParticlesTrigger?.Invoke();

    public void RaiseBlockAnimationFinished(bool startAnimation) => OnBlockAnimationFinished?.Invoke(startAnimation);

    public void RaiseBlockAnimationStarted(bool startAnimation) => OnBlockAnimationStarted?.Invoke(startAnimation);

    /// <summary>
    /// Empties the lists of the first eleven events (the game-data and player-block animation events keep theirs),
    /// then raises <see cref="ListenersCleared"/>.
    /// </summary>
    public void ClearAllListeners()
    {
        OnBlockSequenceStart = null;
        OnBlockSequenceFinish = null;
        OnStartingAnimationStarted = null;
        OnStartingAnimationFinished = null;
        OnFinishingAnimationStarted = null;
        OnFinishingAnimationFinished = null;
        OnAnimationStateChanged = null;
        OnScrolled = null;
        OnCellVisibilityChanged = null;
        OnQueueReplaceRequested = null;
        OnResetFirstAnimationRequested = null;
        ListenersCleared?.Invoke();
    }
}
