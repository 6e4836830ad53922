namespace Client.Backend.Records;

/// <summary>One zibbet.</summary>
public sealed class ZibbetResponse : ExtendedZibbet;
