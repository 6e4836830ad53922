using Runtime.Core;

namespace Client.GamePanels.Attacks;

/// <summary>The discard-pile widget that attacks on the discards dissolve, copy and bring back.</summary>
public interface IDiscardWidget
{
    Transform Transform { get; }

    /// <summary>A copy of the widget under the same parent, at the widget's pose.</summary>
    IDiscardWidget CreateCopy();

    void PlayDisolve();

    void PlayAppearance();

    /// <summary>Turns the widget's object off and on again, which restarts its looks.</summary>
    void Reactivate();

    void Destroy();
}
