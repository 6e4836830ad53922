namespace Runtime.Animation;

/// <summary>How an <see cref="AnimatorCondition"/> compares its parameter with its threshold.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Float parameter within 0.01 of the threshold.</summary>
    Equals,
    Greater,
    Less,
    /// <summary>Bool parameter set.</summary>
    If,
    /// <summary>Bool parameter cleared.</summary>
    IfNot,
}
