using System.Globalization;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.GamePanels.PanelKit;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Client.Session.Shared;
using Runtime.Core;

namespace Client.GamePanels.RunInfo;

/// <summary>
/// Run information of one view: a row per combination with the player's permanent multiplier for it, read from
/// the backend at every block start, the rows attacks have chained, and the sliding panel that each open or close
/// request toggles.
/// </summary>
public sealed class SessionInfoController : Component
{
    public const uint RecordingAttackZibbet = 131;

    public BlockSessionContext? _sessionContext;
    public SlidingPanel? _panel;
    public Func<SceneObject, RunInfoComboUISection>? runInfoComboUISectionPrefab;
    internal ButtonVisual? _buttonVisual;
    public SceneObject? _sectionsHolder;
    public List<Combination> _secretsCombinations = [];
    public List<Combination> _chainedCombinations = [];
    private readonly Dictionary<Combination, RunInfoComboUISection> _sections = new();

    /// <summary>The permanent multipliers by combination; the backend's synchronous answer.</summary>
    public Func<Dictionary<Combination, float>> PermanentCombos { get; set; } = ZibbetGame.GetPermanentCombos;

    /// <summary>The open button shows its effect look (chained combinations exist).</summary>
    public bool ButtonInEffect { get; private set; }

    public IReadOnlyDictionary<Combination, RunInfoComboUISection> Sections => _sections;

    public bool Opened => _panel?.Opened == true;

    private IRunInfoAttackPresentation? Attacks => _sessionContext?.MultiplayerEventsVisual as IRunInfoAttackPresentation;

    protected override void Start()
    {
        foreach (var combination in RowOrder(_secretsCombinations))
        {
            if (_sectionsHolder is not { } holder || runInfoComboUISectionPrefab is not { } prefab) break;
            var row = prefab(holder);
            row.SetContext(_sessionContext);
            row.InitSection(combination, MultiplierText(1f), _chainedCombinations.Contains(combination));
            _sections[combination] = row;
        }
        if (Attacks is { } attacks) attacks.SessionInfoController = this;
        if (_sessionContext is not { } context) return;
        var ui = context.LocalUIEvents;
        Subscribe(ToggleState, h => ui.OnSessionInfoOpenClicked += h, h => ui.OnSessionInfoOpenClicked -= h);
        Subscribe(ToggleState, h => ui.OnSessionInfoCloseClicked += h, h => ui.OnSessionInfoCloseClicked -= h);
        var hub = context.LocalGameEvents;
        Subscribe<Action<GameData>>(OnBlockStarted, h => hub.OnBlockStarted += h, h => hub.OnBlockStarted -= h);
        Subscribe<Action<CalculatedBlock>>(OnBlockFinalized, h => hub.OnBlockFinalized += h, h => hub.OnBlockFinalized -= h);
    }

    /// <summary>Every combination but the secret ones and None, highest first, then the secret ones in their order.</summary>
    public static IEnumerable<Combination> RowOrder(IReadOnlyList<Combination> secrets) =>
        Enum.GetValues<Combination>().Where(c => c != Combination.None && !secrets.Contains(c)).OrderByDescending(c => (int)c)
            .Concat(secrets.Where(c => c != Combination.None));

    /// <summary>"x1", "x2", "x1.5": whole multipliers as integers, others in the culture's general format.</summary>
    public static string MultiplierText(float multiplier) =>
        "x" + (multiplier == MathF.Truncate(multiplier)
            ? multiplier.ToString("F0", CultureInfo.InvariantCulture)
            : multiplier.ToString("G7", CultureInfo.CurrentCulture));

    public void ShowCombos(bool isMainCombos)
    {
        foreach (var row in _sections.Values) row.SceneObject.SetActive(false);
        foreach (var (combination, row) in _sections)
            if (_secretsCombinations.Contains(combination) != isMainCombos) row.SceneObject.SetActive(true);
    }

    /// <summary>Raised with the new state each time a request toggles the panel.</summary>
    public event Action<bool>? OnToggled;

    public void ToggleState() => PanelToggle.Toggle(_panel, OnToggled);

    public void SetChainedCombo(List<Combination> chainedCombinations)
    {
        _chainedCombinations = chainedCombinations;
        ButtonInEffect = chainedCombinations.Count > 0;
        if (ButtonInEffect) _buttonVisual?.ToEffect();
        else _buttonVisual?.ToDefault();
        UpdateCombinationsInfo();
    }

    /// <summary>Every row from the backend's multipliers; a failed read leaves every row as it was.</summary>
    public void UpdateCombinationsInfo()
    {
        Dictionary<Combination, float> multipliers;
        try
        {
            multipliers = PermanentCombos();
        }
        catch (Exception e)
        {
            e.LogDetailed(this);
            return;
        }
        foreach (var combination in Enum.GetValues<Combination>())
        {
            if (combination == Combination.None || !_sections.TryGetValue(combination, out var row)) continue;
            var multiplier = multipliers.TryGetValue(combination, out var m) ? m : 1f;
            row.InitSection(combination, MultiplierText(multiplier), _chainedCombinations.Contains(combination));
        }
    }

    private void OnBlockStarted(GameData data) => SetChainedCombo(Attacks?.GetAffectedCombo(RecordingAttackZibbet) ?? []);

    private void OnBlockFinalized(CalculatedBlock block)
    {
        if (_sessionContext?.MultiplayerEventsVisual?.ZibbetApplied(RecordingAttackZibbet, out _) != true || Attacks is not { } attacks) return;
        var recorded = attacks.GetAffectedCombo(RecordingAttackZibbet);
        if (!recorded.Contains(block.combination)) recorded.Add(block.combination);
        attacks.SetAffectedCombo(recorded, RecordingAttackZibbet);
    }
}
