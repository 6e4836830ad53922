using System.IO.Compression;
using System.Text;

namespace LocalEngine.World.Bots;

/// <summary>
/// A block's start state, calculated block and game message as the world stores them: one Brotli-compressed
/// body (the three UTF-8 texts joined by NUL, which JSON text never holds). JSON of cards and logs packs about
/// tenfold. Made outside the state lock for bots, so their commit has less to do.
/// </summary>
internal sealed record StoredTexts(string Start, string Block, string Message)
{
    private const char Separator = '\0';

    public byte[] Body { get; } = Pack(Start, Block, Message);

    public static StoredTexts Unpack(byte[] body)
    {
        using var input = new BrotliStream(new MemoryStream(body), CompressionMode.Decompress);
        using var reader = new StreamReader(input, Encoding.UTF8);
        var parts = reader.ReadToEnd().Split(Separator);
        if (parts.Length != 3) throw new InvalidDataException($"[StoredTexts] a stored block body holds {parts.Length} texts, not 3");
        return new StoredTexts(parts[0], parts[1], parts[2]);
    }

    private static byte[] Pack(string start, string block, string message)
    {
        var output = new MemoryStream();
        using (var brotli = new BrotliStream(output, CompressionLevel.Optimal))
        using (var writer = new StreamWriter(brotli, new UTF8Encoding(false)))
        {
            writer.Write(start);
            writer.Write(Separator);
            writer.Write(block);
            writer.Write(Separator);
            writer.Write(message);
        }
        return output.ToArray();
    }
}
