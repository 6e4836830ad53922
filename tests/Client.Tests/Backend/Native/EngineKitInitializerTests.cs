/*
 * Tests that EngineKitInitializer turns the application config into the engine's init call, logs
 * the answer and takes over the loopback ports the engine reports. Each test installs its own
 * config loader, answers through FakeEngine and then runs Initialize.
 */
using Client.Backend.Methods;
using Client.Backend.Config;
using Client.Backend.Native;

namespace Client.Tests.Backend.Native;

public sealed class EngineKitInitializerTests : BackendFixture
{
    /// <summary>
    /// Captured before a test replaces the loader, so that Dispose can put it back.
    /// </summary>
    private readonly Func<AppConfigSO?> _loader = AppConfigBase.Loader;

    public override void Dispose()
    {
        AppConfigBase.Loader = _loader;
        // The loaded config and the learned ports are static state; both are forgotten so that the
        // next test starts from its own.
        AppConfigBase.Forget();
        LoopbackEndpoints.Forget();
        base.Dispose();
    }

    [Fact]
    public void Scene_start_initialises_the_engine_with_the_configured_endpoints_and_logs_the_answer()
    {
        var set = new AppConfigSet
        {
            WebAppBackendUrl = "https://web/api", GameBackendUrl = "https://game/api", ZibbetsTempUrl = "https://t",
            ZibbetsIssuedUrl = "https://i", BlockchainUrl = "https://node",
        };
        // A config loaded earlier would hide the new loader, so it is dropped first.
        AppConfigBase.Forget();
        AppConfigBase.Loader = () => AppConfigSO.FromSets(false, set, set, "https://db");
        string? sent = null;
        FakeEngine.SyncHandler = (m, d) =>
        {
            // Only the init call is kept, so other requests made during start-up can't overwrite
            // it.
            if (m == "init") sent = m + " " + d;
            return FakeEngine.Data(null, m == "init" ? "true" : "{}");
        };
        Assert.True(EngineKitInitializer.Initialize());
        Assert.Equal("""init {"blockchain":{"endpoints":["https://node"]},"zibbetgame":{"api_url":"https://game/api"},"backend":{"api_url":"https://web/api"}}""", sent);
        Assert.Contains((BackendLogLevel.Info, "Engine init: True"), Logs.All);
        FakeEngine.SyncHandler = (_, _) => FakeEngine.Error(null, "node unreachable");
        Assert.Throws<EngineException>(() => EngineKitInitializer.Initialize());
        // Still a single line after the second attempt: a failed init throws and logs no answer.
        Assert.Single(Logs.All, l => l.Text.StartsWith("Engine init:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_client_follows_the_ports_the_embedded_engine_names_for_its_loopback_servers()
    {
        var set = new AppConfigSet
        {
            WebAppBackendUrl = "https://web/api", GameBackendUrl = "https://game/api", ZibbetsTempUrl = "http://127.0.0.1:47631/zibbets-temp",
            ZibbetsIssuedUrl = "http://127.0.0.1:47631/zibbets-issued", BlockchainUrl = "https://node",
        };
        AppConfigBase.Forget();
        AppConfigBase.Loader = () => AppConfigSO.FromSets(false, set, set, "https://db");
        // Port 50123 must replace 47631 in both file addresses while their paths stay as
        // configured.
        FakeEngine.SyncHandler = (m, _) => FakeEngine.Data(null, m == "init" ? "true" : """{"object_store": 50123, "providers": 50124}""");

        Assert.True(EngineKitInitializer.Initialize());

        Assert.Equal("http://127.0.0.1:50123/zibbets-temp", NetworkConfig.S3ZibbetsTempUrl);
        Assert.Equal("http://127.0.0.1:50123/zibbets-issued", NetworkConfig.S3ZibbetsIssuedUrl);
        Assert.Equal(50124, LoopbackEndpoints.ProvidersPort);
    }
}
