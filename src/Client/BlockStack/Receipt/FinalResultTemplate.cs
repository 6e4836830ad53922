using Runtime.Core;
using Runtime.RichText;

namespace Client.BlockStack.Receipt;

/// <summary>One receipt line object: count, name and value texts (each optional) and the reward mark.</summary>
public sealed class FinalResultTemplate : Component
{
    public RichTextLabel? _count, _name, _value;
    public SceneObject? _rewardObj;

    public void Init(ResultInfo info)
    {
        if (_count != null) _count.Text = info.Count ?? "";
        if (_name != null) _name.Text = info.Name ?? "";
        if (_value != null) _value.Text = info.Value ?? "";
        _rewardObj?.SetActive(info.IsReward);
    }

    /// <summary>The texts that exist, in the order count, name, value.</summary>
    public List<RichTextLabel> GetTMPs() => new[] { _count, _name, _value }.OfType<RichTextLabel>().ToList();
}
