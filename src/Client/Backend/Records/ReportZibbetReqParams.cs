/*
 * Nests the reason under "data", beside the id of the reported zibbet.
 */
using System.Text.Json.Serialization;

namespace Client.Backend.Records;

/// <summary>Report a zibbet.</summary>
internal sealed class ReportZibbetReqParams
{
    /// <summary>
    /// Its report_type starts at 0, which ZibbetReportType does not define, so a reason must be set
    /// before sending.
    /// </summary>
    [JsonPropertyName("data")] public ReportZibbetReqData? data = new();
    [JsonPropertyName("id")] public string? id;
}
