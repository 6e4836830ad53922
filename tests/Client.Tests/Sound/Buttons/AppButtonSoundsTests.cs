using Client.Accounts.Scenes;
using Client.Session.Scenes;
using Client.Sound.Buttons;
using Client.Tests.Session;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Scenes;
using DocumentButton = Runtime.UIDocuments.Button;

namespace Client.Tests.Sound.Buttons;

public sealed class AppButtonSoundsTests : IDisposable
{
    private readonly SessionWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Every_button_of_the_home_scene_its_settings_and_its_menu_bar_carries_its_sounds()
    {
        var table = new SceneTable();
        table.Add("Home", HomeScene.Build);
        SceneManager.Table = table;
        var loader = new SceneObject("Loader").AddComponent<SceneLoader>();
        _w.Run(loader.LoadScene(new SceneReference("Home")));

        var buttons = SceneObject.FindObjectsOfType<UIButton>(includeInactive: true);
        Assert.Contains(buttons, b => b.SceneObject.Name == "Play");
        Assert.Contains(buttons, b => b.SceneObject.Name == "Settings");
        Assert.All(buttons, b => Assert.NotNull(b.SceneObject.GetComponent<ButtonSounds>()));

        var heard = SceneObject.FindObjectsOfType<ButtonSounds>(includeInactive: true).Select(s => s.element).OfType<DocumentButton>().Select(e => e.Name);
        Assert.Equal(["boosts", "mine", "zibbets", "wallet"], heard);
    }
}
