using Client.ProceduralMusic.Scenes;
using Runtime.Audio;
using Runtime.Scenes;

namespace Client.DevTools;

/// <summary>
/// The developer option <c>--music engine</c>: the game scene's music is the music engine's older players scene (its
/// clock at 101 BPM, the default and the combination music on loop players) on the game's mixer, heard on the music
/// group and driven by the same game events as the default players.
/// </summary>
internal static class EngineMusicOption
{
    public const string PlayersScene = "music/scenes/players.json";

    public static void Add(Scene scene, AudioMixer mixer) => MusicSceneLoader.LoadResource(PlayersScene, scene, mixer);
}
