namespace Client.Content.Creation;

/// <summary>The creation flow the wizard was opened with; it picks the start step's sub-panel.</summary>
public enum ZibbetMediaType
{
    Image = 0,
    Animation = 1,
    Ads = 2,
}
