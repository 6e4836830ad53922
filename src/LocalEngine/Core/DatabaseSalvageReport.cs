namespace LocalEngine.Core;

/// <summary>
/// What a start rescued of a damaged database file: the copy kept aside, the rows carried into the fresh file, and
/// whether every row the damaged file listed could be read (false: some progress may be lost).
/// </summary>
public sealed record DatabaseSalvageReport(string DamagedCopy, long RowsKept, bool Complete);
