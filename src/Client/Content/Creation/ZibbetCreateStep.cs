namespace Client.Content.Creation;

/// <summary>The creation wizard's steps, in order.</summary>
public enum ZibbetCreateStep
{
    Start = 0,
    Media = 1,
    Poster = 2,
    Details = 3,
    Submitting = 4,
}
