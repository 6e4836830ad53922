/*
 * Describes how a score plate is built for ScorePool, which instantiates it by the ScoreVisuals on
 * its root.
 */
using System.Numerics;
using Client.Presentation.Tooltips;
using Color = Runtime.Rendering.Color;
using HorizontalAlignment = Runtime.RichText.HorizontalAlignment;
using Runtime.Core;
using Runtime.RichText;

namespace Client.Presentation.Scores;

/// <summary>A score plate: a coloured square with its number, facing +x like the tooltips.</summary>
public static class ScorePlateTemplate
{
    public static Template Create() => new("Score plate", root =>
    {
        // The quarter turn sits on a child, so the pool can place, scale and punch the root
        // without overwriting it.
        var face = new SceneObject("Face", root);
        face.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var plate = root.AddComponent<ScoreVisuals>();
        plate._meshRenderer = TooltipViewTemplate.Quad("Plate", face, Vector3.Zero, new Vector2(0.5f, 0.36f), Color.White);
        // ScoreVisuals fades the plate through its material's alpha, which needs a transparent
        // material to show.
        plate._meshRenderer.Material!.Transparent = true;
        plate._scoreLabel = TooltipViewTemplate.Label(face, "Number", new Vector3(0f, 0f, 0.01f), new Vector2(100, 60), 40, Color.White, HorizontalAlignment.Center);
    });
}
