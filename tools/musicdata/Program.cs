using Client.ProceduralMusic.Authoring;
using Runtime.Audio;

// Writes the music scenes' authored data (MIDI riffs, their stored sequences, the loop presets) into resources/.
// Usage: dotnet run --project tools/musicdata [-- --check]; --check only reports files that differ and exits 1.
string root = Directory.GetCurrentDirectory();
while (!File.Exists(Path.Combine(root, "ZibbetGame.slnx")))
    root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("[musicdata] run inside the repository");
string resources = Path.Combine(root, "resources");
bool check = args.Contains("--check");
var files = MusicData.Build(path => AudioClip.Load(Path.Combine(resources, path), 48000).Length);
int differing = 0;
foreach (var (path, bytes) in files)
{
    string full = Path.Combine(resources, path);
    bool same = File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes);
    if (same) continue;
    differing++;
    if (check)
    {
        Console.WriteLine($"[musicdata] differs: {path}");
        continue;
    }
    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
    File.WriteAllBytes(full, bytes);
    Console.WriteLine($"[musicdata] wrote {path} ({bytes.Length} bytes)");
}
Console.WriteLine($"[musicdata] {files.Count} files, {differing} {(check ? "differ" : "written")}");
return check && differing > 0 ? 1 : 0;
