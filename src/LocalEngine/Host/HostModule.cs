using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Faults;

namespace LocalEngine.Host;

/// <summary>
/// The methods of the library itself: "init", "local_endpoints" and, in developer mode, "_debug_set_faults", through which
/// a client test can switch fault injection over the text contract alone.
/// </summary>
internal sealed class HostModule : IEngineModule
{
    public string Name => "host";

    public IReadOnlyList<string> Migrations => [];

    public void Register(MethodTable methods)
    {
        // The embedded engine has no remote endpoints to connect to: the configuration is accepted as sent.
        methods.Add("init", _ => JsonValue.Create(true));
        methods.Add("_debug_set_faults", SetFaults);
        methods.Add("local_endpoints", LocalEndpoints);
    }

    /// <summary>
    /// The ports of the loopback servers as bound: a port another program held was traded for a free one, and the
    /// client must use this engine's servers, not whoever holds the configured port.
    /// </summary>
    private static JsonNode? LocalEndpoints(MethodCall call)
    {
        var answer = new JsonObject();
        foreach (var endpoint in call.Services.Hooks<ILocalEndpoint>())
            answer[endpoint.EndpointName] = endpoint.BoundPort is { } port ? JsonValue.Create(port) : null;
        return answer;
    }

    private static JsonNode? SetFaults(MethodCall call)
    {
        if (!call.Services.Settings.DeveloperMode)
            throw call.Error("only available in developer mode");
        FaultPlan plan;
        try
        {
            plan = FaultPlan.FromJson(call.Params);
        }
        catch (InvalidOperationException e)
        {
            throw call.Error(e.Message.Replace("[FaultPlan] ", ""));
        }
        call.Services.Faults.Apply(plan);
        EngineLog.Write($"[HostModule] fault plan set: {plan.Fail.Count} failing, {plan.Withhold.Count} withheld, {plan.Delay?.Count ?? 0} delayed methods" +
                        (plan.LatestVersion is null ? "" : $", latest version {plan.LatestVersion}"));
        return JsonValue.Create(true);
    }
}
