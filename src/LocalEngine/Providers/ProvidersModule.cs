using System.Net;
using LocalEngine.Accounts;
using LocalEngine.Core;

namespace LocalEngine.Providers;

/// <summary>
/// Starts the identity-provider stand-ins with the engine on <see cref="EngineSettings.ProvidersPort"/> of
/// 127.0.0.1. It has no methods: the client reaches the pages through the browser, by the addresses of its
/// embedded configuration set. A taken port leaves the engine answering and only these sign-ins unavailable.
/// </summary>
public sealed class ProvidersModule : IEngineModule, IAttachedModule, IDisposable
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
            var server = new ProviderServer(settings.ProvidersPort, providers.Route, _log);
            try
            {
                server.Start();
                _server = server;
            }
            catch (HttpListenerException e)
            {
                _log($"[ProvidersModule] identity providers cannot listen on 127.0.0.1:{settings.ProvidersPort}: {e.Message}");
                server.Dispose();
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
