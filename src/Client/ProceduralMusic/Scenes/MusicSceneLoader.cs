/*
 * Turns a music scene's JSON into live components by reflection. Load walks the object list in
 * file order, and for each component other than an audio source it creates the instance, passes
 * its fields through SetField, validates it and attaches it. SetField hands each value to Convert,
 * which recurses through arrays, lists and embedded records and leaves simple values to Scalar.
 * References to other components cannot be filled during that walk, so Convert queues them as
 * actions. Load runs the queue after the last object is made, and only then validates the
 * components whose checks read references. One clip cache and one reference queue serve the whole
 * load.
 */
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
        ["ModuleBass"] = typeof(Tonal.ModuleBass),
        ["ModuleChords"] = typeof(Tonal.ModuleChords),
        ["ModuleDrone"] = typeof(Tonal.ModuleDrone),
        ["Module3x3"] = typeof(Acid.Module3x3),
        ["ModuleLoopPlayer"] = typeof(Loops.ModuleLoopPlayer),
        ["MidiToBeatInstance"] = typeof(Sources.MidiToBeatInstance),
        ["PianoRoll"] = typeof(Sources.PianoRoll),
        ["ModuleModifier3x3"] = typeof(Modifiers.ModuleModifier3x3),
        ["ModuleModifierBass"] = typeof(Modifiers.ModuleModifierBass),
        ["ModuleModifierChords"] = typeof(Modifiers.ModuleModifierChords),
        ["ModuleModifierGhosts"] = typeof(Modifiers.ModuleModifierGhosts),
        ["ModuleModifierHats"] = typeof(Modifiers.ModuleModifierHats),
        ["ModuleModifierKick"] = typeof(Modifiers.ModuleModifierKick),
        ["ModuleModifierLoop"] = typeof(Modifiers.ModuleModifierLoop),
        ["ModuleModifierPerc"] = typeof(Modifiers.ModuleModifierPerc),
        ["ModuleModifierSnare"] = typeof(Modifiers.ModuleModifierSnare),
        ["AddLoopModifierInstance"] = typeof(Modifiers.AddLoopModifierInstance),
        ["ModuleInheritActiveState"] = typeof(Modifiers.ModuleInheritActiveState),
        ["LoopMasher"] = typeof(Modifiers.LoopMasher),
        ["CompositionHub"] = typeof(Arrangement.CompositionHub),
        ["CompositionLayoutSafetyNet"] = typeof(Arrangement.CompositionLayoutSafetyNet),
        ["SequencePostProcessor"] = typeof(PostProcessing.SequencePostProcessor),
        ["CrossFader"] = typeof(Effects.CrossFader),
        ["FilterInteraction"] = typeof(Effects.FilterInteraction),
        ["DefaultMusic"] = typeof(Players.DefaultMusic),
        ["CombinationMusic"] = typeof(Players.CombinationMusic),
        ["LoopChanger"] = typeof(Players.LoopChanger),
    };

    /// <summary>The objects the scene made, by name.</summary>
    public sealed class Built(MasterClock? clock, IReadOnlyList<SceneObject> objects)
    {
        /// <summary>
        /// The last MasterClock the file lists, or null when it lists none.
        /// </summary>
        public MasterClock? Clock { get; } = clock;

        /// <summary>
        /// File order is kept, and objects that share a name all stay in the list.
        /// </summary>
        public IReadOnlyList<SceneObject> Objects { get; } = objects;

        /// <summary>
        /// Evaluated anew on each enumeration, so the components are queried again each time; copy
        /// the result to a list if it is walked often.
        /// </summary>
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
        // The parsed elements are valid only until this document is disposed at the end of Load,
        // so all conversion has to finish before the return.
        using var document = JsonDocument.Parse(json);
        // Lives for one load: fields naming the same path share one AudioClip instance, while a
        // second load starts with an empty cache.
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        var objects = new List<SceneObject>();
        var references = new List<Action>();
        MasterClock? clock = null;
        // TryGetProperty itself throws when the root is not a JSON object, so this message is for
        // a missing list or one of another kind.
        if (!document.RootElement.TryGetProperty("objects", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"[MusicSceneLoader] {origin}: no \"objects\" list");
        foreach (var o in list.EnumerateArray())
        {
            string name = o.GetProperty("name").GetString() ?? throw new InvalidDataException($"[MusicSceneLoader] {origin}: an object without a name");
            // Created in the caller's scene at once; if a later entry throws, the objects made so
            // far remain there.
            var obj = scene.CreateObject(name);
            objects.Add(obj);
            // An object without components is still created and listed, but a reference to it
            // fails because it has no component to offer.
            if (!o.TryGetProperty("components", out var components)) continue;
            foreach (var c in components.EnumerateArray())
            {
                string type = c.GetProperty("type").GetString() ?? "";
                // A default element has the kind Undefined, so the tests for Object below skip a
                // component without fields.
                var fields = c.TryGetProperty("fields", out var f) ? f : default;
                // Audio sources are handled apart from the type table because their output has to
                // be wired to the mixer and their volume belongs to the inner Source. Only the
                // volume is read; other field names are passed over silently, whereas SetField
                // throws on an unknown name.
                if (type == "AudioSource")
                {
                    var source = obj.AddComponent<AudioSourceComponent>(s => s.Output = mixer.Music);
                    if (fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty("volume", out var v)) source.Source.Volume = v.GetSingle();
                    continue;
                }
                // The table is the full list of types a file can create besides AudioSource. The
                // match is exact, so "modulekick" is rejected; a new component type needs an entry
                // here before a scene can use it.
                if (!ComponentTypes.TryGetValue(type, out var componentType))
                    throw new InvalidDataException($"[MusicSceneLoader] {origin}: object '{name}' has an unknown component type '{type}'");
                var component = (Component)Activator.CreateInstance(componentType)!;
                // Fields are applied in file order, so a name given twice ends with the later
                // value. Fields the file omits keep the initial values of their class.
                if (fields.ValueKind == JsonValueKind.Object)
                    foreach (var field in fields.EnumerateObject())
                        SetField(component, field, origin, name, mixer, clips, objects, references);
                // These checks run before the component is attached and before references are
                // resolved. A check that reads another component belongs in the second pass below.
                switch (component)
                {
                    case MasterClock mc:
                        mc.mixer = mixer;
                        // Without a seed the offset from the file stays. A given seed replaces it,
                        // and zero counts as given: a file offset of 5 stays 5 for null and
                        // becomes 0 for 0. Mixer and offset are both set before Validate, so it
                        // sees the final values.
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
                    case PostProcessing.SequencePostProcessor post:
                        post.Validate();
                        break;
                    case Modifiers.LoopMasher masher:
                        masher.Validate();
                        break;
                }
                // Component references from the file are still unset here, even those to earlier
                // objects. Attaching has to come before the queue runs, because the queued actions
                // search each object's Components.
                obj.AddComponent(component);
            }
        }
        // Runs in the order the references were met; the first name that cannot be resolved throws
        // and ends the load.
        foreach (var resolve in references) resolve();
        // Validations that read references run once they are resolved.
        foreach (var obj in objects)
            foreach (var component in obj.Components)
                switch (component)
                {
                    // The layouts are validated before everything is set inactive, and both steps
                    // come after resolving because they work on the referenced components.
                    case Arrangement.CompositionHub hub:
                        hub.Validate();
                        hub.InactiveAll();
                        break;
                    case Sources.PianoRoll roll:
                        roll.Validate();
                        break;
                    // Matches on the base type, so each component derived from ModuleModifier is
                    // covered without a case of its own.
                    case Modifiers.ModuleModifier modifier:
                        modifier.ValidatePresets();
                        break;
                }
        return new Built(clock, objects);
    }

    /// <summary>What converting one scene file needs: its mixer, its clips, its objects and the references resolved at the end.</summary>
    private sealed record Context(string Origin, AudioMixer Mixer, Dictionary<string, AudioClip> Clips, List<SceneObject> Objects, List<Action> References);

    private static void SetField(object target, JsonProperty json, string origin, string objectName, AudioMixer mixer,
        Dictionary<string, AudioClip> clips, List<SceneObject> objects, List<Action> references)
    {
        // Finds public instance fields, inherited ones included, by exact name. Properties and
        // private fields are not found, so a misspelt name stops the load instead of being
        // ignored.
        var field = target.GetType().GetField(json.Name, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new InvalidDataException($"[MusicSceneLoader] {origin}: {target.GetType().Name} on '{objectName}' has no field '{json.Name}'");
        // A new context is made per field, but it holds the same clip, object and reference
        // collections, so work done for one field is seen by the next. The path text, such as
        // 'Bass'.masterClock, only serves error messages.
        Convert(json.Value, field.FieldType, new Context(origin, mixer, clips, objects, references), $"'{objectName}'.{json.Name}", v => field.SetValue(target, v));
    }

    // Converts a JSON value to the field's type and hands it to <paramref name="set"/>: at once, or for references to
    // other components once every object of the scene exists.
    private static void Convert(JsonElement value, Type type, Context ctx, string where, Action<object?> set)
    {
        // Tested before the type, so null clears a component field directly instead of queueing a
        // lookup.
        if (value.ValueKind == JsonValueKind.Null)
        {
            set(null);
            return;
        }
        // An int? field is read exactly as an int; reflection accepts the boxed int for it.
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        // Has to precede the record branch, since components are classes too and would otherwise
        // be built as new records when given as an object.
        if (typeof(Component).IsAssignableFrom(underlying))
        {
            string referenced = value.GetString() ?? "";
            ctx.References.Add(() =>
            {
                // Names compare exactly, and when several objects share one, the first in file
                // order is taken.
                var obj = ctx.Objects.FirstOrDefault(o => o.Name == referenced)
                    ?? throw new InvalidDataException($"[MusicSceneLoader] {ctx.Origin}: {where} names no object '{referenced}'");
                // Takes the first component that fits the field's type, so a field declared as
                // SoundModule accepts whichever kind of module comes first on the object.
                var component = obj.Components.FirstOrDefault(underlying.IsInstanceOfType)
                    ?? throw new InvalidDataException($"[MusicSceneLoader] {ctx.Origin}: object '{referenced}' has no {underlying.Name} for {where}");
                set(component);
            });
            return;
        }
        // Whatever non-null value the file holds is ignored: the field gets the mixer passed to
        // Load.
        if (underlying == typeof(AudioMixer))
        {
            set(ctx.Mixer);
            return;
        }
        // Only arrays and List itself count; a field declared as a list interface is not
        // recognised.
        bool listLike = underlying.IsArray || (underlying.IsGenericType && underlying.GetGenericTypeDefinition() == typeof(List<>));
        if (listLike && value.ValueKind == JsonValueKind.String)
        {
            // A list kept in a packaged file of its own (the stored MIDI sequences): the file's JSON is the list.
            string path = value.GetString() ?? "";
            using var file = JsonDocument.Parse(File.ReadAllText(Runtime.Resources.Resources.FullPath(path)));
            // Same type and same setter, but errors now name the inner file as their origin. Its
            // references join the queue of the outer scene. The clone does not depend on the inner
            // document, which is disposed on return.
            Convert(file.RootElement.Clone(), type, ctx with { Origin = path }, where, set);
            return;
        }
        if (underlying.IsArray)
        {
            var element = underlying.GetElementType()!;
            // The array is handed over with its reference slots still null; the queued actions
            // fill them in place later.
            var array = Array.CreateInstance(element, value.GetArrayLength());
            int i = 0;
            foreach (var v in value.EnumerateArray())
            {
                // Each setter needs its own copy of the index, because reference setters run long
                // after the loop. With three references, a shared counter would stand at 3 for all
                // of them, past the end of the array.
                int index = i++;
                Convert(v, element, ctx, where, x => array.SetValue(x, index));
            }
            set(array);
            return;
        }
        if (underlying.IsGenericType && underlying.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = underlying.GetGenericArguments()[0];
            var list = (System.Collections.IList)Activator.CreateInstance(underlying)!;
            foreach (var v in value.EnumerateArray())
            {
                // A placeholder fixes the element's position now, so a reference resolved later
                // replaces the right slot. Value types need a real default instance, because a
                // non-generic Add refuses null for them.
                int index = list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
                Convert(v, element, ctx, where, x => list[index] = x);
            }
            set(list);
            return;
        }
        // Reached by classes only; a struct written as a JSON object goes on to Scalar, which has
        // no case for it and throws.
        if (value.ValueKind == JsonValueKind.Object && underlying.IsClass)
        {
            // A record embedded by the designer (a filter, an LFO, a layout, a preset): its own fields.
            var record = Activator.CreateInstance(underlying)!;
            foreach (var p in value.EnumerateObject())
            {
                var f = underlying.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance)
                    ?? throw new InvalidDataException($"[MusicSceneLoader] {ctx.Origin}: {underlying.Name} has no field '{p.Name}'");
                // The path grows with each level, as in 'Bass'.filter.cutoff, while list elements
                // add no index to it.
                Convert(p.Value, f.FieldType, ctx, where + "." + p.Name, x => f.SetValue(record, x));
            }
            set(record);
            return;
        }
        set(Scalar(value, underlying, type, ctx));
    }

    /// <summary>
    /// The field's type picks the reader, not the JSON kind, so a mismatch throws: 1.5 for an int
    /// field is an error, not rounded.
    /// </summary>
    private static object Scalar(JsonElement value, Type underlying, Type type, Context ctx)
    {
        if (underlying == typeof(float)) return value.GetSingle();
        if (underlying == typeof(double)) return value.GetDouble();
        if (underlying == typeof(int)) return value.GetInt32();
        if (underlying == typeof(bool)) return value.GetBoolean();
        if (underlying == typeof(string)) return value.GetString() ?? "";
        // Expects a JSON string with the member's exact case; a bare JSON number throws in
        // GetString.
        if (underlying.IsEnum) return Enum.Parse(underlying, value.GetString() ?? "", ignoreCase: false);
        // Pairs are written as [x, y]; a shorter array throws and further elements are ignored.
        if (underlying == typeof(Vector2)) return new Vector2(value[0].GetSingle(), value[1].GetSingle());
        if (underlying == typeof((int, int))) return (value[0].GetInt32(), value[1].GetInt32());
        if (underlying == typeof((float, float))) return (value[0].GetSingle(), value[1].GetSingle());
        if (underlying == typeof(AudioClip)) return Clip(value.GetString() ?? "", ctx.Mixer, ctx.Clips);
        if (underlying == typeof(AudioMixerGroup))
            return ctx.Mixer.FindGroup(value.GetString() ?? "") ?? throw new InvalidDataException($"[MusicSceneLoader] {ctx.Origin}: the mixer has no group '{value.GetString()}'");
        // The third and fourth numbers of a key are optional and default to 0: [0, 1] becomes
        // Keyframe(0, 1, 0, 0) and [0, 1, 2] becomes Keyframe(0, 1, 2, 0).
        if (underlying == typeof(AnimationCurve))
            return new AnimationCurve([.. value.EnumerateArray().Select(k => new Keyframe(k[0].GetSingle(), k[1].GetSingle(),
                k.GetArrayLength() > 2 ? k[2].GetSingle() : 0f, k.GetArrayLength() > 3 ? k[3].GetSingle() : 0f))]);
        throw new InvalidDataException($"[MusicSceneLoader] {ctx.Origin}: a field of type {type.Name} cannot be read from JSON ({value.ValueKind})");
    }

    private static AudioClip Clip(string path, AudioMixer mixer, Dictionary<string, AudioClip> clips)
    {
        // The key is the path alone, which suffices because one load has one mixer and so one
        // sample rate.
        if (!clips.TryGetValue(path, out var clip)) clips[path] = clip = AudioClip.LoadResource(path, mixer.SampleRate);
        return clip;
    }
}
