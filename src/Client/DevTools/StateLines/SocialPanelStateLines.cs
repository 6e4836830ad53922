using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Client.Accounts.Social;
using Client.Backend.Config;

namespace Client.DevTools.StateLines;

/// <summary>
/// Developer state lines of the social sign-in panel for scripted runs: each state the panel shows, logged as
/// "[SocialPanelState] " and its name, with a picture of the frame that first shows it into the folder
/// <see cref="ShotsVariable"/> names ("social-" and the state, lower case, words joined by "-").
/// </summary>
internal sealed class SocialPanelStateLines : Component
{
    public const string ShotsVariable = LaunchEnvironment.AccountShotsVariable;

    public SocialLoginController? Panel { get; set; }
    public string? ShotsFolder { get; set; }

    /// <summary>Joins the state lines to a built panel when the launch asked for its pictures.</summary>
    public static void AttachIfAsked(SceneObject root, SocialLoginController panel)
    {
        if (LaunchEnvironment.Current.AccountShotsFolder is not { } folder) return;
        // On the root, so it is awake before the panel first shows a state.
        root.AddComponent<SocialPanelStateLines>(l =>
        {
            l.Panel = panel;
            l.ShotsFolder = folder;
        });
    }

    // Awake, not Start: the panel shows its first state when it is first enabled, before any Start.
    protected override void Awake()
    {
        if (Panel is { } panel) Own(Subscription.Of<Action<string>>(Report, h => panel.OnStateShown += h, h => panel.OnStateShown -= h));
    }

    public static string ShotName(string state) => "social-" + state.ToLowerInvariant().Replace(' ', '-');

    private void Report(string state)
    {
        Log.Info("[SocialPanelState] " + state);
        if (ShotsFolder is null) return;
        Directory.CreateDirectory(ShotsFolder);
        Screenshot.Request(Path.Combine(ShotsFolder, ShotName(state) + ".png"));
    }
}
