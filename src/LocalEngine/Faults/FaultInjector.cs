namespace LocalEngine.Faults;

/// <summary>
/// Applies a <see cref="FaultPlan"/> call by call. Thread-safe; the counts of a plan are used up as calls
/// arrive, so "fail 2" makes the first two calls fail and the third succeed.
/// </summary>
public sealed class FaultInjector
{
    /// <summary>
    /// Every injected lost connection answers an envelope error that begins with this text; a rule's
    /// refusal never does, so the client can tell the two apart.
    /// </summary>
    public const string ConnectionLostPrefix = "connection lost: ";

    private const string AnyMethod = "*";

    private readonly Lock _lock = new();
    private readonly Dictionary<string, int> _fail = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _withhold = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _pass = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _delayMs = new(StringComparer.Ordinal);
    private string? _latestVersion;
    private int _withheld;
    private int _delayed;

    public FaultInjector(FaultPlan plan) => Apply(plan);

    /// <summary>The version "backend.get_latest_supported_app_version" reports instead of the app's own; null when not set.</summary>
    public string? LatestVersionOverride
    {
        get { lock (_lock) return _latestVersion; }
    }

    /// <summary>How many answers have been withheld so far.</summary>
    public int WithheldCount
    {
        get { lock (_lock) return _withheld; }
    }

    /// <summary>How many answers have been delayed so far.</summary>
    public int DelayedCount
    {
        get { lock (_lock) return _delayed; }
    }

    /// <summary>The full error text of an injected lost connection for <paramref name="method"/>.</summary>
    public static string ConnectionLostText(string method) =>
        $"{ConnectionLostPrefix}{method} did not reach the backend (injected fault)";

    /// <summary>Replaces the whole plan (counts already used up are forgotten).</summary>
    public void Apply(FaultPlan plan)
    {
        lock (_lock)
        {
            _fail.Clear();
            _withhold.Clear();
            _pass.Clear();
            _delayMs.Clear();
            foreach (var (m, ms) in plan.Delay ?? new Dictionary<string, int>()) _delayMs[m] = ms;
            foreach (var (m, n) in plan.Pass ?? new Dictionary<string, int>()) _pass[m] = n;
            foreach (var (m, n) in plan.Fail) _fail[m] = n;
            foreach (var (m, n) in plan.Withhold) _withhold[m] = n;
            _latestVersion = plan.LatestVersion;
        }
    }

    /// <summary>The next <paramref name="times"/> calls of <paramref name="method"/> ("*" = any) fail; -1 = always.</summary>
    public void FailNext(string method, int times)
    {
        lock (_lock) Set(_fail, method, times);
    }

    /// <summary>The next <paramref name="times"/> asynchronous calls of <paramref name="method"/> are never answered.</summary>
    public void WithholdNext(string method, int times)
    {
        lock (_lock) Set(_withhold, method, times);
    }

    public void ReportLatestVersion(string? version)
    {
        lock (_lock) _latestVersion = version;
    }

    public void Clear() => Apply(FaultPlan.None);

    /// <summary>The kind of <see cref="Decide"/> alone.</summary>
    public FaultKind Next(string method, bool isAsync) => Decide(method, isAsync).Kind;

    /// <summary>
    /// Decides the fate of one call and uses up a count. Synchronous calls are never withheld or delayed: the
    /// caller's thread would block. A delay applies to whatever a call is answered, a lost connection included.
    /// </summary>
    public FaultDecision Decide(string method, bool isAsync)
    {
        lock (_lock)
        {
            if (Take(_pass, method)) return FaultDecision.None;
            if (isAsync && (Take(_withhold, method) || Take(_withhold, AnyMethod)))
            {
                _withheld++;
                return new FaultDecision(FaultKind.Withhold, TimeSpan.Zero);
            }
            var kind = Take(_fail, method) || Take(_fail, AnyMethod) ? FaultKind.LostConnection : FaultKind.None;
            if (!isAsync || !(_delayMs.TryGetValue(method, out var ms) || _delayMs.TryGetValue(AnyMethod, out ms)))
                return new FaultDecision(kind, TimeSpan.Zero);
            _delayed++;
            return new FaultDecision(kind, TimeSpan.FromMilliseconds(ms));
        }
    }

    private static void Set(Dictionary<string, int> counts, string method, int times)
    {
        if (times == 0) counts.Remove(method);
        else counts[method] = times < 0 ? -1 : times;
    }

    private static bool Take(Dictionary<string, int> counts, string key)
    {
        if (!counts.TryGetValue(key, out var n)) return false;
        if (n > 0)
        {
            if (n == 1) counts.Remove(key);
            else counts[key] = n - 1;
        }
        return true;
    }
}
