/*
 * Checks which storage keys and network addresses the client derives from its configuration in
 * development and production mode. Tests build a config with Resource, which edits the shipped
 * resource's text and parses it, and hand it over with Use; the assertions then read AppConfig and
 * NetworkConfig, which answer from it. The loader is static, so Dispose puts back the one found at
 * the start. Tables of accepted and refused input cover media ids, endpoints and the store port.
 */
using Client.Backend.Config;

namespace Client.Tests.Backend.Config;

public sealed class AppConfigTests : IDisposable
{
    private readonly Func<AppConfigSO?> _previous = AppConfigBase.Loader;

    public void Dispose()
    {
        AppConfigBase.Loader = _previous;
        AppConfigBase.Forget();
    }

    private static AppConfigSO Resource(bool devMode, string set = "embedded")
    {
        // The edits match exact text, spacing included. If the resource no longer contains these
        // two snippets, Replace changes nothing and reports nothing, and the tests run on the
        // values in the resource.
        var text = File.ReadAllText(AppConfigBase.ResourcePath)
            .Replace("\"devMode\": true", $"\"devMode\": {(devMode ? "true" : "false")}", StringComparison.Ordinal)
            .Replace("\"developmentSet\": \"embedded\"", $"\"developmentSet\": \"{set}\"", StringComparison.Ordinal);
        return AppConfigSO.Parse(text);
    }

    private static readonly AppConfigSet Production = new()
    {
        WebAppBackendUrl = "https://w", GameBackendUrl = "https://g", ZibbetsTempUrl = "https://t", ZibbetsIssuedUrl = "https://i",
        BlockchainUrl = "https://n",
    };

    /// <summary>
    /// Forget comes with the new loader so that a config read earlier is not served again; a test
    /// that calls Use twice depends on it.
    /// </summary>
    private static void Use(AppConfigSO config)
    {
        AppConfigBase.Forget();
        AppConfigBase.Loader = () => config;
    }

