namespace Client.Session.Contracts;

/// <summary>The view's camera shake.</summary>
public interface ICameraShake
{
    /// <summary>Starts the named shake profile without waiting for it.</summary>
    void Shake(string shakeProfileName);
}
