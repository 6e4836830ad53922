using Runtime.Canvas;
using Runtime.Core;
using Runtime.RichText;

namespace Client.BlockStack.Receipt;

/// <summary>One receipt line object: count, name and value texts (each optional) and the reward mark.</summary>
public sealed class FinalResultTemplate : Component
{
    /// <summary>The height of a line whose name does not fit on one line even at its smallest size.</summary>
    public const float WrappedLineHeight = 26f;

    public RichTextLabel? _count, _name, _value;
    public SceneObject? _rewardObj;

    public void Init(ResultInfo info)
    {
        if (_count != null) _count.Text = info.Count ?? "";
        if (_name != null)
        {
            _name.Text = info.Name ?? "";
            WrapWhenTooLong(_name);
        }
        if (_value != null) _value.Text = info.Value ?? "";
        _rewardObj?.SetActive(info.IsReward);
    }

    /// <summary>The texts that exist, in the order count, name, value.</summary>
    public List<RichTextLabel> GetTMPs() => new[] { _count, _name, _value }.OfType<RichTextLabel>().ToList();

    // A long zibbet description shrunk to the smallest size still ran into the value column: it takes a taller line
    // and wraps in its own column instead.
    private void WrapWhenTooLong(RichTextLabel name)
    {
        if (name.Settings.WordWrap || !name.Settings.AutoSize || name.Text.Length == 0) return;
        var laidOut = name.ForceLayout();
        var width = name.Block.Settings.Width;
        if (width <= 0f || laidOut.BoundsMax.X - laidOut.BoundsMin.X <= width + 0.5f) return;
        name.Settings = name.Settings with { WordWrap = true };
        foreach (var rect in new[] { SceneObject.GetComponent<RectTransform>(), name.SceneObject.GetComponent<RectTransform>() })
            if (rect != null) rect.SizeDelta = rect.SizeDelta with { Y = WrappedLineHeight };
    }
}
