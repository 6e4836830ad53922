using System.Collections;
using System.Numerics;
using Client.Backend.Records;
using Runtime.Core;

namespace Client.GamePanels.Attacks;

/// <summary>The combination plate: a combination with its multiplier, animated or shown as restricted.</summary>
public interface IComboPlate
{
    Transform Transform { get; }

    /// <summary>The plate's box in table units.</summary>
    Vector2 Size { get; }

    /// <summary>The highest a copy's centre may stand in the plate's parent and still be seen whole (table units).</summary>
    float Top { get; }

    /// <summary>Animates the combination's multiplier from <paramref name="multFrom"/> to <paramref name="multTo"/>.</summary>
    IEnumerator AnimCoroutine(Combination combination, float multFrom, float multTo);

    /// <summary>Shows the combination and multiplier; with <paramref name="checkChainStatus"/> also whether it is restricted.</summary>
    void Init(Combination combination, float multValue, bool checkChainStatus);

    void SetOpacity(float opacity);

    /// <summary>A copy of the plate under the plate's parent at <paramref name="position"/>, unrotated.</summary>
    IComboPlate CreateCopy(Vector3 position);

    void Destroy();
}
