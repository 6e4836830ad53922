namespace Runtime.Core;

/// <summary>The phases of one frame, in the order <see cref="GameLoop.RunFrame"/> runs them.</summary>
public enum FramePhase
{
    Input,
    MainLoopQueue,
    Start,
    Update,
    Routines,
    Tweens,
    LateUpdate,
    Draw,
    EndOfFrame,
}
