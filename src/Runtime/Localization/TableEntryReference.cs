using System.Globalization;

namespace Runtime.Localization;

/// <summary>
/// Names a string-table entry by key name or by numeric id, or nothing. An id entry is stored in the table under
/// the id written in decimal (invariant culture), so tables keyed by numbers ("46") serve id references.
/// </summary>
public readonly record struct TableEntryReference
{
    private TableEntryReference(TableEntryReferenceKind kind, string? name, long id)
    {
        Kind = kind;
        Name = name;
        Id = id;
    }

    /// <summary>How the entry is named.</summary>
    public TableEntryReferenceKind Kind { get; }

    /// <summary>The key name for a name reference, else null.</summary>
    public string? Name { get; }

    /// <summary>The key id for an id reference, else 0.</summary>
    public long Id { get; }

    /// <summary>True for the empty reference.</summary>
    public bool IsEmpty => Kind == TableEntryReferenceKind.Empty;

    /// <summary>The reference that names nothing.</summary>
    public static TableEntryReference Empty => default;

    /// <summary>A reference by key name; null or empty gives <see cref="Empty"/>.</summary>
    public static TableEntryReference FromName(string? name)
        => string.IsNullOrEmpty(name) ? default : new(TableEntryReferenceKind.Name, name, 0);

    /// <summary>A reference by key id.</summary>
    public static TableEntryReference FromId(long id) => new(TableEntryReferenceKind.Id, null, id);

    /// <summary>The key the entry is stored under in a table; null for the empty reference.</summary>
    public string? Key => Kind switch
    {
        TableEntryReferenceKind.Name => Name,
        TableEntryReferenceKind.Id => Id.ToString(CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>Key names convert implicitly.</summary>
    public static implicit operator TableEntryReference(string? name) => FromName(name);

    /// <summary>Key ids convert implicitly.</summary>
    public static implicit operator TableEntryReference(long id) => FromId(id);

    /// <inheritdoc/>
    public override string ToString() => Kind switch
    {
        TableEntryReferenceKind.Name => $"Key({Name})",
        TableEntryReferenceKind.Id => $"Id({Id})",
        _ => "Empty",
    };
}
