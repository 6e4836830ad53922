using System.Numerics;
using System.Text.Json;
using Runtime.Tweens;

namespace Client.GamePanels.Shake;

/// <summary>
/// The shake profiles of the game view, read from "effects/camera-shake.json": a list of { name, duration,
/// magnitude [x, y, z], frequency, curve [[time, value, inTangent, outTangent], …] } in list order.
/// </summary>
public static class CameraShakeProfiles
{
    public const string ResourcePath = "effects/camera-shake.json";

    /// <summary>The names other parts of the game ask a view's shake for; the list holds each of them.</summary>
    public static readonly IReadOnlyList<string> RequiredNames =
    [
        "Appearance", "Disolve", "Chained",
        "AttackZibbet129", "AttackZibbet130", "AttackZibbet136", "AttackZibbet139", "AttackZibbet141", "AttackZibbet143",
    ];

    private static List<CameraShakeProfile>? _loaded;

    /// <summary>The profiles of the resource, read once.</summary>
    public static IReadOnlyList<CameraShakeProfile> Load() => _loaded ??= Parse(Runtime.Resources.Resources.ReadText(ResourcePath), ResourcePath);

    public static List<CameraShakeProfile> Parse(string json, string source)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var list = new List<CameraShakeProfile>();
        foreach (var item in doc.RootElement.EnumerateArray())
        {
            var name = item.GetProperty("name").GetString() ?? throw new FormatException($"[CameraShakeProfiles] {source}: a profile has no name");
            var profile = new CameraShakeProfile(name);
            if (item.TryGetProperty("duration", out var d)) profile.Duration = d.GetSingle();
            if (item.TryGetProperty("frequency", out var f)) profile.Frequency = f.GetSingle();
            if (item.TryGetProperty("magnitude", out var m))
            {
                var v = m.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                if (v.Length != 3) throw new FormatException($"[CameraShakeProfiles] {source}: '{name}' magnitude needs [x, y, z]");
                profile.Magnitude = new Vector3(v[0], v[1], v[2]);
            }
            if (item.TryGetProperty("curve", out var c))
                profile.Curve = new AnimationCurve([.. c.EnumerateArray().Select(k =>
                {
                    var v = k.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                    return v.Length switch
                    {
                        2 => new Keyframe(v[0], v[1]),
                        4 => new Keyframe(v[0], v[1], v[2], v[3]),
                        _ => throw new FormatException($"[CameraShakeProfiles] {source}: '{name}' curve keys need [time, value] or [time, value, in, out]"),
                    };
                })]);
            list.Add(profile);
        }
        return list;
    }
}
