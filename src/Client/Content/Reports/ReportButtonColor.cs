namespace Client.Content.Reports;

/// <summary>How a reason button of the report modal stands out.</summary>
internal enum ReportButtonColor
{
    Regular = 0,
    Highlighted = 1,
}
