namespace Client.Backend.Records;

/// <summary>Reason of a zibbet report; there is no value 0.</summary>
internal enum ZibbetReportType : short
{
    Dislike = 1,
    LowQualityContent = 2,
    Advertising = 3,
    Pornography = 4,
    DrugsOrViolence = 5,
    ChildOrAnimalAbuse = 6,
}
