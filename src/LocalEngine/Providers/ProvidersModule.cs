using System.Net;
using LocalEngine.Accounts;
using LocalEngine.Core;

namespace LocalEngine.Providers;

/// <summary>
/// Starts the identity-provider stand-ins with the engine on <see cref="EngineSettings.ProvidersPort"/> of
/// 127.0.0.1. It has no methods: the client reaches the pages through the browser, by the addresses of its
/// embedded configuration set. A port another program holds is
/// traded for a free one, which "local_endpoints" names to the client.
/// </summary>
public sealed class ProvidersModule : IEngineModule, IAttachedModule, ILocalEndpoint, IDisposable
{
    private readonly AccountsModule _accounts;
    private readonly Action<string> _log;
    private readonly object _startLock = new();
    private ProviderServer? _server;

    public ProvidersModule(AccountsModule accounts, Action<string> log)
    {
        _accounts = accounts;
        _log = log;
    }

    public string Name => "providers";

    public IReadOnlyList<string> Migrations => [];

    /// <summary>The address of the running pages; null when they could not listen.</summary>
    public string? BaseUrl => _server?.BaseUrl;

    public string EndpointName => "providers";

    public int? BoundPort => _server?.Port;

    public void Register(MethodTable methods)
    {
    }

    public void Attach(EngineServices services)
    {
        lock (_startLock)
        {
            var settings = services.Settings;
            if (_server is not null || settings.ProvidersPort == 0) return;
            var providers = new LoopbackProviders(_accounts, services.Clock, settings.AuthorizationCodeLifetime);
            ProviderServer? server = null;
            try
            {
                FreePort.Bind(settings.ProvidersPort, port =>
                {
                    server?.Dispose();
                    server = new ProviderServer(port, providers.Route, _log);
                    server.Start();
                    return port;
                }, e => e is HttpListenerException, _log, "ProvidersModule");
                _server = server;
            }
            catch (HttpListenerException e)
            {
                _log($"[ProvidersModule] identity providers cannot listen on 127.0.0.1:{settings.ProvidersPort}: {e.Message}");
                server?.Dispose();
            }
        }
    }

    public void Dispose()
    {
        lock (_startLock)
        {
            _server?.Dispose();
            _server = null;
        }
    }
}
