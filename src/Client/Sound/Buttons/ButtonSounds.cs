using Client.Sound.Effects;
using Runtime.UIDocuments;
using DocumentButton = Runtime.UIDocuments.Button;

namespace Client.Sound.Buttons;

/// <summary>The general click on every click of its button, and the hover sound when the pointer enters it while it
/// is interactable; both only when the scene has an effect player.</summary>
public sealed class ButtonSounds : ButtonSoundComponent
{
    // One listener for every such button; it goes with its button and is never taken off.
    private static readonly Action ClickListener = static () => SFXPlayer.Instance?.PlayButtonClickGeneralSFX();

    /// <summary>Gives every document button under <paramref name="root"/> its sounds, heard by components on
    /// <paramref name="owner"/> (the document's object), which end with it.</summary>
    public static void AddToButtons(Runtime.Core.SceneObject owner, VisualElement root)
    {
        foreach (var b in root.Query<DocumentButton>()) owner.AddComponent<ButtonSounds>(s => s.element = b);
    }

    protected override void OnButtonFound()
    {
        if (button != null) button.OnClick += ClickListener;
        else if (element is DocumentButton documentButton) documentButton.Clicked += ClickListener;
        else element!.RegisterCallback<ClickEvent>(_ => ClickListener());
    }

    // The click sound comes through the button's own click event, so a refused click stays silent.
    protected override void OnEntered() => PlayHoverWhenInteractable();
}
