namespace Client.Presentation.Localization;

/// <summary>The status of a binding update and, for a failure, what went wrong.</summary>
internal readonly record struct BindingResult(BindingStatus Status, string? Message = null)
{
    public static BindingResult Success => new(BindingStatus.Success);

    public static BindingResult Pending => new(BindingStatus.Pending);
}
