namespace Runtime.Routines;

/// <summary>Resumes the routine in the EndOfFrame phase of the current frame (of the next frame when yielded during
/// the EndOfFrame phase).</summary>
public sealed class WaitForEndOfFrame
{
    internal static readonly WaitForEndOfFrame Instance = new();

    private WaitForEndOfFrame()
    {
    }
}
