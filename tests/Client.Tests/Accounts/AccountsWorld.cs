using System.Text;
using System.Text.Json.Nodes;
using Client.Accounts.Tokens;
using Client.Backend.Config;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Storage;
using Runtime.Timing;

namespace Client.Tests.Accounts;

/// <summary>
/// A headless world for the accounts tests: a game loop on a manual clock, a private secure store and plain store,
/// the token clock fixed at <see cref="Now"/> and the log captured.
/// </summary>
public sealed class AccountsWorld : IDisposable
{
    public static readonly DateTimeOffset Now = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zg-accounts-" + Guid.NewGuid().ToString("N"));
    private readonly Func<DateTimeOffset> _previousClock = JwtUtils.UtcNow;

    public AccountsWorld()
    {
        Directory.CreateDirectory(_folder);
        Loop = new GameLoop(new ManualFrameClock(1.0 / 60.0));
        Logs = LogCapture.Start();
        Secure = new KeyValueStore(Path.Combine(_folder, "secure.json"));
        Plain = new KeyValueStore(Path.Combine(_folder, "prefs.json"));
        SecureStore.Use(Secure);
        Preferences.Use(Plain);
        JwtUtils.UtcNow = () => Clock;
    }

    public GameLoop Loop { get; }
    public LogCapture Logs { get; }
    public KeyValueStore Secure { get; }
    public KeyValueStore Plain { get; }
    public DateTimeOffset Clock { get; set; } = Now;

    public long UnixNow => Clock.ToUnixTimeSeconds();

    public string? StoredPairText => Secure.HasKey(AppConfig.JWTTokenKey) ? Secure.GetString(AppConfig.JWTTokenKey) : null;

    /// <summary>An unsigned token with the given claims.</summary>
    public static string Token(long? exp, Provider? provider = null, string? sub = "user-1", string? username = "Ann")
    {
        var payload = new JsonObject();
        if (exp is { } e) payload["exp"] = e;
        if (sub != null) payload["sub"] = sub;
        if (username != null) payload["username"] = username;
        if (provider is { } p) payload["provider"] = (int)p;
        return "eyJhbGciOiJIUzI1NiJ9." + Base64Url(payload.ToJsonString()) + ".c2ln";
    }

    public static string Base64Url(string text) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(text)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>A language list without languages under <paramref name="root"/>, for screens that need one.</summary>
    public static Client.Accounts.Widgets.LanguageUI EmptyLanguageList(SceneObject root, Action<string>? select = null)
    {
        var languageObject = new SceneObject("Languages", root);
        return languageObject.AddComponent<Client.Accounts.Widgets.LanguageUI>(l =>
        {
            l._parent = languageObject;
            l._languageTemplateUI = parent => new SceneObject("Row", parent).AddComponent<Client.Accounts.Widgets.LanguageTemplateUI>();
            if (select != null) l.SelectLocalization = select;
        });
    }

    /// <summary>Runs frames until the task ends; fails when it has not ended a minute after <paramref name="maxFrames"/>.</summary>
    public T Run<T>(Task<T> task, int maxFrames = 20_000)
    {
        Run((Task)task, maxFrames);
        return task.GetAwaiter().GetResult();
    }

    public void Run(Task task, int maxFrames = 20_000)
    {
        // A frame wait hands its continuations to the thread pool, and a combinator over it (WhenAny) gets back to the
        // loop only after that hop: on a loaded machine the frames can all run before it. Past the frame budget the
        // frames go on at a real pace for a while; blocking on the task instead would never end, as it needs the loop.
        if (Loop.RunUntil(() => task.IsCompleted, maxFrames)) { task.GetAwaiter().GetResult(); return; }
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (!task.IsCompleted)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"[AccountsWorld] the task did not end within {maxFrames} frames and a minute after them");
            Thread.Sleep(1);
            Loop.RunFrame();
        }
        task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        JwtUtils.UtcNow = _previousClock;
        SecureStore.Use(null);
        Preferences.Use(null);
        Secure.Dispose();
        Plain.Dispose();
        Logs.Dispose();
        Loop.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
