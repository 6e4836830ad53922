using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Core;

/// <summary>
/// One request as a handler sees it: the parsed parameter object, the signed-in user (null before
/// "auth.set_jwt_auth"), the database and the clock. Handlers run under the state lock; a handler that
/// changes stored state does it inside <see cref="EngineServices.InTransaction{T}"/> so a failed call
/// leaves nothing behind.
/// </summary>
public sealed class MethodCall(string method, JsonObject parameters, long? userId, EngineServices services)
{
    public string Method { get; } = method;
    public JsonObject Params { get; } = parameters;
    public long? UserId { get; } = userId;
    public EngineServices Services { get; } = services;

    public SqliteConnection Db => Services.Db;
    public IEngineClock Clock => Services.Clock;

    /// <summary>The signed-in user, or an error for methods that need one.</summary>
    public long RequireUser() => UserId ?? throw new EngineError($"{Method}: not signed in");
}
