using Runtime.Core;
using Runtime.Platform;

namespace Bench;

/// <summary>The benches' portrait window (405×720, unpaced), or a headless host.</summary>
internal static class BenchWindow
{
    /// <summary>The exit code of a windowed bench that found no display.</summary>
    public const int NoDisplay = 3;

    /// <summary>Null, with the reason on stderr, when a window was asked for and no display can show one.</summary>
    public static PlatformHost? Attach(GameLoop loop, bool windowed, bool antialiasing = true)
    {
        try
        {
            return PlatformHost.Attach(loop, new WindowOptions
            {
                Title = "ZibbetGame Bench", Width = 405, Height = 720, Headless = !windowed, TargetFps = 0, Antialiasing = antialiasing,
            });
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
    }
}
