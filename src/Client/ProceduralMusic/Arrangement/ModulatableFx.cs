using Runtime.Tweens;

namespace Client.ProceduralMusic.Arrangement;

/// <summary>Curves over the section for exposed mixer parameters, paired by index.</summary>
public sealed class ModulatableFx
{
    public List<AnimationCurve?> curve = [];
    public List<string> target = [];
}

/// <summary>A section's master high-pass and low-pass curves.</summary>
public sealed class MasterFilter
{
    public AnimationCurve? hp;
    public AnimationCurve? lp;
}

/// <summary>A section's master delay and reverb send curves.</summary>
public sealed class MasterFX
{
    public AnimationCurve? delay;
    public AnimationCurve? reverb;
}
