namespace Runtime.Platform;

/// <summary>How <see cref="AppWindow.Open"/> opens the window (or, headless, what size it pretends to have).</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 405;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Game";
    public bool Resizable { get; init; } = true;
    public bool Borderless { get; init; }
    public bool AlwaysOnTop { get; init; }
    /// <summary>Multisampled edges; costs fill rate on software GL.</summary>
    public bool Antialiasing { get; init; } = true;
    /// <summary>Frames per second the window paces itself to; 0 = unpaced.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Open no window and touch no GPU: the same frame loop for logic tests and servers.</summary>
    public bool Headless { get; init; }
    /// <summary>The device a headless run reads (a <see cref="Input.ScriptedInputSource"/> in scene tests); none: nothing
    /// is pressed and the pointer stays put. A window always reads the real devices.</summary>
    public Input.IInputSource? HeadlessInput { get; init; }
}
