using System.Numerics;
using Client.BlockStack;
using Client.BlockStack.Blocks;
using Client.BlockStack.Animations;
using Client.GamePanels.Shake;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Text;
using Runtime.Scenes;
using Color = Runtime.Rendering.Color;

namespace Client.DevTools;

/// <summary>
/// Developer scene of the own block's model: one block in a view whose camera can shake; <see cref="BlockModelLabController"/>
/// plays its start, a won finish and three lost finishes with the loss figure, on a fixed timeline.
/// </summary>
public static class BlockModelLab
{
    public const string SceneName = "block-model-lab";

    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0.9f, 8.4f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.3f, 0f));
        var camera = LabParts.TableCamera(cameraObject, "#0B1220");
        LabParts.KeyLight(scene.CreateObject("Key Light"), 0.8f, new Color(0.5f, 0.53f, 0.62f));

        var view = scene.CreateObject("View").AddComponent<BlockSessionContext>(c => c.Camera = camera);
        CameraShakeRig.Build(scene, view);
        var block = SceneObject.Instantiate<PlayingBlock>(new BlockTemplate())!;
        block.SetContext(view);
        block.Init("0:lab", new Client.Backend.Records.GameData { address = "0:lab", height = 41, limit = 1200, username = "lab player" }, false);

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(405, 720));
        LabParts.Label(canvas, "Title", "Block model lab", new Vector2(16f, -12f), 28f, FontLibrary.BoldName);
        var status = LabParts.Label(canvas, "Status", "", new Vector2(16f, -50f), 17f, FontLibrary.BoldName, 380f);
        scene.CreateObject("Block Model Lab").AddComponent<BlockModelLabController>(c =>
        {
            c.Block = block.GetComponent<BlockAnimationController>();
            c.Status = status;
        });
    }
}
