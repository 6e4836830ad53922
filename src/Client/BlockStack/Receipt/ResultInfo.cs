/*
 * Carries the data of a receipt line, where ResultType selects how it is drawn and the factory
 * methods make gaps and rules whose texts stay null.
 */
namespace Client.BlockStack.Receipt;

/// <summary>One line of the receipt.</summary>
public sealed record ResultInfo
{
    public bool IsReward { get; init; }
    public string? Count { get; init; }
    public string? Name { get; init; }
    public string? Value { get; init; }
    public bool IsBold { get; init; }
    /// <summary>
    /// When not set, this is Default, an ordinary text line.
    /// </summary>
    public ResultType ResultType { get; init; }

    public static ResultInfo None() => new() { ResultType = ResultType.None };
    public static ResultInfo NoneHalf() => new() { ResultType = ResultType.NoneHalf };
    public static ResultInfo Dash() => new() { ResultType = ResultType.Dashed };
}
