using System.Text.Json;
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Faults;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Host;

/// <summary>
/// The engine behind the three entry points: owns the database and the modules and turns one request
/// (method, data text) into one envelope text. <see cref="Dispatch"/> never throws: every failure becomes
/// the envelope's "error". Thread-safe; handlers run one at a time under <see cref="EngineServices.StateLock"/>,
/// each after its method's <see cref="MethodCheck"/>, which runs outside the lock.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private const int MaxEchoedMethodLength = 80;
    private const int MaxErrorLength = 600;

    private readonly MethodTable _methods = new();
    private readonly ICallerIdentity? _identity;
    private readonly PeriodicThread? _upkeep;
    private bool _disposed;

    public EngineHost(EngineSettings settings, IEngineClock clock, IReadOnlyList<IEngineModule> modules)
    {
        var db = EngineDatabase.Open(settings.DatabasePath, clock, out var setAside);
        try
        {
            Services = new EngineServices(db, clock, settings) { Faults = new FaultInjector(FaultPlan.Load(settings.Faults)) };
            var all = new List<IEngineModule> { new HostModule() };
            all.AddRange(modules);
            var names = all.GroupBy(m => m.Name).FirstOrDefault(g => g.Count() > 1);
            if (names is not null)
                throw new InvalidOperationException($"[EngineHost] two modules named \"{names.Key}\"");
            Services.Modules = all;
            Services.Users = all.OfType<IUserDirectory>().FirstOrDefault() ?? NoUserDirectory.Instance;
            _identity = all.OfType<ICallerIdentity>().FirstOrDefault();

            SchemaMigrator.Run(db, all);
            // Rows of a damaged file that can still be read go into the fresh one before any module looks.
            if (setAside is not null && File.Exists(setAside)) Services.Salvage = DatabaseSalvage.Run(db, setAside);
            foreach (var module in all.OfType<IAttachedModule>()) module.Attach(Services);
            // After the migrations and the modules' own upgrades, which may have dropped or packed what an older
            // build kept, and before any module's background work starts.
            EngineDatabase.EnableReclaim(db);
            foreach (var module in all) module.Register(_methods);
        }
        catch
        {
            foreach (var module in Services?.Modules.OfType<IDisposable>() ?? []) module.Dispose();
            db.Dispose();
            throw;
        }
        if (settings.UpkeepInterval > TimeSpan.Zero && settings.DatabasePath != EngineDatabase.Memory)
            _upkeep = new PeriodicThread("EmbeddedEngine upkeep", settings.UpkeepInterval, Upkeep, "[EngineHost] database upkeep");
        EngineLog.Write($"[EngineHost] started: {Services.Modules.Count} modules, {_methods.Names.Count()} methods" +
                        (settings.DeveloperMode ? ", developer mode" : ""));
    }

    public EngineServices Services { get; }

    public IEnumerable<string> MethodNames => _methods.Names;

    /// <summary>The running module of type <typeparamref name="T"/> (the accounts module's approval hooks); null when absent.</summary>
    public T? Module<T>() where T : class => Services.Modules.OfType<T>().FirstOrDefault();

    /// <summary>A blocking call: the envelope with "request_id": null.</summary>
    public string Request(string? method, string? data) => Dispatch(null, method, data, isAsync: false)!;

    /// <summary>
    /// Answers one request. Returns null only when fault injection withholds an asynchronous answer.
    /// </summary>
    public string? Dispatch(string? requestId, string? method, string? data, bool isAsync) =>
        Answer(requestId, method, data, Admit(method, isAsync).Kind);

    /// <summary>
    /// The fate fault injection gives one request as it arrives (a count is used up). The fault switch itself
    /// stays reachable, or a test could not turn "*" off again.
    /// </summary>
    public FaultDecision Admit(string? method, bool isAsync) =>
        string.IsNullOrWhiteSpace(method) || method == "_debug_set_faults" ? FaultDecision.None : Services.Faults.Decide(method, isAsync);

    /// <summary>Answers one admitted request with the fault it was given; null when its answer is withheld.</summary>
    public string? Answer(string? requestId, string? method, string? data, FaultKind fault)
    {
        var name = method ?? "";
        try
        {
            if (string.IsNullOrWhiteSpace(method))
                return Envelope.Error(requestId, "request without a method name");

            switch (fault)
            {
                case FaultKind.Withhold:
                    EngineLog.Write($"[EngineHost] {Echo(method)}: answer withheld (injected fault)");
                    return null;
                case FaultKind.LostConnection:
                    return Envelope.Error(requestId, FaultInjector.ConnectionLostText(Echo(method)));
            }

            if (!TryParseObject(method, data, out var parameters, out var parseError))
                return Envelope.Error(requestId, parseError);
            if (!_methods.TryGet(method, out var handler))
                return Envelope.Error(requestId, $"unknown method: {Echo(method)}");

            // Slow checks of the parameters alone run before the lock, so they hold up no other call.
            _methods.CheckOf(method)?.Invoke(method, parameters);
            JsonNode? result;
            lock (Services.StateLock)
            {
                if (_disposed) return Envelope.Error(requestId, $"{Echo(method)}: the engine has shut down");
                string? signedOutReason = null;
                var userId = _identity?.CurrentUserId(out signedOutReason);
                result = handler(new MethodCall(method, parameters, userId, Services, signedOutReason));
            }
            return Envelope.Data(requestId, result);
        }
        catch (EngineError e)
        {
            // Refusals name the values they refuse; the bound keeps a long one from filling the client's log.
            return Envelope.Error(requestId, InputText.Echo(e.Message, MaxErrorLength));
        }
        catch (SqliteException e) when (e.SqliteErrorCode == DiskFull)
        {
            // The call's transaction rolled back: what was saved before stays, this call saved nothing.
            var text = $"{Echo(name)}: the disk is full, so this was not saved; free some space and try again";
            EngineLog.Write($"[EngineHost] {text}");
            return SafeError(requestId, text);
        }
        catch (Exception e)
        {
            // The exception's message only: stack traces stay out of the answer and the log line.
            var text = $"internal error in {Echo(name)}: {e.GetType().Name}: {InputText.Echo(e.Message, MaxErrorLength)}";
            EngineLog.Write($"[EngineHost] {text}");
            return SafeError(requestId, text);
        }
    }

    // SQLITE_FULL: the disk (or the database's page limit) has no room for the write.
    private const int DiskFull = 13;

    /// <summary>Raised on the upkeep thread after each periodic upkeep (tests wait for it).</summary>
    internal event Action? UpkeepDone;

    /// <summary>
    /// Folds the WAL into the database file and gives free pages back; runs every
    /// <see cref="EngineSettings.UpkeepInterval"/> on its own thread, under the state lock.
    /// </summary>
    public void Upkeep()
    {
        lock (Services.StateLock)
        {
            if (_disposed) return;
            EngineDatabase.Upkeep(Services.Db);
        }
        UpkeepDone?.Invoke();
    }

    /// <summary>
    /// Stops the background work, then checkpoints and closes the database, so a quit leaves one complete
    /// database file and no WAL behind. Safe to call twice.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _upkeep?.Dispose();
        // Modules with background work (the world's thread) stop before the database closes.
        foreach (var module in Services.Modules.OfType<IDisposable>()) module.Dispose();
        lock (Services.StateLock)
        {
            _disposed = true;
            try
            {
                EngineDatabase.Upkeep(Services.Db);
            }
            catch (SqliteException e)
            {
                EngineLog.Write($"[EngineHost] the last checkpoint failed: {e.Message}");
            }
            Services.Db.Dispose();
        }
    }

    private static bool TryParseObject(string method, string? data, out JsonObject parameters, out string error)
    {
        parameters = null!;
        if (data is null)
        {
            error = $"{Echo(method)}: data is missing";
            return false;
        }
        if (data.Length > InputText.MaxDataLength)
        {
            error = $"{Echo(method)}: data is longer than {InputText.MaxDataLength} characters";
            return false;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(data);
        }
        catch (JsonException e)
        {
            // Position only: the text itself may carry a token.
            error = $"{Echo(method)}: data is not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})";
            return false;
        }
        catch (ArgumentException)
        {
            // An unpaired surrogate in the text itself cannot become UTF-8.
            error = $"{Echo(method)}: data is not valid text (an unpaired surrogate)";
            return false;
        }
        // The document is not disposed: the parameter object reads its values from it for the rest of the call.
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            error = $"{Echo(method)}: data must be a JSON object, got {MethodCall.KindOf(root.ValueKind)}";
            return false;
        }
        if (ParameterCheck.Problem(Echo(method), root) is { } problem)
        {
            error = problem;
            return false;
        }
        var obj = JsonObject.Create(root)!;
        parameters = obj;
        error = "";
        return true;
    }

    /// <summary>A method name as error texts may repeat it: bounded, without control characters.</summary>
    private static string Echo(string method) => InputText.Echo(method, MaxEchoedMethodLength);

    private static string SafeError(string? requestId, string text)
    {
        try
        {
            return Envelope.Error(requestId, text);
        }
        catch
        {
            return "{\"request_id\":null,\"data\":null,\"error\":\"internal error\"}";
        }
    }
}
