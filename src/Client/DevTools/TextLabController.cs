/*
 * Puts localized text through labels, a typewriter and a tooltip, and reports which characters the
 * default font lacks. Start subscribes to the localization service and fills everything once;
 * Update counts frames from there, requests the two locale switches and shows score plates. A
 * switch reaches the texts through the service's LocaleChanged event, which leads back into Apply.
 * Apply rewrites the texts first and logs glyphs last, because the log reads the labels' new
 * contents.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Client.Backend.Records;
using Client.Presentation.Localization;
using Client.Presentation.Scores;
using Client.Presentation.Text;
using Client.Presentation.Tooltips;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Logging;
using Runtime.RichText;
using Runtime.Text;
using Runtime.Timing;

namespace Client.DevTools;

/// <summary>
/// Drives the text lab on a frame schedule: the tooltip opens, score plates punch in turn, the typewriter types,
/// and the locale goes en → ar → fa; after each switch it logs the shaped labels' codepoints and any that the font
/// atlas lacks.
/// </summary>
internal sealed class TextLabController : Component
{
    public const string Table = "UI";
    public const int ArabicFrame = 70;
    public const int PersianFrame = 140;

    public RichTextLabel? Title, Label, LocaleLabel, Typewriter;
    public Transform? TooltipAnchor;
    public Vector3[] ScoreSpots = [];

    private static readonly ScoreInfo[] Plates =
    [
        new(30, ScorePlateType.Score),
        new(2.5, ScorePlateType.Mult),
        new(3, ScorePlateType.Reward),
    ];

    private int _startFrame = -1;
    private int _plate;
    private TooltipLease? _tooltip;
    private LocalizationService Localization => GameLocalization.Service;

    protected override void Start()
    {
        _startFrame = Time.FrameCount;
        // Kept in a local so that both lambdas use the same service object: the property reads
        // GameLocalization.Service anew on each access, and removal must reach the object that got
        // the handler.
        var localization = Localization;
        Subscribe<Action<Locale>>(OnLocaleChanged, h => localization.LocaleChanged += h, h => localization.LocaleChanged -= h);
        var typer = GetComponent<TextTyper>();
        if (typer is not null && Typewriter is not null)
        {
            // A placeholder until Apply, at the end of Start, gives the typer the translated text
            // for this label.
            Typewriter.Text = "…";
            typer.AddText(Typewriter);
        }
        Apply();
    }

    protected override void Update()
    {
        int frame = Time.FrameCount - _startFrame;
        // Tested for equality, so the request belongs to that one frame; if the controller is
        // missing then, the switch is skipped and not retried.
        if (frame == ArabicFrame) LocalizationController.Instance?.SelectLocalization("ar");
        if (frame == PersianFrame) LocalizationController.Instance?.SelectLocalization("fa");
        // True at frames 5, 25, 45 and so on. The length test also keeps the modulo below from
        // dividing by zero. _plate advances only when a plate is shown and wraps separately over
        // both arrays: with two spots the fourth plate is Score 30 again, but at the second spot.
        if (frame % 20 == 5 && ScorePool.Instance is { } scores && ScoreSpots.Length > 0)
        {
            var info = Plates[_plate % Plates.Length];
            scores.ShowScore(ScoreSpots[_plate % ScoreSpots.Length], new ScoreInfo { Value = info.Value, Type = info.Type });
            _plate++;
        }
    }

    private void OnLocaleChanged(Locale _) => Apply();

    private void Apply()
    {
        string code = Localization.SelectedLocale.Code;
        SetShaped(Title, "textlab_title");
        SetShaped(Label, "textlab_label");
        SetShaped(LocaleLabel, "textlab_locale");
        if (GetComponent<TextTyper>() is { } typer && Typewriter is not null)
        {
            typer.UpdateOriginalTexts(Typewriter, Shaped("textlab_typewriter"));
            typer.TypeAll();
        }
        ShowTooltip();
        LogGlyphs(code);
    }

    private void ShowTooltip()
    {
        if (TooltipPool.Instance is not { } pool || TooltipAnchor is null) return;
        // Gives back the lease of the previous tooltip before taking a new one; on the first call
        // the field is still null.
        pool.HideTooltip(_tooltip);
        var tooltips = TooltipsLocalize.CreateDefault(Localization);
        var info = new TooltipInfo
        {
            TooltipCategory = TooltipCategory.Zibbet,
            Description = Localization.GetString(Table, TableEntryReference.FromName("textlab_tooltip")),
            ZibbetVariant = ZibbetVariant.Tesmora,
            ZibbetVariantLocalize = CustomUtils.GetFormattedString(tooltips.GetLocalize(ZibbetVariant.Tesmora)),
            EntropyEffect = CustomUtils.GetFormattedString(tooltips.GetLocalize(EntropyEffect.Mutation)),
            IsConsumable = true,
        };
        _tooltip = pool.ShowTooltip(TooltipAnchor, info, null, Vector3.Zero);
        Log.Info($"[TextLab] Tooltip description: {_tooltip.View._zibbetDescription?.Text}");
    }

    private string Shaped(string key) => CustomUtils.GetFormattedString(Localization.GetString(Table, TableEntryReference.FromName(key)));

    private void SetShaped(RichTextLabel? label, string key)
    {
        if (label is not null) label.Text = Shaped(key);
    }

    private void LogGlyphs(string code)
    {
        var metrics = RichTextLabel.MetricsFor(FontLibrary.Default);
        var shown = new StringBuilder();
        var missing = new List<string>();
        foreach (var label in new[] { Title, Label, LocaleLabel })
        {
            if (label is null) continue;
            foreach (var rune in RichText.StripTags(label.Text).EnumerateRunes())
            {
                if (Rune.IsWhiteSpace(rune)) continue;
                // Pads to at least four digits: 0x627 becomes 0627, while a rune above FFFF keeps
                // its five or six.
                string hex = rune.Value.ToString("X4", CultureInfo.InvariantCulture);
                shown.Append(hex).Append(' ');
                // A negative index marks a missing glyph. Without an atlas nothing is tested and
                // the list stays empty, so "none" in the log means something only together with
                // atlas=yes.
                if (metrics.HasAtlas && metrics.GlyphIndex(rune.Value) < 0 && !missing.Contains(hex)) missing.Add(hex);
            }
        }
        Log.Info($"[TextLab] Locale {code} atlas={(metrics.HasAtlas ? "yes" : "no")} codepoints: {shown.ToString().TrimEnd()}");
        Log.Info($"[TextLab] Locale {code} missing glyphs: {(missing.Count == 0 ? "none" : string.Join(' ', missing))}");
    }
}
