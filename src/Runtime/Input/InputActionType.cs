namespace Runtime.Input;

public enum InputActionType
{
    /// <summary>A pressed/released control; <c>Performed</c> fires on press and on release.</summary>
    Button,
    /// <summary>A continuous value (pointer position, wheel); <c>Performed</c> fires when it changes.</summary>
    Value,
}
