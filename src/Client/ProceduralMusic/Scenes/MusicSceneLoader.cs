using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Drums;
using Client.ProceduralMusic.Harmony;
using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Synth.Primitives;
using Client.ProceduralMusic.Synth.Voices;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Scenes;
using Runtime.Tweens;

namespace Client.ProceduralMusic.Scenes;

/// <summary>
/// Builds a music scene from its JSON file: objects in order, each with its components and their designer fields
/// ({"objects": [{"name": "Kick", "components": [{"type": "AudioSource", "fields": {"volume": 0.8}}, {"type":
/// "ModuleKick", "fields": {...}}]}]}). Clips are resource paths, curves lists of [time, value] keys, references to
/// other components the name of their object. Each component gets its fields before it wakes, then its editor
/// validation; references are resolved once every object exists. Main thread.
/// </summary>
public static class MusicSceneLoader
{
    /// <summary>The component types a music scene may hold, by the name its file uses.</summary>
    private static readonly Dictionary<string, Type> ComponentTypes = new(StringComparer.Ordinal)
    {
        ["MasterClock"] = typeof(MasterClock),
        ["FXHub"] = typeof(FXHub),
        ["HarmonicHub"] = typeof(HarmonicHub),
        ["ModuleKick"] = typeof(ModuleKick),
        ["ModuleSnare"] = typeof(ModuleSnare),
        ["ModuleHats"] = typeof(ModuleHats),
        ["ModulePerc"] = typeof(ModulePerc),
        ["ModuleRandomBeatDrop"] = typeof(ModuleRandomBeatDrop),
        ["ModuleGhosts"] = typeof(ModuleGhosts),
        ["SynthOutputModule1OscSubtractiveAcid"] = typeof(SynthOutputModule1OscSubtractiveAcid),
        ["SynthOutputModule2OscSubtractive"] = typeof(SynthOutputModule2OscSubtractive),
        ["SynthOutputModulePercussion"] = typeof(SynthOutputModulePercussion),
        ["SynthOutputModuleSampledOsc"] = typeof(SynthOutputModuleSampledOsc),
        ["FilterBank"] = typeof(FilterBank),
        ["LfoBank"] = typeof(LfoBank),
        ["AudioLowPassFilter"] = typeof(AudioLowPassFilter),
        ["AudioHighPassFilter"] = typeof(AudioHighPassFilter),
    };

    /// <summary>The objects the scene made, by name.</summary>
    public sealed class Built(MasterClock? clock, IReadOnlyList<SceneObject> objects)
    {
        public MasterClock? Clock { get; } = clock;

        public IReadOnlyList<SceneObject> Objects { get; } = objects;

        public IEnumerable<SoundModule> Modules => Objects.SelectMany(o => o.GetComponents<SoundModule>());
    }

    /// <summary>Loads the packaged file at <paramref name="resourcePath"/> ("music/scenes/drums.json").</summary>
    public static Built LoadResource(string resourcePath, Scene scene, AudioMixer mixer, int? seed = null) =>
        Load(File.ReadAllText(Runtime.Resources.Resources.FullPath(resourcePath)), resourcePath, scene, mixer, seed);

