/*
 * Keeps dissolve looks in one static dictionary keyed by name, filled lazily. Names, TryGet,
 * Register and LoadJson first go through EnsureLoaded, which stores the built-in preset and then
 * feeds the file's text, if the file exists, to LoadJson. Later writes win over earlier ones, so
 * the file can replace the built-in and code can replace both. PresetFile has to be changed before
 * the first of these calls, because the path is not looked at again.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Tweens;

namespace Runtime.Effects;

/// <summary>
/// The dissolve presets by name: the built-in ones, replaced or extended by "resources/effects/dissolve-presets.json"
/// when that file exists (read once, on first use). Main thread.
/// </summary>
public static class DissolvePresets
{
    /// <summary>
    /// Ordinal keys make names case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, DissolvePreset> Presets = new(StringComparer.Ordinal);
    private static bool _loaded;

    /// <summary>The file read on first use.</summary>
    public static string PresetFile { get; set; } = Path.Combine(AppContext.BaseDirectory, "resources", "effects", "dissolve-presets.json");

    /// <summary>Built in so the shop logo pulses even without the file: a slow glowing edge creeping in and out.</summary>
    public static DissolvePreset ZibbetShopAnimation { get; } = new()
    {
        Name = "ZibbetShop_Animation",
        NoiseScale = 6f,
        EdgeColor = Color.FromHex("#FFC94AFF"),
        EdgeWidth = 0.08f,
        Softness = 0.02f,
        From = 0f,
        To = 0.35f,
        Duration = 2f,
        Ease = Ease.InOutSine,
        Loops = -1,
        LoopType = LoopType.Yoyo,
    };

    /// <summary>
    /// A live view of the keys, not a snapshot: names registered later show up in it, and adding
    /// one while enumerating it breaks the enumeration.
    /// </summary>
    public static IReadOnlyCollection<string> Names
    {
        get
        {
            EnsureLoaded();
            return Presets.Keys;
        }
    }

    /// <summary>
    /// On false, preset is null despite its non-nullable type, so check the result first.
    /// </summary>
    public static bool TryGet(string name, out DissolvePreset preset)
    {
        EnsureLoaded();
        if (Presets.TryGetValue(name, out DissolvePreset? found))
        {
            preset = found;
            return true;
        }
        preset = null!;
        return false;
    }

    public static void Register(DissolvePreset preset)
    {
        // Loading comes first; otherwise a later first load could overwrite this preset with the
        // file's entry of the same name.
        ArgumentNullException.ThrowIfNull(preset);
        EnsureLoaded();
        Presets[preset.Name] = preset;
    }

    /// <summary>Reads presets from JSON text (<c>{"presets":[{"name":…}]}</c>); returns how many were read.</summary>
    public static int LoadJson(string json)
    {
        EnsureLoaded();
        PresetFileModel? model = JsonSerializer.Deserialize<PresetFileModel>(json, JsonOptions);
        int count = 0;
        foreach (PresetModel p in model?.Presets ?? [])
        {
            if (string.IsNullOrWhiteSpace(p.Name)) throw new JsonException("[DissolvePresets] a preset has no name");
            // An entry replaces the whole preset, not just the fields it gives: one that names the
            // built-in and sets only "to" gets noise scale 8, not 6. These fallbacks repeat
            // DissolvePreset's initializers, so change both together.
            Presets[p.Name] = new DissolvePreset
            {
                Name = p.Name,
                NoiseScale = p.NoiseScale ?? 8f,
                EdgeColor = p.EdgeColor != null ? Color.FromHex(p.EdgeColor) : new Color(1f, 0.6f, 0.2f),
                EdgeWidth = p.EdgeWidth ?? 0.06f,
                Softness = p.Softness ?? 0.02f,
                From = p.From ?? 0f,
                To = p.To ?? 1f,
                Duration = p.Duration ?? 1f,
                Ease = p.Ease ?? Ease.Linear,
                Loops = p.Loops ?? 1,
                LoopType = p.LoopType ?? LoopType.Restart,
            };
            // Counts entries, not distinct names: two with the same name return 2 but leave one
            // preset.
            count++;
        }
        return count;
    }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        // Set before loading because LoadJson calls back into this method and would otherwise
        // recurse without end. It also means a failed read is not retried.
        _loaded = true;
        Presets[ZibbetShopAnimation.Name] = ZibbetShopAnimation;
        if (!File.Exists(PresetFile)) return;
        try
        {
            LoadJson(File.ReadAllText(PresetFile));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException)
        {
            Log.Error($"[DissolvePresets] Could not read {PresetFile}: {e.Message}; using the built-in presets");
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter() },
    };

    private sealed record PresetFileModel(List<PresetModel>? Presets);

    /// <summary>
    /// Nullable fields tell an absent value from an explicit 0.
    /// </summary>
    private sealed record PresetModel(
        string? Name, float? NoiseScale, string? EdgeColor, float? EdgeWidth, float? Softness,
        float? From, float? To, float? Duration, Ease? Ease, int? Loops, LoopType? LoopType);
}
