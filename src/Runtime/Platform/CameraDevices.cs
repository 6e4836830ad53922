namespace Runtime.Platform;

/// <summary>The video capture devices of the machine (Linux: /dev/video*), by name; empty where there are none.</summary>
public static class CameraDevices
{
    /// <summary>Replaces the device list (tests); null restores it.</summary>
    public static Func<IReadOnlyList<string>>? Override { get; set; }

    public static IReadOnlyList<string> Names
    {
        get
        {
            if (Override is { } fake) return fake();
            if (!OperatingSystem.IsLinux() || !Directory.Exists("/dev")) return [];
            return Directory.GetFiles("/dev", "video*").Order(StringComparer.Ordinal).ToList();
        }
    }
}
