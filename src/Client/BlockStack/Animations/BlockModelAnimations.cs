using Runtime.Animation;

namespace Client.BlockStack.Animations;

/// <summary>The animator controllers of the block model, the loss figure and the save object, read once from "animations/".</summary>
public static class BlockModelAnimations
{
    public const string BlockPath = "animations/block-model.json";
    public const string LossFigurePath = "animations/loss-figure.json";
    public const string SaveObjectPath = "animations/save-object.json";

    private static readonly Dictionary<string, AnimatorController> Loaded = [];

    public static AnimatorController Block => Load(BlockPath);

    public static AnimatorController LossFigure => Load(LossFigurePath);

    public static AnimatorController SaveObject => Load(SaveObjectPath);

    public static AnimatorController Load(string path)
    {
        if (!Loaded.TryGetValue(path, out var controller))
            Loaded[path] = controller = AnimatorController.FromJson(Runtime.Resources.Resources.ReadText(path), path);
        return controller;
    }

    /// <summary>An animator on <paramref name="animator"/>'s object with its state reports wired to a target there.</summary>
    public static StateCallbackTarget Wire(Animator animator, AnimatorController controller)
    {
        animator.Controller = controller;
        StateCallbackBehaviour.PlaceOn(animator);
        var target = animator.SceneObject.GetComponent<StateCallbackTarget>() ?? animator.SceneObject.AddComponent<StateCallbackTarget>(t => t._animator = animator);
        target.SetStateCallbackTarget();
        return target;
    }
}
