/*
 * Checks where InputSystem3D gets its thresholds: from the packaged asset, or from built-in
 * defaults when the resources folder has none. Both the folder and the override are static state,
 * so each test clears the override before reading and Dispose puts both back.
 */
using Client.Presentation.Pointer3D;
using Runtime.Logging;
using Runtime.Resources;

namespace Client.Tests.Presentation.Pointer3D;

public sealed class InputSystem3DTests : IDisposable
{
    /// <summary>
    /// Taken when the test instance is created, before a test can point the folder elsewhere.
    /// </summary>
    private readonly string _resources = AppPaths.ResourcesFolder;

    public void Dispose()
    {
        AppPaths.ResourcesFolder = _resources;
        InputSystem3D.Override(null);
    }

    [Fact]
    public void The_packaged_thresholds_are_the_standard_ones()
    {
        InputSystem3D.Override(null);
        Assert.Equal((0.2f, 0.7f, 10f, false, false),
            (InputSystem3D.ShortClickThreshold, InputSystem3D.LongPressThreshold, InputSystem3D.DragThreshold, InputSystem3D.InteractablesLog, InputSystem3D.LogBeingDragged));
    }

    [Fact]
    public void A_missing_asset_logs_on_every_access_and_answers_the_defaults()
    {
        var empty = Directory.CreateTempSubdirectory("no-resources");
        try
        {
            AppPaths.ResourcesFolder = empty.FullName;
            InputSystem3D.Override(null);
            using var capture = LogCapture.Start();
            Assert.Equal(10f, InputSystem3D.DragThreshold);
            Assert.Equal(0.2f, InputSystem3D.ShortClickThreshold);
            // Two reads give two errors, so a failed load is not remembered. The defaults equal
            // the packaged numbers, so the log, not the value, shows which were used.
            Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "InputSystem3DConfig.asset not found in Resources folder!"));
            // With the folder back, the next read finds the asset without another Override, and
            // the error count stays at two.
            AppPaths.ResourcesFolder = _resources;
            Assert.Equal(0.7f, InputSystem3D.LongPressThreshold);
            Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Error));
        }
        finally
        {
            empty.Delete(recursive: true);
        }
    }
}
