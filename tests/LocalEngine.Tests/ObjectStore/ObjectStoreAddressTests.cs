/*
 * Compares the media addresses in the shipped JSON configuration with the port and bucket names
 * the engine uses by default, and checks how the port is read from the environment. A change to
 * either side alone makes the address test fail.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Host;
using LocalEngine.ObjectStore;

namespace LocalEngine.Tests.ObjectStore;

/// <summary>The shipped client configuration and the engine share no types; their media addresses must still meet.</summary>
public sealed class ObjectStoreAddressTests
{
    private static JsonNode ShippedClientConfiguration()
    {
        // Climbs from the test binaries to the folder that holds the solution file, so the depth
        // of the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ZibbetGame.slnx")))
                return JsonNode.Parse(File.ReadAllText(Path.Combine(dir.FullName, "resources", "config", "AppConfigSO.json")))!;
        throw new InvalidOperationException($"ZibbetGame.slnx not found above {AppContext.BaseDirectory}");
    }

    [Fact]
    public void Embedded_client_set_reads_media_from_the_default_store_port_and_buckets()
    {
        var config = ShippedClientConfiguration();
        var embedded = config["sets"]!["embedded"]!;
        var store = $"http://127.0.0.1:{new EngineSettings().ObjectStorePort}/";
        Assert.Equal(store + ObjectBuckets.Temporary, embedded["ZibbetsTempUrl"]!.GetValue<string>());
        Assert.Equal(store + ObjectBuckets.Issued, embedded["ZibbetsIssuedUrl"]!.GetValue<string>());
        Assert.Equal(store + ObjectBuckets.Database, config["ZibbetsDatabaseUrl"]!.GetValue<string>());
    }

    /// <summary>
    /// Zero is kept as a port. A missing value, text, -1 and 70000 (ports end at 65535) fall back
    /// to 47631.
    /// </summary>
    [Theory]
    [InlineData(null, 47631)]
    [InlineData("0", 0)]
    [InlineData("51000", 51000)]
    [InlineData("70000", 47631)]
    [InlineData("-1", 47631)]
    [InlineData("port", 47631)]
    public void Store_port_comes_from_the_environment_when_it_names_one(string? value, int port)
    {
        var env = new Dictionary<string, string?> { [EngineEnvironment.ObjectStorePortVariable] = value };
        // The lookup reads this dictionary and gives null for other names, so the machine's own
        // variables play no part.
        Assert.Equal(port, EngineEnvironment.Read("/data/zg", k => env.GetValueOrDefault(k)).ObjectStorePort);
    }
}
