/*
 * Ties the class name of each custom element to a lambda that builds a new instance and, for some,
 * to a method that reads its markup attributes.
 */
using Runtime.UIDocuments;

namespace Client.Presentation.Widgets;

/// <summary>Registers the custom elements of the UI-document screens with the markup loader (idempotent).</summary>
public static class PresentationElements
{
    public static void Register()
    {
        // The initializer casts the element it is given to CustomButton, so the lambda beside it
        // must build that type.
        UIElementFactories.Register(new UIElementFactory(nameof(CustomButton), () => new CustomButton(), CustomButton.InitFromMarkup));
        UIElementFactories.Register(new UIElementFactory(nameof(Booster), () => new Booster(), Booster.InitFromMarkup));
        UIElementFactories.Register(new UIElementFactory(nameof(Modal), () => new Modal(), Modal.InitFromMarkup));
        // From here on no initializer is passed, so attributes specific to these elements would
        // need one as a third argument.
        UIElementFactories.Register(new UIElementFactory(nameof(LoadingSpinner), () => new LoadingSpinner()));
        UIElementFactories.Register(new UIElementFactory(nameof(RadialProgress), () => new RadialProgress()));
        UIElementFactories.Register(new UIElementFactory(nameof(RadialCircle), () => new RadialCircle()));
        UIElementFactories.Register(new UIElementFactory(nameof(HorizontalSwiper), () => new HorizontalSwiper()));
    }
}
