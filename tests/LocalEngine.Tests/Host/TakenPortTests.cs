/*
 * Checks what the engine does when the ports configured for its two loopback servers are in use,
 * and when they are free. Two listeners occupy real ports for the length of a test, and the
 * settings point the engine at them. The ports the engine reports through "local_endpoints" are
 * then compared with the modules' own state and with the lines they logged.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using LocalEngine.Accounts;
using LocalEngine.Content;
using LocalEngine.Core;
using LocalEngine.Host;
using LocalEngine.Providers;

namespace LocalEngine.Tests.Host;

/// <summary>
/// A port another program holds (a second game beside this one): the engine's loopback servers listen on a free one
/// and "local_endpoints" names it, so the client never talks to the other game's servers.
/// </summary>
public sealed class TakenPortTests : IDisposable
{
    private readonly ConcurrentQueue<string> _log = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so each test starts with both ports held.
    /// </summary>
    private readonly TcpListener _storeHolder = Hold();
    private readonly TcpListener _pagesHolder = Hold();

    public void Dispose()
    {
        _storeHolder.Stop();
        _pagesHolder.Stop();
        _storeHolder.Dispose();
        _pagesHolder.Dispose();
    }

    /// <summary>
    /// Port 0 makes the system pick a free port, which avoids clashes with whatever else runs on
    /// the machine.
    /// </summary>
    private static TcpListener Hold()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return listener;
    }

    /// <summary>
    /// Call this only while the listener is started; before that the real port is not known.
    /// </summary>
    private static int PortOf(TcpListener l) => ((IPEndPoint)l.LocalEndpoint).Port;

    [Fact]
    public void Servers_whose_ports_are_taken_listen_on_free_ones_and_the_engine_names_them()
    {
        var settings = new EngineSettings { DatabasePath = ":memory:", ObjectStorePort = PortOf(_storeHolder), ProvidersPort = PortOf(_pagesHolder) };
        // The modules are kept in variables so that the reported ports can be checked against them
        // below.
        var accounts = new AccountsModule();
        var content = new ContentModule(_log.Enqueue);
        var providers = new ProvidersModule(accounts, _log.Enqueue);
        using var engine = new EmbeddedEngine(settings, null, [accounts, content, providers]);

        var answer = JsonNode.Parse(engine.Request("local_endpoints", "{}"))!["data"]!;

        var store = answer["object_store"]!.GetValue<int>();
        var pages = answer["providers"]!.GetValue<int>();
        Assert.NotEqual(settings.ObjectStorePort, store);
        Assert.NotEqual(settings.ProvidersPort, pages);
        Assert.Equal(store, content.ObjectStore!.Port);
        Assert.Equal($"http://127.0.0.1:{pages}", providers.BaseUrl);
        // Only the start and end of the line are compared, because the reason in the parentheses
        // is the system's and varies.
        Assert.Contains(_log, l => l.StartsWith($"[ContentModule] 127.0.0.1:{settings.ObjectStorePort} is taken by another program (", StringComparison.Ordinal)
                                   && l.EndsWith($"listening on 127.0.0.1:{store} instead", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.StartsWith($"[ProvidersModule] 127.0.0.1:{settings.ProvidersPort} is taken by another program (", StringComparison.Ordinal)
                                   && l.EndsWith($"listening on 127.0.0.1:{pages} instead", StringComparison.Ordinal));
        // Connecting shows that a server really listens on the reported port.
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, store);
    }

    [Fact]
    public void Free_ports_are_kept_as_configured()
    {
        // The number is read before Stop, while the listener still has an endpoint. Once stopped,
        // the port is free for the engine to take. Dispose stops the listener again, which does no
        // harm.
        var storePort = PortOf(_storeHolder);
        _storeHolder.Stop();
        var settings = new EngineSettings { DatabasePath = ":memory:", ObjectStorePort = storePort, ProvidersPort = 0 };
        // No providers module is loaded, so ProvidersPort plays no part here.
        using var engine = new EmbeddedEngine(settings, null, [new AccountsModule(), new ContentModule(_log.Enqueue)]);

        var answer = JsonNode.Parse(engine.Request("local_endpoints", "{}"))!["data"]!;

        Assert.Equal(storePort, answer["object_store"]!.GetValue<int>());
        Assert.DoesNotContain(_log, l => l.Contains("is taken", StringComparison.Ordinal));
    }
}
