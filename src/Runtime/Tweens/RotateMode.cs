namespace Runtime.Tweens;

/// <summary>How a rotation to Euler angles travels.</summary>
public enum RotateMode
{
    /// <summary>Each angle takes the shorter way to its target (never more than 180 degrees).</summary>
    Fast = 0,
    /// <summary>Each angle moves by exactly the difference written, so 0 to 360 makes a full turn.</summary>
    FastBeyond360 = 1,
}
