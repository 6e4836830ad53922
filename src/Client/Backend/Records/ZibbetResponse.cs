namespace Client.Backend.Records;

/// <summary>One zibbet.</summary>
internal sealed class ZibbetResponse : ExtendedZibbet;
