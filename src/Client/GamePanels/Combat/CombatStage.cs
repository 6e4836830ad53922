using System.Numerics;
using Client.BlockStack.Animations;
using Runtime.Core;
using Runtime.Rendering;
using Color = Runtime.Rendering.Color;

namespace Client.GamePanels.Combat;

/// <summary>
/// Puts the combat pieces into a view: the combat background behind the stack and the two figures beside the own
/// block (the red one left, the green one right), with the scene's <see cref="CombatAnimations"/>.
/// </summary>
public static class CombatStage
{
    public const string BackgroundShader = "CombatBackground";

    public static CombatBackgroundVisual Background(SceneObject parent, Vector3 position, Vector2 size)
    {
        var obj = new SceneObject("Combat Background", parent);
        obj.Transform.LocalPosition = position;
        var material = new Material(Shader.Find(BackgroundShader)) { Name = BackgroundShader, Transparent = true };
        material.SetColor("_Color", Color.FromHex("#8C1F2E"));
        var renderer = obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Quad(size.X, size.Y);
            r.Material = material;
        });
        var visual = obj.AddComponent<CombatBackgroundVisual>(v => v._meshRenderer = renderer);
        material.SetFloat("_MaxContrast", visual._maxContrast);
        renderer.Material?.SetFloat("_MaxContrast", visual._maxContrast);
        return visual;
    }

    /// <summary>The figures at <paramref name="red"/> and <paramref name="green"/>, scaled by <paramref name="scale"/>.</summary>
    public static CombatAnimations Figures(SceneObject parent, Vector3 red, Vector3 green, float scale = 1f)
    {
        var obj = new SceneObject("Combat Animations", parent);
        StateCallbackTarget Figure(bool isRed, Vector3 at)
        {
            var figure = SceneObject.Instantiate(new CombatFigureTemplate(isRed), obj);
            figure.Transform.LocalPosition = at;
            figure.Transform.LocalScale = new Vector3(scale);
            // Turned a little towards the middle, where the fight is.
            figure.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, isRed ? 0.35f : -0.35f);
            return figure.GetComponentInChildren<StateCallbackTarget>()!;
        }
        var redTarget = Figure(true, red);
        var greenTarget = Figure(false, green);
        return obj.AddComponent<CombatAnimations>(c =>
        {
            c._redMBP = redTarget;
            c._greenMBP = greenTarget;
        });
    }
}
