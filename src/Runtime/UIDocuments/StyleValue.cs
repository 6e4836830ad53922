/*
 * Holds a style value as a kind tag plus the fields for that kind, so that values of different
 * sorts fit in one array. The factory methods set the kind and its fields and leave the others at
 * their defaults. The resolver relies on the record's equality to notice changes and on TryLerp to
 * blend transitions.
 */
using System.Numerics;
using Runtime.Rendering;

namespace Runtime.UIDocuments;

/// <summary>One value of a style property (a number, length, colour, keyword, vector or object such as a texture).</summary>
public readonly record struct StyleValue
{
    public StyleValueKind Kind { get; init; }
    public float Number { get; init; }
    public LengthUnit Unit { get; init; }
    public Color Color { get; init; }
    public int Keyword { get; init; }
    public Vector3 Vector { get; init; }
    /// <summary>
    /// Compared with Equals, so two separate arrays with the same items count as different values,
    /// while strings compare by content.
    /// </summary>
    public object? Object { get; init; }

    public bool IsNone => Kind == StyleValueKind.None;

    public static StyleValue None => default;

    public static StyleValue FromNumber(float value) => new() { Kind = StyleValueKind.Number, Number = value };

    public static StyleValue FromLength(Length value) => new() { Kind = StyleValueKind.Length, Number = value.Value, Unit = value.Unit };

    public static StyleValue FromColor(Color value) => new() { Kind = StyleValueKind.Color, Color = value };

    public static StyleValue FromKeyword<T>(T value) where T : struct, Enum => new() { Kind = StyleValueKind.Keyword, Keyword = Convert.ToInt32(value) };

    public static StyleValue FromKeyword(int value) => new() { Kind = StyleValueKind.Keyword, Keyword = value };

    public static StyleValue FromVector(Vector3 value) => new() { Kind = StyleValueKind.Vector, Vector = value };

    /// <summary>
    /// Null becomes None, so a value of kind Object made here holds a real reference.
    /// </summary>
    public static StyleValue FromObject(object? value) => value == null ? None : new() { Kind = StyleValueKind.Object, Object = value };

    /// <summary>
    /// Kinds with no length reading, None included, come out as auto.
    /// </summary>
    public Length AsLength() => Kind switch
    {
        StyleValueKind.Length => new Length(Number, Unit),
        StyleValueKind.Number => new Length(Number),
        _ => Length.Auto,
    };

    /// <summary>Interpolates two values of the same kind (lengths only in the same unit); false when they cannot be.</summary>
    public static bool TryLerp(StyleValue a, StyleValue b, float t, out StyleValue result)
    {
        result = b;
        if (a.Kind != b.Kind) return false;
        switch (a.Kind)
        {
            case StyleValueKind.Number:
                // The factor is not clamped, so an easing that overshoots carries through: 0 to 10
                // at 1.1 gives 11.
                result = FromNumber(a.Number + (b.Number - a.Number) * t);
                return true;
            case StyleValueKind.Length when a.Unit == b.Unit && a.Unit != LengthUnit.Auto:
                result = b with { Number = a.Number + (b.Number - a.Number) * t };
                return true;
            case StyleValueKind.Color:
                var (ca, cb) = (a.Color, b.Color);
                result = FromColor(new Color(ca.R + (cb.R - ca.R) * t, ca.G + (cb.G - ca.G) * t, ca.B + (cb.B - ca.B) * t, ca.A + (cb.A - ca.A) * t));
                return true;
            case StyleValueKind.Vector:
                result = FromVector(Vector3.Lerp(a.Vector, b.Vector, t));
                return true;
            // Keywords, objects, None, auto and lengths of different units end here, and the
            // resolver then goes straight to the target.
            default:
                return false;
        }
    }
}
