using System.Globalization;
using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Scoring;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.CardTable.Table;

/// <summary>
/// Stands in for the combination display until the game panels exist: one line for the preview or the scoring row.
/// The shown score is kept for the state lines; the own block's score column shows it to the player.
/// </summary>
public sealed class StandInComboDisplay : Component, IComboDisplay
{
    private Combination? _combination;
    private float _multiplier;
    private bool _scoring;
    private float _lastValue;
    private string _lastKind = "";

    public UILabel? ComboLabel { get; set; }

    /// <summary>The line the display shows now (the smoke test reads it from the state dump).</summary>
    public string Line { get; private set; } = "";

    public ulong ShownScore { get; private set; }

    public void ShowPreviewCombo(Combination combination, float multiplier)
    {
        _combination = combination;
        _multiplier = multiplier;
        _scoring = false;
        Refresh();
    }

    public void Reset()
    {
        _combination = null;
        _scoring = false;
        _lastKind = "";
        Refresh();
    }

    public void ShowScoringLog()
    {
        _scoring = true;
        Refresh();
    }

    public void SpawnPermComboUI(Combination combination, float multiplier)
    {
        _combination = combination;
        _multiplier = multiplier;
        Refresh();
    }

    public void SpawnAddValueLabel(float value, ComboValueType type, Vector3 position) => Label("+", value, type);

    public void SpawnMultValueLabel(float value, ComboValueType type, Vector3 position) => Label(type == ComboValueType.Div ? "÷" : "×", value, type);

    public void SpawnAddComboValueLabel(float value, ComboValueType type, Vector3 position) => Label("+", value, type);

    public void ShowScore(ulong score) => ShownScore = score;

    private void Label(string sign, float value, ComboValueType type)
    {
        _lastValue = value;
        _lastKind = sign + (type == ComboValueType.Score ? "" : " mult ");
        Refresh();
    }

    private void Refresh()
    {
        var name = _combination is { } c ? CombinationText(c) : "";
        Line = _combination is null ? "" : _scoring
            ? string.Format(CultureInfo.InvariantCulture, "{0} ×{1}   {2}{3}", name, _multiplier, _lastKind, _lastKind.Length > 0 ? _lastValue : "")
            : string.Format(CultureInfo.InvariantCulture, "{0} ×{1}", name, _multiplier);
        if (ComboLabel != null) ComboLabel.Text = Line;
    }

    /// <summary>"One Pair" for OnePair: the enumeration name with spaces before its inner capitals.</summary>
    public static string CombinationText(Combination combination)
    {
        var raw = combination.ToString();
        var text = new System.Text.StringBuilder();
        foreach (var ch in raw)
        {
            if (char.IsUpper(ch) && text.Length > 0) text.Append(' ');
            text.Append(ch);
        }
        return text.ToString();
    }
}
