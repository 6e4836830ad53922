using System.Collections;
using Client.Backend.Records;
using Client.CardTable.Visuals;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Tasks;

namespace Client.DevTools.MediaTests;

/// <summary>Dresses a zibbet card with a media id drawn from a list, some seconds after the scene starts, and again at each tick of <see cref="InitializeVisuals"/>.</summary>
public sealed class VisualsTest : Component
{
    public List<string> _mediaIDList = [];
    public bool _logSelectedId = true;
    public string _selectedMediaID = "";
    public bool InitializeVisuals;
    public CardVisuals? _visuals;
    public float _delay = 7f;

    /// <summary>The engine's shared generator unless replaced (tests).</summary>
    internal Random Random { get; set; } = Random.Shared;

    /// <summary>The last zibbet record the card was dressed with.</summary>
    public Zibbet? LastDressed { get; private set; }

    protected override void Start() => StartRoutine(Begin());

    private IEnumerator Begin()
    {
        _visuals ??= GetComponent<CardVisuals>();
        SelectRandomMediaId();
        yield return Wait.Seconds(_delay);
        InitializeVisuals = true;
    }

    protected override void Update()
    {
        if (!InitializeVisuals) return;
        InitializeVisuals = false;
        LastDressed = new Zibbet { fileS3Id = _selectedMediaID, category = ZibbetCategory.Deck, consumable = 0 };
        if (_visuals != null) _visuals.InitVisuals(LastDressed).Forget("[VisualsTest] InitVisuals");
    }

    public void SelectRandomMediaId()
    {
        if (_mediaIDList.Count == 0)
        {
            Log.Warning("VisualsTest: No media IDs provided in the list!");
            return;
        }
        _selectedMediaID = _mediaIDList[Random.Next(0, _mediaIDList.Count)];
        if (_logSelectedId) Log.Info($"VisualsTest: Selected media ID '{_selectedMediaID}' from {_mediaIDList.Count} options");
    }
}
