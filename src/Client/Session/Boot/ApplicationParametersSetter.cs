using System.Globalization;
using Client.Session.Contracts;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Timing;

namespace Client.Session.Boot;

/// <summary>When created: 60 frames per second and the memory image budget of min(system memory MB / 10, 500).</summary>
internal sealed class ApplicationParametersSetter : Component
{
    public const int TargetFrameRate = 60;
    public const int MaxImageBudgetMB = 500;

    /// <summary>The image cache whose budget is set; the media subsystem installs it before the first scene.</summary>
    public static IImageMemoryBudget? ImageBudget { get; set; }

    /// <summary>The device's memory in megabytes; tests replace it.</summary>
    public static Func<long> SystemMemoryMB { get; set; } =
        static () => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    public static int ImageBudgetMB(long systemMemoryMB) => (int)Math.Min(systemMemoryMB / 10, MaxImageBudgetMB);

    protected override void Awake()
    {
        Time.TargetFrameRate = TargetFrameRate;
        var budget = ImageBudgetMB(SystemMemoryMB());
        ImageBudget?.SetMaxCacheSizeMB(budget);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[ApplicationParametersSetter] {0} fps, image budget {1} MB", TargetFrameRate, budget));
    }
}
