using Runtime.Rendering.Particles;

namespace Client.Accounts.Settings;

/// <summary>Particle effects follow the effects setting: off stops and clears them, on resumes those that play on waking.</summary>
public sealed class VFXDisable : SettingSwitch<IParticleEffect>
{
    protected override SettingsType Setting => SettingsType.Effects;

    protected override string MissingTargetError => $"[VFXDisable] {SceneObject.Name} has no particle system";

    protected override void Apply(IParticleEffect target, bool on)
    {
        if (!on)
        {
            target.StopAndClear();
            target.EmissionEnabled = false;
            return;
        }
        target.EmissionEnabled = true;
        if (target.PlayOnAwake) target.Play();
    }
}
