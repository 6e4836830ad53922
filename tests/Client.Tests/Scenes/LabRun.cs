using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Client.Backend.Config;
using Client.Tests.Smoke;

namespace Client.Tests.Scenes;

/// <summary>
/// A developer lab scene driven by a test through the windowed scene fixture: its pictures go to artifacts/<c>name</c>,
/// the pointer waits where the test parks it, and the test waits on the lab's lines and pictures, up to
/// <c>maxFrames</c> each, and reads where the lab says its parts stand.
/// </summary>
internal sealed class LabRun : IDisposable
{
    private readonly int _maxFrames;

    public LabRun(string scene, string name, Vector2 park, int maxFrames)
    {
        _maxFrames = maxFrames;
        Shots = RepoPaths.FreshArtifacts(name);
        LaunchEnvironment.Current = LaunchEnvironment.Current with { LabShotsFolder = Shots };
        try
        {
            App = new SceneFixture(new SceneRunOptions { Scene = scene, Windowed = true, DrawShotsOnly = true });
        }
        catch
        {
            LaunchEnvironment.Current = LaunchEnvironment.Current with { LabShotsFolder = null };
            throw;
        }
        App.MoveTo(park);
    }

    public SceneFixture App { get; }

    /// <summary>The folder the lab's pictures go to.</summary>
    public string Shots { get; }

    public void WaitForLine(string text) => App.Until(() => App.LinesContaining(text) > 0, _maxFrames, $"\"{text}\"");

    public void WaitForFile(string path) =>
        App.Until(() => File.Exists(path) && new FileInfo(path).Length > 0, _maxFrames, "the picture " + path);

    /// <summary>The lab's ready line, then its first picture; the picture's path.</summary>
    public string WaitUntilReady(string readyLine, string readyShot)
    {
        WaitForLine(readyLine);
        var ready = Path.Combine(Shots, readyShot);
        WaitForFile(ready);
        return ready;
    }

    /// <summary>The places the lab logged so far: the pattern's first group names the part, the next two its x and y.</summary>
    public Dictionary<string, (int X, int Y)> Positions(Regex line)
    {
        var positions = new Dictionary<string, (int X, int Y)>();
        foreach (var logged in App.Logs.Lines)
            if (line.Match(logged) is { Success: true } m)
                positions[m.Groups[1].Value] = (int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        return positions;
    }

    public static Vector2 At((int X, int Y) p) => new(p.X, p.Y);

    public void Dispose()
    {
        try
        {
            App.Dispose();
        }
        finally
        {
            LaunchEnvironment.Current = LaunchEnvironment.Current with { LabShotsFolder = null };
        }
    }
}
