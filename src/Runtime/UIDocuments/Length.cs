using System.Globalization;

namespace Runtime.UIDocuments;

/// <summary>A style length: pixels (UI units), a percentage of the parent's content box, or auto.</summary>
public readonly record struct Length(float Value, LengthUnit Unit = LengthUnit.Pixel)
{
    public static Length Auto => new(0f, LengthUnit.Auto);

    public static Length Px(float value) => new(value);

    public static Length Percent(float value) => new(value, LengthUnit.Percent);

    public bool IsAuto => Unit == LengthUnit.Auto;

    public static implicit operator Length(float pixels) => new(pixels);

    /// <summary>The length in pixels against a reference size (percent), or <paramref name="auto"/> for auto.</summary>
    public float Resolve(float reference, float auto = float.NaN) => Unit switch
    {
        LengthUnit.Pixel => Value,
        LengthUnit.Percent => float.IsNaN(reference) ? auto : reference * Value / 100f,
        _ => auto,
    };

    public override string ToString() => Unit switch
    {
        LengthUnit.Pixel => Value.ToString("0.###", CultureInfo.InvariantCulture) + "px",
        LengthUnit.Percent => Value.ToString("0.###", CultureInfo.InvariantCulture) + "%",
        _ => "auto",
    };
}
