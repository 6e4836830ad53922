using Client.Backend.Records;

namespace Client.Content.Reports;

/// <summary>One reason of the report modal's start screen.</summary>
internal sealed record ReportButton(string title, ReportButtonColor color, ZibbetReportType reason)
{
    /// <summary>The six reasons, in the order the start screen lists them.</summary>
    public static readonly IReadOnlyList<ReportButton> reportButtons =
    [
        new("Child or Criminal Abuse", ReportButtonColor.Regular, ZibbetReportType.ChildOrAnimalAbuse),
        new("Drugs or Violence", ReportButtonColor.Regular, ZibbetReportType.DrugsOrViolence),
        new("Pornography", ReportButtonColor.Regular, ZibbetReportType.Pornography),
        new("Advertising", ReportButtonColor.Regular, ZibbetReportType.Advertising),
        new("Low Quality Content", ReportButtonColor.Regular, ZibbetReportType.LowQualityContent),
        new("I don't like it", ReportButtonColor.Highlighted, ZibbetReportType.Dislike),
    ];
}