    /// <summary>
    /// The guest and social keys gain "_dev" in development mode, but the token key does not follow
    /// that pattern: it is "jwt" there and "jwt_token" in production.
    /// </summary>
    [Theory]
    [InlineData(false, "jwt_token", "guest_id", "last_used_social_jwt")]
    [InlineData(true, "jwt", "guest_id_dev", "last_used_social_jwt_dev")]
    public void Switch_chooses_the_storage_keys(bool devMode, string jwt, string guest, string social)
    {
        Use(Resource(devMode));
        Assert.Equal(devMode, AppConfig.DevMode);
        Assert.Equal(jwt, AppConfig.JWTTokenKey);
        Assert.Equal(guest, AppConfig.GuestIdKey);
        Assert.Equal(social, AppConfig.LastUsedSocialJWTKey);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Database_and_node_addresses_are_the_same_in_both_modes(bool devMode)
    {
        Use(Resource(devMode));
        // The shipped deployment plays on the embedded engine, whose object store serves the zibbet database.
        Assert.Equal("http://127.0.0.1:47631/zibbets-database/abc", NetworkConfig.GetZibbetUrl("abc"));
        Assert.Equal("https://node.tesmora.net", NetworkConfig.BlockchainUrl);
    }

    /// <summary>
    /// The accepted characters include ASCII letters, digits, dot, underscore and hyphen, up to 128
    /// characters. A name made of dots alone is refused, while "..a" passes because it has another
    /// character. Separators, query and fragment marks, percent escapes, line breaks and non-ASCII
    /// letters are refused, so an id cannot change the path it is appended to.
    /// </summary>
    public static TheoryData<string?, bool> MediaIds => new()
    {
        { "abc", true },
        { "3f786850e387550fdab836ed7e6dc881de23001b", true },
        { "a.b_c-D.webp", true },
        { "..a", true },
        { new string('z', 128), true },
        { null, false },
        { "", false },
        { ".", false },
        { "..", false },
        { "....", false },
        { "../secret", false },
        { "a/b", false },
        { "a\\b", false },
        { "a b", false },
        { "a?b=1", false },
        { "a#b", false },
        { "%2e%2e", false },
        { "caf\u00e9", false },
        { "a\nb", false },
        { new string('z', 129), false },
    };

    [Theory]
    [MemberData(nameof(MediaIds))]
    public void Media_addresses_are_built_only_for_plain_file_names(string? id, bool valid)
    {
        Use(Resource(true));
        Assert.Equal(valid, NetworkConfig.IsValidMediaId(id));
        // A refused id yields null, not an exception, so callers must handle a missing address.
        Assert.Equal(valid ? NetworkConfig.ZibbetsDatabaseUrl + "/" + id : null, NetworkConfig.GetZibbetUrl(id));
        Assert.Equal(valid ? NetworkConfig.S3ZibbetsIssuedUrl + "/" + id : null, NetworkConfig.GetFileUrl(id, isIssued: true));
        Assert.Equal(valid ? NetworkConfig.S3ZibbetsTempUrl + "/" + id : null, NetworkConfig.GetFileUrl(id, isIssued: false));
    }

    [Fact]
    public void Embedded_set_points_media_at_the_loopback_object_store()
    {
        Use(Resource(true));
        Assert.StartsWith("http://127.0.0.1:47631/", NetworkConfig.S3ZibbetsTempUrl, StringComparison.Ordinal);
        Assert.StartsWith("http://127.0.0.1:47631/", NetworkConfig.S3ZibbetsIssuedUrl, StringComparison.Ordinal);
        Assert.Equal(NetworkConfig.GameBackendUrl + "/v1/app-versions", NetworkConfig.CheckConnectionUrl);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moved_store_moves_every_loopback_media_address_and_nothing_else(bool devMode)
    {
        var config = Resource(devMode);
        // Moving the store replaces port 47631 in the loopback media addresses. The game backend
        // on 47630 and the https production addresses must stay as they were.
        config.MoveLoopbackStore(51000);
        Use(config);
        Assert.Equal("http://127.0.0.1:51000/zibbets-database/abc", NetworkConfig.GetZibbetUrl("abc"));
        Assert.Equal("http://127.0.0.1:51000/zibbets-issued/abc", config.ZibbetsIssuedUrlDev + "/abc");
        Assert.Equal("http://127.0.0.1:51000/zibbets-temp", config.ZibbetsTempUrlDev);
        Assert.Equal("https://zibbets-issued.storage.tesmora.net", config.ZibbetsIssuedUrl);
        Assert.Equal("https://zibbets-temp.storage.tesmora.net", config.ZibbetsTempUrl);
        Assert.Equal("http://127.0.0.1:47630/api", config.GameBackendUrlDev);
    }

    /// <summary>
    /// Usable ports run from 1 to 65535. Zero names no fixed port, so like unset, negative or
    /// non-numeric text it gives null.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("51000", 51000)]
    [InlineData("0", null)]
    [InlineData("65536", null)]
    [InlineData("-1", null)]
    [InlineData("port", null)]
    public void Store_port_is_followed_when_the_variable_names_a_fixed_port(string? value, int? port)
    {
        var env = new Dictionary<string, string?> { [ObjectStorePortSetting.Variable] = value };
        Assert.Equal(port, ObjectStorePortSetting.Read(k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// Client and engine each hold their own constant for the variable's name; if one were renamed
    /// alone, the client would miss the port given to the engine.
    /// </summary>
    [Fact]
    public void Client_and_engine_read_the_same_store_port_variable() =>
        Assert.Equal(LocalEngine.Host.EngineEnvironment.ObjectStorePortVariable, ObjectStorePortSetting.Variable);

    [Fact]
    public void Development_set_runs_the_game_backend_on_loopback_port_9002()
    {
        Use(Resource(true, "development"));
        Assert.Equal("http://127.0.0.1:9002/api", NetworkConfig.GameBackendUrl);
        // The same development set with the mode switched off must leave the game backend on its
        // https address.
        Use(Resource(false, "development"));
        Assert.StartsWith("https://", NetworkConfig.GameBackendUrl, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://game.example/api", true)]
    [InlineData("http://127.0.0.1:9002/api", true)]
    [InlineData("http://localhost:9002/api", true)]
    [InlineData("http://[::1]:9002/api", true)]
    [InlineData("http://10.0.0.5:9002/api", false)]
    [InlineData("http://dev.example/api", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("not a url", false)]
    public void Plain_http_is_accepted_only_on_loopback(string url, bool allowed)
    {
        Assert.Equal(allowed, AppConfigSO.IsAllowedEndpoint(url));
        var set = new AppConfigSet
        {
            WebAppBackendUrl = "https://w", GameBackendUrl = url, ZibbetsTempUrl = "https://t", ZibbetsIssuedUrl = "https://i",
            BlockchainUrl = "https://n",
        };
        // Only GameBackendUrl varies between rows, so a refusal must come from it, and the message
        // has to name that field.
        var build = () => AppConfigSO.FromSets(true, Production, set, "https://db");
        if (allowed) build();
        else Assert.Contains("GameBackendUrl", Assert.Throws<InvalidDataException>(build).Message);
    }

    [Fact]
    public void Missing_resource_logs_every_access_and_the_accessor_fails()
    {
        using var logs = new LogLines();
        AppConfigBase.Forget();
        AppConfigBase.Loader = () => null;
        Assert.Throws<InvalidOperationException>(() => AppConfig.JWTTokenKey);
        Assert.Throws<InvalidOperationException>(() => NetworkConfig.GameBackendUrl);
        // Two accesses give two log lines, so a failed load is not remembered as an answer: the
        // next access tries again.
        Assert.Equal(2, logs.All.Count(l => l.Text == "AppConfigSO.asset not found in Resources folder!"));
    }
}
