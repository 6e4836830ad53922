using System.Globalization;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.ObjectStore;

namespace LocalEngine.Content;

/// <summary>
/// Player content: zibcoins, zibbets, the watch-to-mint economy, reports, creation and the loopback object
/// store that holds the media. The engine's rules live here, not in the client: totals, credits, quota and
/// media keys are checked against what this module recorded.
/// <para>
/// Start-up (<see cref="Attach"/>, or the first content call when the host does not attach modules) loads
/// the install's signing key, seeds the catalogue on the first start and starts the object store.
/// <see cref="Dispose"/> stops the store.
/// </para>
/// </summary>
public sealed partial class ContentModule : IEngineModule, IAttachedModule, ITeamDirectory, ILocalEndpoint, IDisposable
{
    private const string Prefix = "backend.zibbets.";
    private readonly object _startLock = new();
    private readonly Action<string> _log;
    private EngineServices? _services;
    private ObjectFolder? _folder;
    private UploadSigner? _signer;
    private ObjectStoreServer? _server;
    private string? _temporaryRoot;

    public ContentModule(Action<string>? log = null)
    {
        _log = log ?? (line => Console.Error.WriteLine(line));
    }

    public string Name => "content";

    public IReadOnlyList<string> Migrations => ContentSchema.Migrations;

    /// <summary>The running object store, or null before start-up or when its port could not be bound.</summary>
    public ObjectStoreServer? ObjectStore => _server;

    public string EndpointName => "object_store";

    public int? BoundPort => _server?.Port;

    /// <summary>The store's files (valid after start-up).</summary>
    public ObjectFolder Folder => _folder ?? throw new InvalidOperationException("[ContentModule] not started");

    /// <summary>
    /// Base address of a bucket for the client's embedded configuration ("http://127.0.0.1:port/zibbets-temp").
    /// Uses the configured port until the store runs, then the bound one.
    /// </summary>
    public string MediaBaseUrl(string bucket, EngineSettings settings) =>
        string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{_server?.Port ?? settings.ObjectStorePort}/{bucket}");

    public void Register(MethodTable methods)
    {
        Add(methods, "create_zibbet", CreateZibbet, CheckUploadedPictures);
        Add(methods, "get_zibbet_s3_upload", GetUpload);
        Add(methods, "me", Me);
        Add(methods, "get_zibcoins", GetZibcoins);
        Add(methods, "me.minted", GetUserMinted);
        Add(methods, "get_zibcoin", GetZibcoin);
        Add(methods, "refuse_zibcoin", RefuseZibcoin);
        Add(methods, "get_zibbets", GetZibbets);
        Add(methods, "get_unclaimed_zibbets", GetUnclaimed);
        Add(methods, "get_zibbet", GetZibbet);
        Add(methods, "view_zibbet", ViewZibbet);
        Add(methods, "watch_zibbet", WatchZibbet);
        Add(methods, "mint_zibbet", MintZibbet);
        Add(methods, "report_zibbet", ReportZibbet);
        Add(methods, "claim_zibbet", ClaimZibbet);
        Add(methods, "delete_zibbet", DeleteZibbet);
    }

    private void Add(MethodTable methods, string name, MethodHandler handler, MethodCheck? check = null) =>
        methods.Add(Prefix + name, call =>
        {
            EnsureStarted(call.Services);
            return PublicUserIds.Publish(handler(call), call.Services.Users);
        }, check);

    /// <summary>Start-up after the schema migrations: key, seed, object store. Idempotent.</summary>
    public void Attach(EngineServices services) => EnsureStarted(services);

    private void EnsureStarted(EngineServices services)
    {
        lock (_startLock)
        {
            if (_services is not null) return;
            var settings = services.Settings;
            _folder = new ObjectFolder(FolderFor(settings));
            _signer = new UploadSigner(SigningKey(services));
            ContentSeeder.Seed(services, _folder, _log);
            ContentSeeder.SeedExtra(services, _folder, settings.ExtraSeedCoins, _log);
            _services = services;

            ObjectStoreServer? server = null;
            try
            {
                FreePort.Bind(settings.ObjectStorePort, port =>
                {
                    server?.Dispose();
                    server = new ObjectStoreServer(_folder, _signer, services.Clock, port, _log);
                    server.Start();
                    return server.Port;
                }, e => e is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }, _log, "ContentModule");
                _server = server;
            }
            catch (SocketException e)
            {
                // The engine still answers; only uploads and downloads are unavailable.
                _log($"[ContentModule] object store cannot listen on 127.0.0.1:{settings.ObjectStorePort}: {e.Message}");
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
            if (_temporaryRoot is not null)
            {
                try
                {
                    Directory.Delete(_temporaryRoot, recursive: true);
                }
                catch (IOException e)
                {
                    _log($"[ContentModule] could not remove {_temporaryRoot}: {e.Message}");
                }
                _temporaryRoot = null;
            }
        }
    }

    private string FolderFor(EngineSettings settings)
    {
        if (!string.IsNullOrWhiteSpace(settings.ObjectStoreFolder)) return settings.ObjectStoreFolder;
        var db = settings.DatabasePath;
        if (string.IsNullOrWhiteSpace(db) || db == ":memory:" || db.StartsWith("file::memory:", StringComparison.Ordinal))
        {
            // An in-memory database keeps its media only as long as itself.
            _temporaryRoot = Path.Combine(Path.GetTempPath(), "zibbetgame-objects-" + Guid.NewGuid().ToString("N"));
            return _temporaryRoot;
        }
        return Path.Combine(Path.GetDirectoryName(Path.GetFullPath(db)) ?? ".", "objects");
    }

    /// <summary>The install's upload signing key: made once from the system's random source and kept in the database.</summary>
    private static byte[] SigningKey(EngineServices services) =>
        services.InTransaction(tx =>
        {
            if (ContentSql.Scalar(services.Db, tx, "SELECT value FROM content_secrets WHERE name = 'upload_signing_key'") is byte[] key)
                return key;
            key = RandomNumberGenerator.GetBytes(32);
            ContentSql.Execute(services.Db, tx, "INSERT INTO content_secrets (name, value) VALUES ('upload_signing_key', $v)", ("$v", key));
            return key;
        });

    private static JsonObject? P(MethodCall call, string key) => ContentParams.OptionalObject(call, call.Params, key);
}
