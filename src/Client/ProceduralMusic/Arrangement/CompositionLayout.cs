using Client.ProceduralMusic.Modules;

namespace Client.ProceduralMusic.Arrangement;

/// <summary>Which modules a layout plays: primaries always, secondaries and repeats-only modules by chance, and how it modulates.</summary>
public sealed class CompositionLayout
{
    public string sectionName = "";
    public List<SoundModule?> primaryModules = [];
    public List<SoundModule?> secondaryModules = [];
    public List<SoundModule?> repeatsOnlyModules = [];
    public bool noRepeat;
    public List<int>? noRepeatAllowedFollowers;
    public float secondaryStartActiveChance = 50f;
    public float repeatsStartActiveChance = 50f;
    public int buildUpStages = 4;
    public float stripDownFactor = 50f;
    public List<SectionModulator> sectionModulators = [];
    public List<ModulatableFx> fxModulators = [];
    public float fxModulatorChance = 25f;
    public List<ModulatableFx> activeFX = [];
}
