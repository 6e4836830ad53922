namespace Client.ProceduralMusic.Loops;

/// <summary>The slice size the loop player cuts its clip into.</summary>
public enum LoopPlayerResolution
{
    Step = 0,
    Beat = 1,
    Bar = 2,
    Loop = 3,
}
