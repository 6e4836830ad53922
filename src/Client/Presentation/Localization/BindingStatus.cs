namespace Client.Presentation.Localization;

/// <summary>Outcome of one binding update.</summary>
internal enum BindingStatus
{
    Success = 0,
    Pending = 1,
    Failure = 2,
}
