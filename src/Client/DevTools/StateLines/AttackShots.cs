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

    /// <summary>Seconds into an effect's step (at speed 1) when it is at its fullest; ids without a step show their lit card at once.</summary>
    internal static float PeakSeconds(uint protoId) => protoId switch
    {
        123 => 0.9f,
        130 => 1.2f,
        124 => 0.45f,
        125 or 141 => 1.4f,
        126 => 1.2f,
        127 or 135 => 2.2f,
        129 => 2.0f,
        132 => 3.3f,
        136 or 200 => 0.9f,
        139 => 1.2f,
        140 => 0.9f,
        142 => 2.2f,
        143 => 2.2f,
        _ => 0.1f,
    };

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
        StartRoutine(ShotLater($"attack-{protoId}{(n > 1 ? "-" + n : "")}", PeakSeconds(protoId)));
    }

    private IEnumerator<object?> ShotLater(string name, float seconds)
    {
        yield return Wait.Seconds(Session.Options.AnimationTimings.GetSeconds(seconds));
        Screenshot.Request(Path.Combine(ShotsFolder, name + ".png"));
        Log.Info("[AttackShots] Screenshot " + name);
    }
}
