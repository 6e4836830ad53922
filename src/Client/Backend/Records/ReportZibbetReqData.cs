using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>The reason of a report.</summary>
internal sealed class ReportZibbetReqData
{
    [JsonPropertyName("report_type")] public ZibbetReportType report_type;
}
