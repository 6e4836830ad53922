using Runtime.Core;

namespace Runtime.Tests.Core;

/// <summary>A loop test whose <see cref="Recorder"/>s write into one list, taken and cleared between steps.</summary>
public abstract class RecorderTest : LoopTest
{
    protected List<string> Calls { get; } = [];

    protected Recorder Add(SceneObject obj, string label, Action<Recorder>? configure = null) =>
        obj.AddComponent<Recorder>(r =>
        {
            r.Calls = Calls;
            r.Label = label;
            configure?.Invoke(r);
        });

    protected string[] Take()
    {
        var result = Calls.ToArray();
        Calls.Clear();
        return result;
    }
}
