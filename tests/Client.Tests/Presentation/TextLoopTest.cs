/*
 * Wraps each test in its own loop, folder and localisation. xUnit builds a new instance for every
 * test case, so the constructor runs before each one and Dispose after it. GameLocalization is
 * reached statically, so it has to be reset or the next test would see this one's service.
 */
using Client.Presentation.Localization;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Storage;
using Runtime.Timing;

namespace Client.Tests.Presentation;

/// <summary>Base of the text and locale tests: a fresh frame loop on a manual clock of 0.1 s frames, a code-only localisation and a scratch preference store.</summary>
public abstract class TextLoopTest : IDisposable
{
    protected TextLoopTest()
    {
        Clock = new ManualFrameClock(0.1);
        Loop = new GameLoop(Clock);
        // The random name keeps saved preferences from leaking between tests.
        Folder = Path.Combine(Path.GetTempPath(), "zibbet-presentation-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Localization = new LocalizationService(null, [new Locale("en", "English"), new Locale("ar", "العربية", true), new Locale("fa", "فارسی", true)]);
        Preferences = new KeyValueStore(Path.Combine(Folder, "preferences.json")) { AutoFlush = true };
        GameLocalization.Use(Localization, Preferences);
    }

    protected ManualFrameClock Clock { get; }
    protected GameLoop Loop { get; }
    protected string Folder { get; }
    protected LocalizationService Localization { get; }
    protected KeyValueStore Preferences { get; }

    public virtual void Dispose()
    {
        Loop.Dispose();
        // The store is closed before its folder is deleted. A folder that is still in use is left
        // behind without failing the test.
        Preferences.Dispose();
        GameLocalization.Reset();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