    /// <summary>
    /// Builds the scene from JSON text into <paramref name="scene"/>; the modules' audio sources play into the music
    /// group of <paramref name="mixer"/>, and the clock places notes on its clock. <paramref name="seed"/>, when given,
    /// is added to every seed the modules draw (the clock's <see cref="MasterClock.seedOffset"/>): one run replays another of the same offset exactly.
    /// </summary>
    public static Built Load(string json, string origin, Scene scene, AudioMixer mixer, int? seed = null)
    {
        using var document = JsonDocument.Parse(json);
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        var objects = new List<SceneObject>();
        var references = new List<Action>();
        MasterClock? clock = null;
        if (!document.RootElement.TryGetProperty("objects", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"[MusicSceneLoader] {origin}: no \"objects\" list");
        foreach (var o in list.EnumerateArray())
        {
            string name = o.GetProperty("name").GetString() ?? throw new InvalidDataException($"[MusicSceneLoader] {origin}: an object without a name");
            var obj = scene.CreateObject(name);
            objects.Add(obj);
            if (!o.TryGetProperty("components", out var components)) continue;
            foreach (var c in components.EnumerateArray())
            {
                string type = c.GetProperty("type").GetString() ?? "";
                var fields = c.TryGetProperty("fields", out var f) ? f : default;
                if (type == "AudioSource")
                {
                    var source = obj.AddComponent<AudioSourceComponent>(s => s.Output = mixer.Music);
                    if (fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty("volume", out var v)) source.Source.Volume = v.GetSingle();
                    continue;
                }
                if (!ComponentTypes.TryGetValue(type, out var componentType))
                    throw new InvalidDataException($"[MusicSceneLoader] {origin}: object '{name}' has an unknown component type '{type}'");
                var component = (Component)Activator.CreateInstance(componentType)!;
                if (fields.ValueKind == JsonValueKind.Object)
                    foreach (var field in fields.EnumerateObject())
                        SetField(component, field, origin, name, mixer, clips, objects, references);
                switch (component)
                {
                    case MasterClock mc:
                        mc.mixer = mixer;
                        if (seed is { } offset) mc.seedOffset = offset;
                        mc.Validate();
                        clock = mc;
                        break;
                    case HarmonicHub hh:
                        hh.Validate();
                        break;
                    case SoundModule module:
                        module.SanitiseInput();
                        break;
                }
                obj.AddComponent(component);
            }
        }
        foreach (var resolve in references) resolve();
        return new Built(clock, objects);
    }

    private static void SetField(object target, JsonProperty json, string origin, string objectName, AudioMixer mixer,
        Dictionary<string, AudioClip> clips, List<SceneObject> objects, List<Action> references)
    {
        var field = target.GetType().GetField(json.Name, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new InvalidDataException($"[MusicSceneLoader] {origin}: {target.GetType().Name} on '{objectName}' has no field '{json.Name}'");
        var type = field.FieldType;
        if (typeof(Component).IsAssignableFrom(type))
        {
            string referenced = json.Value.GetString() ?? "";
            references.Add(() =>
            {
                var obj = objects.FirstOrDefault(o => o.Name == referenced)
                    ?? throw new InvalidDataException($"[MusicSceneLoader] {origin}: '{objectName}'.{json.Name} names no object '{referenced}'");
                var component = obj.Components.FirstOrDefault(type.IsInstanceOfType)
                    ?? throw new InvalidDataException($"[MusicSceneLoader] {origin}: object '{referenced}' has no {type.Name} for '{objectName}'.{json.Name}");
                field.SetValue(target, component);
            });
            return;
        }
        field.SetValue(target, Convert(json.Value, type, origin, mixer, clips));
    }

    private static object? Convert(JsonElement value, Type type, string origin, AudioMixer mixer, Dictionary<string, AudioClip> clips)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (underlying == typeof(float)) return value.GetSingle();
        if (underlying == typeof(double)) return value.GetDouble();
        if (underlying == typeof(int)) return value.GetInt32();
        if (underlying == typeof(bool)) return value.GetBoolean();
        if (underlying.IsEnum) return Enum.Parse(underlying, value.GetString() ?? "", ignoreCase: false);
        if (underlying == typeof(Vector2)) return new Vector2(value[0].GetSingle(), value[1].GetSingle());
        if (underlying == typeof((int, int))) return (value[0].GetInt32(), value[1].GetInt32());
        if (underlying == typeof(AudioClip)) return Clip(value.GetString() ?? "", mixer, clips);
        if (underlying == typeof(AnimationCurve))
            return new AnimationCurve([.. value.EnumerateArray().Select(k => new Keyframe(k[0].GetSingle(), k[1].GetSingle(),
                k.GetArrayLength() > 2 ? k[2].GetSingle() : 0f, k.GetArrayLength() > 3 ? k[3].GetSingle() : 0f))]);
        if (underlying.IsArray)
        {
            var element = underlying.GetElementType()!;
            var items = value.EnumerateArray().Select(v => Convert(v, element, origin, mixer, clips)).ToArray();
            var array = Array.CreateInstance(element, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i], i);
            return array;
        }
        if (underlying.IsGenericType && underlying.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = underlying.GetGenericArguments()[0];
            var list = (System.Collections.IList)Activator.CreateInstance(underlying)!;
            foreach (var v in value.EnumerateArray()) list.Add(Convert(v, element, origin, mixer, clips));
            return list;
        }
        if (value.ValueKind == JsonValueKind.Object && underlying.IsClass)
        {
            // A record embedded by the designer (a filter, an LFO, an extension stack): its own fields.
            var record = Activator.CreateInstance(underlying)!;
            foreach (var p in value.EnumerateObject())
            {
                var f = underlying.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance)
                    ?? throw new InvalidDataException($"[MusicSceneLoader] {origin}: {underlying.Name} has no field '{p.Name}'");
                f.SetValue(record, Convert(p.Value, f.FieldType, origin, mixer, clips));
            }
            return record;
        }
        throw new InvalidDataException($"[MusicSceneLoader] {origin}: a field of type {type.Name} cannot be read from JSON ({value.ValueKind})");
    }

    private static AudioClip Clip(string path, AudioMixer mixer, Dictionary<string, AudioClip> clips)
    {
        if (!clips.TryGetValue(path, out var clip)) clips[path] = clip = AudioClip.LoadResource(path, mixer.SampleRate);
        return clip;
    }
}
