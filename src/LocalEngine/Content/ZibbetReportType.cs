namespace LocalEngine.Content;

/// <summary>Why a player reports a zibbet; there is no value 0.</summary>
public enum ZibbetReportType
{
    Dislike = 1,
    LowQualityContent = 2,
    Advertising = 3,
    Pornography = 4,
    DrugsOrViolence = 5,
    ChildOrAnimalAbuse = 6,
}
