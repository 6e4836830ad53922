/*
 * The base class reads the shadows setting at start and on its changes, then passes it here to set
 * each target renderer's Enabled.
 */
using Runtime.Rendering;

namespace Client.Accounts.Settings;

/// <summary>Shadow meshes follow the shadows setting.</summary>
public sealed class ShadowDisable : SettingSwitch<MeshRenderer>
{
    protected override SettingsType Setting => SettingsType.Shadows;

    protected override string MissingTargetError => $"[ShadowDisable] {SceneObject.Name} has no shadow mesh renderer";

    protected override void Apply(MeshRenderer target, bool on) => target.Enabled = on;
}
