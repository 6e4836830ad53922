namespace Runtime.Tweens;

/// <summary>A custom easing curve: maps normalised time t in [0, 1] to progress (usually 0 at 0 and 1 at 1).</summary>
public interface IEasing
{
    float Evaluate(float t);
}
