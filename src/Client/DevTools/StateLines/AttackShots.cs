using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Routines;
using Client.GamePanels.Attacks;
using Client.Backend.Config;

namespace Client.DevTools.StateLines;

/// <summary>
/// Developer aid of scripted runs: a screenshot of every attack zibbet's effect at the moment it shows most, into
/// the folder <see cref="ShotsVariable"/> names ("attack-ID.png"; a repeated id gets "-2", "-3").
/// </summary>
internal sealed class AttackShots : Component
{
    public const string ShotsVariable = LaunchEnvironment.AttackShotsVariable;

    private readonly Dictionary<uint, int> _taken = new();

    public string ShotsFolder { get; set; } = "";

    public static AttackShots? AttachIfAsked(SceneObject owner, AttackPresentations presentations)
    {
        if (LaunchEnvironment.Current.AttackShotsFolder is not { } folder) return null;
        Directory.CreateDirectory(folder);
        var shots = owner.AddComponent<AttackShots>(s => s.ShotsFolder = folder);
        shots.Subscribe<Action<uint>>(shots.OnEffectStep, h => presentations.OnEffectStep += h, h => presentations.OnEffectStep -= h);
        return shots;
    }

    private void OnEffectStep(uint protoId)
    {
        var n = _taken[protoId] = _taken.GetValueOrDefault(protoId) + 1;
        StartRoutine(ShotLater($"attack-{protoId}{(n > 1 ? "-" + n : "")}", AttackPresentations.PeakSeconds(protoId)));
    }

    private IEnumerator<object?> ShotLater(string name, float seconds)
    {
        yield return Wait.Seconds(Session.Options.AnimationTimings.GetSeconds(seconds));
        Screenshot.Request(Path.Combine(ShotsFolder, name + ".png"));
        Log.Info("[AttackShots] Screenshot " + name);
    }
}
