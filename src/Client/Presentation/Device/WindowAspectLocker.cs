using System.Globalization;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;

namespace Client.Presentation.Device;

/// <summary>
/// The aspect the desktop window keeps while the player resizes it, for the whole run: the resize zones ask it
/// for the target and whether the lock is on. A later copy destroys its own object.
/// </summary>
public sealed class WindowAspectLocker : Singleton<WindowAspectLocker>
{
    public bool lockUserResizeAspect = true;
    public bool initFromCurrentClientOnStart = true;
    public double targetAspect = -1;
    public bool _aspectInitialized;

    protected override SingletonScope Scope => SingletonScope.Persistent;

    public bool IsAspectLockActive => lockUserResizeAspect && _aspectInitialized && targetAspect > 0;

    protected override void Start()
    {
        if (initFromCurrentClientOnStart && targetAspect <= 0)
        {
            var width = Math.Max(1, AppWindow.Width);
            var height = Math.Max(1, AppWindow.Height);
            targetAspect = (double)width / height;
            _aspectInitialized = true;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[WindowAspectLocker] Init from Screen: {0}x{1}, aspect={2:0.0000}", width, height, targetAspect));
        }
        else if (targetAspect > 0)
        {
            _aspectInitialized = true;
        }
    }

    public void SetAspectLockEnabled(bool enabled) => lockUserResizeAspect = enabled;

    public void SetTargetAspect(double width, double height)
    {
        width = Math.Max(width, 0.000001);
        height = Math.Max(height, 0.000001);
        if (!(width / height > 0)) return;
        _aspectInitialized = true;
        targetAspect = width / height;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[WindowAspectLocker] SetTargetAspect: {0}x{1} => {2:0.0000}", width, height, targetAspect));
    }

    public void SetTargetAspectFromClient(int clientW, int clientH) =>
        SetTargetAspect(clientW < 2 ? 1 : clientW, clientH < 2 ? 1 : clientH);

    /// <summary>The size reduced to its smallest whole ratio; each side counts as at least 1.</summary>
    public static (int X, int Y) GetAspect((int X, int Y) size)
    {
        var w = Math.Max(1, size.X);
        var h = Math.Max(1, size.Y);
        var g = GCD(w, h);
        return (w / g, h / g);
    }

    /// <summary>Euclid on the absolute values; at least 1, so it always divides safely.</summary>
    public static int GCD(int a, int b)
    {
        a = Math.Abs(a);
        b = Math.Abs(b);
        while (b != 0) (a, b) = (b, a % b);
        return Math.Max(1, a);
    }
}
