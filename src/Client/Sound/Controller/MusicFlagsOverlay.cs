using Client.Sound.Music;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Rendering;
using static Client.Sound.Music.DefaultMusicNS;

namespace Client.Sound.Controller;

/// <summary>A developer readout of the music's coordination flags, drawn in every interface pass.</summary>
internal sealed class MusicFlagsOverlay : Component
{
    protected override void Start() => Own(Subscription.Of(OnGui, h => DebugLabels.OnGui += h, h => DebugLabels.OnGui -= h));

    /// <summary>The four lines of the readout (an absent player prints its value empty).</summary>
    internal static string Text()
    {
        var defaultMusic = SceneObject.FindObjectOfType<DefaultMusicNS>();
        var combination = SceneObject.FindObjectOfType<CombinationMusicNS>();
        return $"waitingForInput  :  {MusicState.waitingForUserInput}\n"
            + $"comboActive      :  {MusicState.combinationMusicActive}\n"
            + $"Default isFading :  {defaultMusic?.IsFading}\n"
            + $"Combo   isFading :  {combination?.IsFading}";
    }

    private void OnGui() => DebugLabels.Label(new Rect(10, 10, 600, 60), Text());
}
