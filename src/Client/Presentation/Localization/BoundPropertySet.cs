namespace Client.Presentation.Localization;

/// <summary>What setting a bound element property came to.</summary>
internal enum BoundPropertySet
{
    Set = 0,
    ReadOnly = 1,
    InvalidConversion = 2,
    InvalidPath = 3,
}
