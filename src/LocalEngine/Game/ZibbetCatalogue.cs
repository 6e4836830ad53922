/*
 * Indexes the prototypes by id and derives the list and total weight for a weighted draw. The
 * constructor computes everything once, and Default runs it on the embedded JSON at first access.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace LocalEngine.Game;

/// <summary>The zibbet prototypes, read once from the embedded data file.</summary>
public sealed class ZibbetCatalogue
{
    private readonly Dictionary<uint, ZibbetPrototype> _byId;

    public ZibbetCatalogue(IEnumerable<ZibbetPrototype> prototypes)
    {
        _byId = [];
        // A repeated id stops construction rather than letting one entry silently replace another.
        foreach (var p in prototypes)
            if (!_byId.TryAdd(p.ProtoId, p))
                throw new InvalidOperationException($"[ZibbetCatalogue] prototype {p.ProtoId} listed twice");
        // Sorting by id makes the order independent of the data file's; Offerable inherits it.
        All = [.. _byId.Values.OrderBy(p => p.ProtoId)];
        Offerable = [.. All.Where(p => p.ShopWeight > 0)];
        // Weights 3, 0 and 2 leave two offerable entries and a total of 5.
        TotalWeight = Offerable.Sum(p => p.ShopWeight);
    }

    public IReadOnlyList<ZibbetPrototype> All { get; }
    public IReadOnlyList<ZibbetPrototype> Offerable { get; }
    public int TotalWeight { get; }

    /// <summary>
    /// On false, prototype is null despite its non-nullable type, so check the result first.
    /// </summary>
    public bool TryGet(uint protoId, out ZibbetPrototype prototype) => _byId.TryGetValue(protoId, out prototype!);

    public ZibbetPrototype Get(uint protoId) => _byId.TryGetValue(protoId, out var p)
        ? p
        : throw new Core.EngineError($"unknown zibbet prototype {protoId}");

    /// <summary>
    /// Lazy runs the loader once even under concurrent access, and caches a loader exception,
    /// rethrowing it on later reads.
    /// </summary>
    private static readonly Lazy<ZibbetCatalogue> Embedded = new(LoadEmbedded);

    /// <summary>The catalogue shipped with the engine.</summary>
    public static ZibbetCatalogue Default => Embedded.Value;

    private static ZibbetCatalogue LoadEmbedded()
    {
        using var stream = typeof(ZibbetCatalogue).Assembly.GetManifestResourceStream("LocalEngine.Game.Data.zibbets.json")
            ?? throw new InvalidOperationException("[ZibbetCatalogue] embedded resource LocalEngine.Game.Data.zibbets.json missing");
        var file = JsonSerializer.Deserialize<CatalogueFile>(stream, GameJson.Options)
            ?? throw new InvalidOperationException("[ZibbetCatalogue] empty catalogue file");
        return new ZibbetCatalogue(file.Prototypes);
    }

    private sealed class CatalogueFile
    {
        [JsonPropertyName("prototypes")] public List<ZibbetPrototype> Prototypes { get; set; } = [];
    }
}
