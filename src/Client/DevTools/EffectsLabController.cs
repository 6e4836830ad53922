using Client.GamePanels.Coins;
using Client.GamePanels.Shake;
using Client.Presentation.Widgets;
using Runtime.Core;
using Runtime.RichText;
using Runtime.Timing;

namespace Client.DevTools;

/// <summary>
/// The effects lab's timeline (seconds of game time): 0.3 coins along arcs to the balance; 2.8 the burst blown into
/// the balance, the balance counting up per coin; the desks open at 1.2 and close at 4.6; 5.5 a camera shake per named profile, one after another.
/// </summary>
public sealed class EffectsLabController : Component
{
    private readonly LabTimeline _timeline = new();
    private long _balance;

    public CameraShake? Shake;
    public ShellParticlesEmitter? Emitter;
    public CoinsParticlesManage? Burst;
    public Transform? Reward;
    public RichTextLabel? Status;
    public RichTextLabel? BalanceText;
    public SlidingPanel[] Desks = [];

    protected override void Awake()
    {
        _timeline.Add(0.3f, "Coins fly along arcs to the balance", () => Emitter?.Emit(Reward!.Position, 24));
        _timeline.Add(2.8f, "A burst is blown into the balance", () =>
        {
            if (Burst == null) return;
            Burst.OnParticleCollisionAction += () => SetBalance(_balance + 50);
            StartRoutine(Burst.Play());
        });
        _timeline.Add(1.2f, "Coins fly along arcs to the balance; the desks open", () => { foreach (var d in Desks) d.OpenPanel(); });
        _timeline.Add(4.6f, "A burst is blown into the balance; the desks close", () => { foreach (var d in Desks) d.ClosePanel(); });
        var at = 5.5f;
        foreach (var name in CameraShakeProfiles.RequiredNames)
        {
            var profile = name;
            _timeline.Add(at, "Camera shake \"" + profile + "\"", () => Shake?.Shake(profile));
            at += 1.1f;
        }
    }

    protected override void Update() => _timeline.Run(Time.TimeSinceStart, Status);

    private void SetBalance(long value)
    {
        _balance = value;
        if (BalanceText != null) BalanceText.Text = "BALANCE " + value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
