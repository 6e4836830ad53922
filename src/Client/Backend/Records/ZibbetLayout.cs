namespace Client.Backend.Records;

/// <summary>Layout of a user-made zibbet's card.</summary>
internal enum ZibbetLayout
{
    MINTABLE = 0,
    TASK = 1,
    TASK_WITH_FORM = 2,
}
