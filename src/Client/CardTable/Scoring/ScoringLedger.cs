using System.Globalization;
using Client.Backend.Records;
using Client.Session.Game;
using Runtime.Logging;

namespace Client.CardTable.Scoring;

/// <summary>
/// The running score of a scoring animation (TempScore and TempMult) with its per-step bookkeeping: the
/// intermediate score and the multiplier-run formula of every log step. Every assignment pushes the shown score.
/// </summary>
public sealed class ScoringLedger
{
    private float _tempScore;
    private float _tempMult;
    private readonly List<MultOperationInfo> _run = new();

    /// <summary>Receives the shown score after every assignment of TempScore or TempMult.</summary>
    public Action<ulong>? ShownScorePushed { get; set; }

    /// <summary>One entry per log step; −1 marks a step inside a multiplier run.</summary>
    public List<int> IntermediateScores { get; } = new();

    /// <summary>One entry per log step; a run's formula stands at the index of its last step.</summary>
    public List<MultFormulaInfo> MultFormulas { get; } = new();

    /// <summary>One entry per log step: the multiplier of the combination the step scored, 0 for any other step.</summary>
    public List<float> ComboMultipliers { get; } = new();

    public float TempScore
    {
        get => _tempScore;
        set
        {
            _tempScore = value;
            ShownScorePushed?.Invoke(ShownScore);
        }
    }

    /// <summary>0 means that no temporary multiplier has been set yet.</summary>
    public float TempMult
    {
        get => _tempMult;
        set
        {
            _tempMult = value;
            ShownScorePushed?.Invoke(ShownScore);
        }
    }

    // A 32-bit product, as the backend scores the block: a wider one can land a point off its score.
    private double ShownValue => _tempScore * (_tempMult > 0 ? _tempMult : 1f);

    /// <summary>TempScore × (TempMult or 1), truncated and held to [0, UInt64.MaxValue]; NaN shows as 0.</summary>
    public ulong ShownScore
    {
        get
        {
            var value = Math.Truncate(ShownValue);
            if (double.IsNaN(value) || value <= 0) return 0;
            return value >= ulong.MaxValue ? ulong.MaxValue : (ulong)value;
        }
    }

    /// <summary>The shown score as a 32-bit intermediate score, held to [0, Int32.MaxValue]; NaN as 0.</summary>
    public int ShownScore32
    {
        get
        {
            var value = Math.Truncate(ShownValue);
            if (double.IsNaN(value) || value <= 0) return 0;
            return value >= int.MaxValue ? int.MaxValue : (int)value;
        }
    }

    /// <summary>Empties the running state (pushing 0 twice, as an animation's start does) and both lists.</summary>
    public void Reset()
    {
        TempScore = 0;
        TempMult = 0;
        _run.Clear();
        IntermediateScores.Clear();
        MultFormulas.Clear();
        ComboMultipliers.Clear();
    }

    /// <summary>Multiplies TempScore by a pending TempMult; TempMult is 0 afterwards in every case.</summary>
    public void Fold()
    {
        if (_tempMult > 0) TempScore = _tempScore * _tempMult;
        TempMult = 0;
    }

    /// <summary>Scales TempMult by x, a TempMult of 0 counting as 1.</summary>
    public void ScaleBy(float x)
    {
        if (_tempMult == 0) TempMult = 1;
        TempMult = _tempMult * x;
    }

    /// <summary>Adds x to TempMult; an unset TempMult starts from 0, so "+2 Mult" on nothing makes it 2.</summary>
    public void AddTempMult(float x) => TempMult = x + _tempMult;

    /// <summary>Fold, then add to TempScore.</summary>
    public void FoldAndAdd(float amount)
    {
        Fold();
        TempScore = _tempScore + amount;
    }

    /// <summary>Divides TempScore only; a zero divisor leaves it alone and says so.</summary>
    public void DivideScore(float x)
    {
        if (x == 0)
        {
            Log.Warning("[LayoutAnimationController] DivScore with a zero divisor skipped");
            return;
        }
        TempScore = _tempScore / x;
    }

    /// <summary>The step's running-state change in the <see cref="OperationType"/> of a temporary-multiplier step.</summary>
    public void TempMultOperation(OperationType operation, float x)
    {
        switch (operation)
        {
            case OperationType.Divide:
                DivideScore(x);
                break;
            case OperationType.Multiply:
                ScaleBy(x);
                break;
            default:
                AddTempMult(x);
                break;
        }
    }

    public void Apply(RunningChange change)
    {
        if (change.Folds) FoldAndAdd(change.Value);
        else TempMultOperation(change.Operation, change.Value);
    }

    /// <summary>Bookkeeping of log step i after its presentation.</summary>
    public void Record(IReadOnlyList<CalculatedBlockLogItem> log, int i, float comboMultiplier = 0f)
    {
        var step = log[i];
        ComboMultipliers.Add(comboMultiplier);
        var runEnds = i == log.Count - 1 || !IsMultiplicationAction(log[i + 1].action);
        if (IsMultiplicationAction(step.action))
            _run.Add(new MultOperationInfo((int)step.action, step.value ?? step.zibbets?.FirstOrDefault()?.value ?? 0f));
        else
            runEnds = true;
        if (!runEnds)
        {
            IntermediateScores.Add(-1);
            MultFormulas.Add(new MultFormulaInfo("", 0, 0));
            return;
        }
        MultFormulas.Add(_run.Count > 0
            ? new MultFormulaInfo(BuildMultiplicationFormula(_run), _tempMult > 0 ? _tempMult : 1f, _run.Count)
            : new MultFormulaInfo("", 0, 0));
        _run.Clear();
        IntermediateScores.Add(ShownScore32);
    }

    public static bool IsMultiplicationAction(AnimationActionType type) =>
        type is AnimationActionType.AddTempMult or AnimationActionType.MultTempMult;

    /// <summary>
    /// The run's steps in the order they act, read with the usual precedence: "(2 + 3) X 1.5" for a run Add 2, Add 3,
    /// Mult 1.5, "1 X 2 + 1" for Mult 2, Add 1 (a scaled multiplier nothing had set counts as 1; an added one starts
    /// from 0). One multiplying step alone is "X2". Values in the current culture's general form.
    /// </summary>
    public static string BuildMultiplicationFormula(IReadOnlyList<MultOperationInfo> multSequence)
    {
        var culture = CultureInfo.CurrentCulture;
        if (multSequence.Count == 0) return "";
        if (multSequence is [{ operation: (int)AnimationActionType.MultTempMult } only])
            return string.Format(culture, "X{0}", only.value);
        var text = "";
        var sum = false;
        foreach (var step in multSequence)
        {
            var value = string.Format(culture, "{0}", step.value);
            if (step.operation == (int)AnimationActionType.MultTempMult)
            {
                text = (text.Length == 0 ? "1" : sum ? "(" + text + ")" : text) + " X " + value;
                sum = false;
            }
            else
            {
                text = text.Length == 0 ? value : text + " + " + value;
                sum = text.Contains('+', StringComparison.Ordinal);
            }
        }
        return text;
    }
}
