/*
 * Drives canned hand tests as a loop between two events. StartNextTest advances the index and
 * launches that test through GameTestRunner; when the starting sequence has finished,
 * ProcessTestOnScene selects the test's cards and plays them; the end of the hand's animation
 * calls StartNextTest again. StartAutoTests must run first, because it connects the processing
 * step to the session's scroll events. Both halves share _currentTest, so the index must not move
 * between launching a test and reading its cards.
 */
using System.Reflection;
using Client.CardTable.Cards;
using Client.CardTable.Hand;
using Client.CardTable.Slots;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Diagnostics;
using Runtime.Logging;
using Runtime.Tasks;

namespace Client.DevTools.HandTests;

/// <summary>
/// Plays every canned test of the resource folder through the real hand, one after another: each time the own
/// block's starting sequence has dealt the hand, the test's cards are selected and played; each time the scoring
/// of a hand of the own game ends, the next test is launched. After the last one the run ends.
/// </summary>
public sealed class AutoTests : Singleton<AutoTests>
{
    /// <summary>
    /// Looked up by reflection, so renaming the field in PlayingHandController still compiles but
    /// makes processing stop with a logged error.
    /// </summary>
    public const string HandControllerField = "_handController";

    public List<GameTestConfig> Tests = [];
    public BlockSessionContext? _sessionContext;
    /// <summary>
    /// Minus one means that no test has been launched yet; the first StartNextTest makes it 0.
    /// </summary>
    public int _currentTest = -1;
    public string _folderName = "ZibbetsAutoTests";

    /// <summary>
    /// Also serves as the flag that processing is already connected.
    /// </summary>
    private Subscription? _processing;


    /// <summary>The last processing started (tests await it).</summary>
    internal Task? Processing { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // A duplicate must not subscribe, or one finished hand would advance the index twice.
        if (IsDuplicate) return;
        // A list filled beforehand is kept; the folder is read only when the list is empty.
        if (Tests.Count == 0) Tests = Load(_folderName);
        Subscribe<Action>(StartNextTest, h => GameEvents.OnHandAnimationFinished += h, h => GameEvents.OnHandAnimationFinished -= h);
    }

    protected override void Start()
    {
        Own(DeveloperCommands.Offer(nameof(AutoTests), "Start Auto tests", StartAutoTests));
        Own(DeveloperCommands.Offer(nameof(AutoTests), "Start next test", StartNextTest));
    }

    /// <summary>Every test asset of the folder, in name order.</summary>
    public static List<GameTestConfig> Load(string folder) =>
        Runtime.Resources.Resources.List(folder, ".json")
            .Select(path => GameTestConfig.FromJson(Runtime.Resources.Resources.ReadText(path), Path.GetFileNameWithoutExtension(path)))
            .ToList();

    /// <summary>
    /// Launches nothing itself. With the index still at -1, a dealt hand is left alone, and the
    /// first test starts when a hand finishes or through the "Start next test" command.
    /// </summary>
    public void StartAutoTests()
    {
        if (_sessionContext is not { } context || _processing != null) return;
        var bus = context.ScrollEvents;
        DeveloperOptions.HandsPlayedByHarness = true;
        _processing = Own(Subscription.Of<Action>(ProcessTestOnScene, h => bus.OnStartingAnimationFinished += h, h => bus.OnStartingAnimationFinished -= h));
    }

    /// <summary>
    /// With three tests, the first three calls launch indexes 0, 1 and 2; the fourth reaches 3,
    /// logs the end and switches test mode and harness play off.
    /// </summary>
    public void StartNextTest()
    {
        _currentTest++;
        if (_currentTest >= 0 && _currentTest < Tests.Count)
        {
            // The index has already advanced here, so the next call moves on to the following test
            // rather than retrying this one.
            if (GameTestRunner.Instance is not { } runner)
            {
                Log.Error("[AutoTests] No test runner in the scene: test " + _currentTest + " cannot launch");
                return;
            }
            runner.testConfig = Tests[_currentTest];
            runner.LaunchTest().Forget("[AutoTests] LaunchTest");
            return;
        }
        Log.Warning($"[AutoTests] Test index {_currentTest} is past the last of {Tests.Count} tests");
        Log.Info("End of auto tests");
        GameTestRunner.SetTestMode(false);
        DeveloperOptions.HandsPlayedByHarness = false;
    }

    public void ProcessTestOnScene() => Processing = ProcessAsync();

    /// <summary>
    /// Cancellation ends the task silently and an InvalidOperationException is logged as an error,
    /// so the setup and card checks below report by throwing that type.
    /// </summary>
    private async Task ProcessAsync()
    {
        try
        {
            await FrameTask.DelaySeconds(0.05f, DestroyCancellationToken);
            var hand = SceneObject.FindObjectOfType<PlayingHandController>()
                ?? throw new InvalidOperationException("[AutoTests] No hand controller in the scene");
            var field = typeof(PlayingHandController).GetField(HandControllerField, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
                ?? throw new InvalidOperationException($"[AutoTests] The hand controller has no field \"{HandControllerField}\"");
            var row = field.GetValue(hand) as CardsSlotsController
                ?? throw new InvalidOperationException($"[AutoTests] The hand controller's \"{HandControllerField}\" is not set");
            // Before the first test and after the last there is nothing to play, so the hand stays
            // untouched.
            if (_currentTest < 0 || _currentTest >= Tests.Count) return;
            // The dealt cards fly in one by one; the test selects once they all stand in the row.
            await FrameTask.WaitUntil(() => !hand.IsDealing, DestroyCancellationToken);
            // Read only after dealing has ended, so the lookup works on the complete row.
            var cards = row.GetCards();
            foreach (var id in Tests[_currentTest].testPlayedLayoutIDs)
            {
                var card = cards.Find(c => c.ID == id);
                if (card == null)
                {
                    cards.Select(c => c.ID).Log("CCCARDS");
                    Log.Info("Not found card - " + id);
                    // Throwing skips PlayHand: the test fails without playing a partial selection,
                    // and cards selected earlier in the loop are not deselected here.
                    throw new InvalidOperationException($"[AutoTests] Test '{Tests[_currentTest].name}' ends: card {id} is not in the hand");
                }
                card.Select();
            }
            var result = await hand.PlayHand(null, null, false);
            Log.Info($"[AutoTests] Test '{Tests[_currentTest].name}': {result.Message}");
        }
        catch (OperationCanceledException)
        {
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
        }
    }
}
