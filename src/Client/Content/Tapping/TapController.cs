/*
 * Runs one timed tapping round on a document and reports how many taps it got. Start finds and
 * styles the elements, so it has to come before Init, which opens the tap area and starts the Run
 * routine. Run steps through the count-in, the countdown and the result by waiting between label
 * changes, while pointer events reach OnTap on the side and raise taps. IsCounting is the gate
 * between the two. Reset closes the round and clears the count, so the caller gets the number
 * through its callback.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Client.Content.Art;
using Client.Presentation.Animation;
using Client.Presentation.Widgets;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Timing;
using Runtime.UIDocuments;
using Color = Runtime.Rendering.Color;
using Runtime.Tasks;

namespace Client.Content.Tapping;

/// <summary>
/// The tap-to-mint count: a coin grows in, "READY", "STEADY" and "GO!" count in, then the player has 16 seconds (15 …
/// 0) to tap "Tapper" as often as possible; each tap throws a coin particle from the finger. The count is shown, a
/// burst plays and the caller is handed the number of taps, which becomes the amount of the mint. At most one tap
/// counts per frame. Main thread only; the run is a routine of this component.
/// </summary>
internal sealed class TapController : Component
{
    /// <summary>
    /// The length of a coin's starting velocity, whatever direction OnTap draws.
    /// </summary>
    public const float ParticleSpeed = 20f;
    public static readonly Color ResultColor = new(0.77f, 1f, 0f, 1f);

    public UIDocument? document { get; set; }

    public int taps { get; private set; }
    private ParticleElement? coinParticles;
    private ParticleElement? burstParticles;
    private VisualElement? coin;
    private VisualElement? tapper;
    private Label? label;
    private VisualElement? zibbetImage;
    private RadialProgress? radialProgress;
    /// <summary>
    /// Holds the frame number of the last counted tap, not a time; -1 matches no frame, so the
    /// first tap counts.
    /// </summary>
    private float lastEmitTime = -1f;
    /// <summary>
    /// The fixed seed makes the particle directions repeat from run to run; Seed replaces the
    /// generator to start another sequence.
    /// </summary>
    private Random _random = new(7);

    /// <summary>The words and numbers the label shows.</summary>
    public string LabelText => label?.Text ?? "";

    /// <summary>Whether a run is under way (from <see cref="Init"/> to its reset).</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Whether taps count now (from "GO!" to the end of the countdown).</summary>
    public bool IsCounting { get; private set; }

    public int Seed
    {
        set => _random = new Random(value);
    }

    internal Label? Label => label;
    internal VisualElement? Tapper => tapper;
    internal ParticleElement? CoinParticles => coinParticles;

    protected override void Start()
    {
        var root = document?.RootVisualElement;
        // Without a document the element fields stay null, and the later steps skip what is
        // missing.
        if (root == null) return;
        coinParticles = root.Q<ParticleElement>("CoinParticles");
        burstParticles = root.Q<ParticleElement>("BurstParticles");
        coin = root.Q("Coin");
        tapper = root.Q("Tapper");
        label = root.Q<Label>();
        zibbetImage = root.Q("ZibbetImage");
        radialProgress = root.Q<RadialProgress>("RadialProgress");
        if (tapper == null) Log.Warning("Tapper or ParticleImage not found!");
        if (coinParticles == null) Log.Error("CoinParticles is not initialized!");
        if (burstParticles == null) Log.Error("BurstParticles is not initialized!");
        if (coinParticles != null)
        {
            coinParticles.Texture = ContentArt.CoinParticle;
            coinParticles.StartSize = 22f;
            coinParticles.StartLifetime = 0.7f;
            // Negative y pulls the coins down, because OnTap places particles with y pointing up.
            coinParticles.Gravity = new Vector2(0f, -30f);
        }
        if (burstParticles != null)
        {
            burstParticles.Texture = ContentArt.Spark;
            burstParticles.StartColor = ResultColor;
            burstParticles.StartSize = 16f;
            burstParticles.StartLifetime = 0.9f;
            burstParticles.MinSpeed = 18f;
            burstParticles.MaxSpeed = 42f;
            burstParticles.Gravity = new Vector2(0f, -25f);
        }
        if (radialProgress != null)
        {
            radialProgress.SetSize(220, 220);
            radialProgress.SetStrokeWidth(12);
            radialProgress.SetColor(RadialCircle.colorDefault);
        }
        if (zibbetImage != null) zibbetImage.Style.BackgroundImage = ContentArt.Get(ContentArt.CoinPath);
        tapper?.RegisterCallback<PointerDownEvent>(OnTapEvent);
        // The area ignores the pointer between runs; Init opens it and Reset closes it again. An
        // Init before this line would have its setting overwritten.
        if (tapper != null) tapper.PickingMode = PickingMode.Ignore;
    }

    /// <summary>Starts a run; <paramref name="onFinished"/> gets the number of taps (possibly 0) once, at its end.</summary>
    public void Init(Func<int, Task> onFinished)
    {
        // The area takes the pointer from the count-in on, but OnTapEvent drops those taps until
        // IsCounting is set.
        if (tapper != null) tapper.PickingMode = PickingMode.Position;
        radialProgress?.SetProgress(0, 0);
        if (label != null) label.Text = "READY";
        taps = 0;
        IsRunning = true;
        StartRoutine(Run(onFinished));
    }

    private IEnumerator Run(Func<int, Task> onFinished)
    {
        // Yielding the inner routine holds the count-in back until the coin has grown in.
        yield return ShowCoin();
        radialProgress?.SetProgress(1, 1.5f);
        SetLabel("READY");
        yield return null;
        yield return Wait.Seconds(1f);
        SetLabel("STEADY");
        yield return null;
        yield return Wait.Seconds(1f);
        // This size also serves the countdown numbers, until the result sets its own.
        if (label != null) label.Style.FontSize = 32;
        SetLabel("GO!");
        yield return null;
        yield return Wait.Seconds(0.5f);
        radialProgress?.SetActiveColor();
        if (zibbetImage != null)
        {
            zibbetImage.Style.Opacity = 1;
            zibbetImage.Style.BackgroundColor = new Color(0, 0, 0, 1);
        }
        IsCounting = true;
        // Sixteen passes of one second: the ring goes from 15 / 15 = 1 down to 0, and taps still
        // count during the second that shows 0.
        for (var c = 15; c >= 0; c--)
        {
            SetLabel(c.ToString(CultureInfo.InvariantCulture));
            radialProgress?.SetProgress(c / 15f, 0.3f);
            yield return Wait.Seconds(1f);
        }
        // Closed before taps is read, so the number shown and the number handed over 1.5 seconds
        // later are the same.
        IsCounting = false;
        if (label != null)
        {
            // 99 taps are shown at 36 and 100 at 28, where a third digit needs room.
            // ResultFontSize holds the same rule, so change both.
            label.Style.FontSize = taps < 100 ? 36 : 28;
            label.Style.Color = ResultColor;
        }
        SetLabel(taps.ToString(CultureInfo.InvariantCulture));
        yield return null;
        yield return Wait.Seconds(1.5f);
        BurstParticlesPlay();
        // The number is passed before Reset sets taps to 0. The task is not awaited, so the coin
        // shrinks away while the caller is still working.
        onFinished(taps).Forget("[TapController] onFinished");
        yield return HideCoin();
        Reset();
    }

    private void SetLabel(string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>The font size the result of <paramref name="count"/> taps is shown at.</summary>
    public static int ResultFontSize(int count) => count < 100 ? 36 : 28;

    private void OnTapEvent(PointerDownEvent e)
    {
        if (IsCounting) OnTap(e);
    }

    private void OnTap(PointerDownEvent e)
    {
        var frame = (float)Time.FrameCount;
        // Frame numbers are whole, so the difference is 0 within a frame and at least 1 otherwise.
        // Two fingers landing in one frame count as one tap.
        if (MathF.Abs(frame - lastEmitTime) < 1e-3f) return;
        taps += 1;
        lastEmitTime = frame;
        e.StopPropagation();
        // The tap is already counted here, so a missing particle system costs the effect and not
        // the score.
        if (coinParticles is not { HasParticleSystem: true } particles) return;
        var local = e.Position - particles.WorldBound.Position;
        var w = particles.Layout.Width;
        var h = particles.Layout.Height;
        var ppu = particles.PixelsPerUnit;
        // Moves the origin from the top left corner to the centre, turns y upwards and converts
        // pixels to particle units. In a 400 by 200 element at 10 pixels per unit, a finger at
        // (300, 50) gives (10, 5).
        var position = new Vector3((local.X - w / 2f) / ppu, (h / 2f - local.Y) / ppu, 0f);
        var a = (float)(_random.NextDouble() * Math.PI * 2);
        particles.Emit(position, new Vector3(ParticleSpeed * MathF.Cos(a), ParticleSpeed * MathF.Sin(a), 0f));
    }

    private IEnumerator ShowCoin()
    {
        if (coin == null) yield break;
        // The starting values are set before the animation, so the coin is not seen at full size
        // first. Without a coin the count-in begins at once.
        coin.Style.Opacity = 0;
        coin.Style.Scale = new Vector3(0.5f, 0.5f, 1f);
        yield return UIAnimatorRunner.Run(UIAnimator.AnimateMultiple(CoinTracks(coin, 0f, 1f, 0.5f, 1f), 0.4f, EaseInOutCubic));
    }

    private IEnumerator HideCoin()
    {
        if (coin == null) yield break;
        coin.Style.Opacity = 1;
        coin.Style.Scale = Vector3.One;
        yield return UIAnimatorRunner.Run(UIAnimator.AnimateMultiple(CoinTracks(coin, 1f, 0f, 1f, 0.5f), 0.25f,
            static t => UIAnimator.CubicBezier(t, 0.42f, 0f, 1f, 1f, 5)));
    }

    /// <summary>
    /// Both tracks run on the same eased t, so fade and size stay together; halfway from 0.5 to 1
    /// the scale is 0.75.
    /// </summary>
    private static UIAnimator.IStyleAnimation[] CoinTracks(VisualElement coin, float fromOpacity, float toOpacity, float fromScale, float toScale) =>
    [
        new UIAnimator.StyleAnimation<float>
        {
            Setter = v => coin.Style.Opacity = v, From = fromOpacity, To = toOpacity, LerpFunc = static (a, b, t) => a + (b - a) * t,
        },
        new UIAnimator.StyleAnimation<float>
        {
            Setter = v => coin.Style.Scale = new Vector3(v, v, 1f), From = fromScale, To = toScale, LerpFunc = static (a, b, t) => a + (b - a) * t,
        },
    ];

    /// <summary>
    /// The halves mirror each other and meet at 0.5: t = 0.25 gives 0.0625 and t = 0.75 gives
    /// 0.9375.
    /// </summary>
    private static float EaseInOutCubic(float t) => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;

    private void BurstParticlesPlay()
    {
        if (burstParticles is { HasParticleSystem: true } burst) burst.Play();
    }

    /// <summary>
    /// Runs after HideCoin, so the result stays readable while the coin fades. It restores the
    /// label's idle look for the next Init.
    /// </summary>
    private void Reset()
    {
        IsCounting = false;
        IsRunning = false;
        if (tapper != null) tapper.PickingMode = PickingMode.Ignore;
        if (label != null)
        {
            label.Text = "";
            label.Style.Color = Color.White;
            label.Style.FontSize = 16;
        }
        taps = 0;
        radialProgress?.SetColor(RadialCircle.colorDefault);
    }
}
