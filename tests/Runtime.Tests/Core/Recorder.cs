/*
 * Turns lifecycle calls into text entries that tests compare as one ordered list. Each override
 * first adds its entry and then, where a callback field exists for it, invokes that callback, so
 * whatever the callback causes is listed after the call that triggered it.
 */
using Runtime.Core;

namespace Runtime.Tests.Core;

/// <summary>Writes "label.Method" for every lifecycle call into a shared list.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// RecorderTest.Add swaps this private list for the shared one before Awake; otherwise the
    /// first entries would be missing from the test's list.
    /// </summary>
    public List<string> Calls = [];
    public string Label = "?";
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnStart;
    public Action<Recorder>? OnLateUpdate;
    public Action<Recorder>? AfterAwake;
    public Action<Recorder>? AfterEnable;
    public Action<Recorder>? AfterDestroy;
    /// <summary>
    /// Keeps the label as Awake saw it: "?" here means that configuration came after Awake.
    /// </summary>
    public string? SeenInAwake;

    protected override void Awake()
    {
        Calls.Add(Label + ".Awake");
        SeenInAwake = Label;
        AfterAwake?.Invoke(this);
    }

    protected override void OnEnable()
    {
        Calls.Add(Label + ".OnEnable");
        AfterEnable?.Invoke(this);
    }

    protected override void Start()
    {
        Calls.Add(Label + ".Start");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        Calls.Add(Label + ".Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        Calls.Add(Label + ".LateUpdate");
        OnLateUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Calls.Add(Label + ".OnDisable");

    protected override void OnDestroy()
    {
        Calls.Add(Label + ".OnDestroy");
        AfterDestroy?.Invoke(this);
    }

    protected override void OnApplicationQuit() => Calls.Add(Label + ".OnApplicationQuit");
}
