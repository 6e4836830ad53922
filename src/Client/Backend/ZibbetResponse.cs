namespace Client.Backend;

/// <summary>One zibbet.</summary>
public sealed class ZibbetResponse : ExtendedZibbet;
