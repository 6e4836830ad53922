namespace Runtime.Tweens;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart = 0,
    /// <summary>Every second cycle plays backwards, so the tween goes there and back.</summary>
    Yoyo = 1,
    /// <summary>Each cycle continues from where the last ended, adding the change again (value tweens only).</summary>
    Incremental = 2,
}
