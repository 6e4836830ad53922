using Runtime.RichText;

namespace Client.DevTools;

/// <summary>A developer scene's script: steps at set seconds of game time, each showing its caption when it runs.</summary>
internal sealed class LabTimeline
{
    private readonly List<(float At, string Caption, Action Run)> _steps = [];
    private int _next;

    public void Add(float at, string caption, Action run)
    {
        _steps.Add((at, caption, run));
        _steps.Sort((a, b) => a.At.CompareTo(b.At));
    }

    /// <summary>Runs every step due by <paramref name="now"/>, in time order.</summary>
    public void Run(float now, RichTextLabel? caption)
    {
        while (_next < _steps.Count && now >= _steps[_next].At)
        {
            var step = _steps[_next++];
            if (caption != null) caption.Text = step.Caption;
            step.Run();
        }
    }
}
