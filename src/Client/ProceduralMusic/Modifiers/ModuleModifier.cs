using Client.ProceduralMusic.Modules;
using Client.ProceduralMusic.Shared;
using Runtime.Core;
using Runtime.Logging;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>
/// Sits beside one sound module and holds presets for it. On the arranger's request it picks an index (at random,
/// from a shuffled pool, or the designer's fixed one), copies the enabled fields of that preset into the module and
/// passes the index to its followers, one level deep. A modifier that has once followed another only follows.
/// Main thread.
/// </summary>
public abstract class ModuleModifier : Component
{
    public ModuleModifier?[] sendChosenIndexToModules = [];
    public ModifierRandomMode randomMode = ModifierRandomMode.Random;
    public ModuleModifier? parentModuleModifier;
    public int specifyPreset = -1;
    public int currPreset;
    public int lastAppliedModifer;
    public List<int>? pooledSequence;

    /// <summary>The module this modifier changes.</summary>
    public abstract SoundModule? Target { get; }

    /// <summary>The number of presets it holds.</summary>
    public abstract int PresetCount { get; }

    /// <summary>True when it has a module and at least one preset to choose from.</summary>
    public bool IsUsable => Target != null && PresetCount > 0;

    private MusicRandom Random => Target?.Random ?? _fallback;

    private readonly MusicRandom _fallback = new(1);

    /// <summary>
    /// Load-time repairs of the designer data: a forced preset beyond the presets is clamped into them, missing
    /// followers dropped. A modifier without presets is left for the arranger to skip.
    /// </summary>
    public void ValidatePresets()
    {
        if (specifyPreset >= PresetCount) specifyPreset = PresetCount - 1;
        if (specifyPreset < -1) specifyPreset = -1;
        sendChosenIndexToModules = [.. sendChosenIndexToModules.Where(m => m != null)];
    }

    /// <summary>The arranger's request: choose and apply a preset and tell the followers.</summary>
    public void Modify(bool requireInactive)
    {
        int index = ApplyModifier(requireInactive);
        currPreset = index;
        if (index < 0) return;
        foreach (var follower in sendChosenIndexToModules)
            follower?.InheritModifier(this, index);
    }

    /// <summary>Chooses an index and applies it to the own module; −1 when refused (a follower, or a playing module when inactive is required).</summary>
    public virtual int ApplyModifier(bool requireInactive)
    {
        if (parentModuleModifier != null) return -1;
        var target = Target;
        if (target == null || PresetCount == 0) return -1;
        if (requireInactive && target.active) return -1;
        int index = GetNewIndex(PresetCount);
        Modify(index);
        lastAppliedModifer = index;
        return index;
    }

    /// <summary>Makes this modifier a follower of <paramref name="srcMod"/> and applies its index (ignored when this modifier has no such preset).</summary>
    public virtual void InheritModifier(ModuleModifier srcMod, int index)
    {
        parentModuleModifier = srcMod;
        if (index < 0 || index >= PresetCount)
        {
            Log.Warning($"[ModuleModifier] {Name}: preset {index} from '{srcMod.Name}' does not exist here ({PresetCount} presets); ignored");
            return;
        }
        Modify(index);
    }

    /// <summary>Copies preset <paramref name="index"/> into the module, field by enabled field.</summary>
    public abstract void Modify(int index);

    /// <summary>Appends a preset captured from the module's current settings, every flag set, the volume from its audio source.</summary>
    public abstract void CreateNewPresetFromCurrentSettingsPerDevice();

    public int GetNewIndex(int length)
    {
        if (specifyPreset >= 0) return specifyPreset;
        switch (randomMode)
        {
            case ModifierRandomMode.Random:
                return Random.Range(0, length);
            case ModifierRandomMode.PooledSequence:
                if (pooledSequence is not { Count: > 0 }) RegenRandomPool(length);
                int next = pooledSequence![0];
                pooledSequence.RemoveAt(0);
                return next;
            default:
                return 0;
        }
    }

    /// <summary>A fresh uniform permutation of 0 … length − 1.</summary>
    public void RegenRandomPool(int length)
    {
        pooledSequence = [];
        var candidates = Enumerable.Range(0, length).ToList();
        for (int i = 0; i < length; i++)
        {
            int pick = Random.Range(0, candidates.Count);
            pooledSequence.Add(candidates[pick]);
            candidates.RemoveAt(pick);
        }
    }

    /// <summary>A new array of the input's elements with <paramref name="newPreset"/> last.</summary>
    public static T[] Append<T>(T[]? inputArray, T newPreset) => [.. inputArray ?? [], newPreset];

    /// <summary>Command "ApplyCurrentPreset".</summary>
    public void ApplyCurrentPreset() => ApplyModifier(true);

    /// <summary>Command "CreateNewPresetFromCurrentSettings".</summary>
    public void CreateNewPresetFromCurrentSettings() => CreateNewPresetFromCurrentSettingsPerDevice();

    /// <summary>Command "SendPresetToDevice": the forced preset, followers not told.</summary>
    public void SendPresetToDevice()
    {
        if (specifyPreset < 0 || specifyPreset >= PresetCount)
        {
            Log.Warning($"[ModuleModifier] {Name}: SendPresetToDevice needs a preset chosen in specifyPreset");
            return;
        }
        Modify(specifyPreset);
    }

    /// <summary>The three commands by the names they are offered under.</summary>
    public static readonly IReadOnlyList<(string Name, Action<ModuleModifier> Run)> Commands =
    [
        ("ApplyCurrentPreset", m => m.ApplyCurrentPreset()),
        ("CreateNewPresetFromCurrentSettings", m => m.CreateNewPresetFromCurrentSettings()),
        ("SendPresetToDevice", m => m.SendPresetToDevice()),
    ];
}
