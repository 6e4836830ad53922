using System.Numerics;
using Client.GamePanels.PanelKit;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Text;

namespace Client.GamePanels.KillFeed;

/// <summary>One kill-feed row, built in code: a tinted strip with the nickname, the result and the reward with its coin.</summary>
public sealed class KillFeedRowTemplate() : Template("KillFeedRow")
{
    public static readonly Vector2 Size = new(200f, 24f);

    protected override void Build(SceneObject root)
    {
        root.AddComponent<RectTransform>(r => r.SizeDelta = Size);
        var background = root.AddComponent<UIImage>(i =>
        {
            // A dark strip: the row tints it with the result's colour, which its result text also takes, so a
            // white strip would swallow the text.
            i.Texture = PanelArt.Button(new SkiaSharp.SKColor(110, 110, 110));
            i.RaycastTarget = false;
        });
        // One line each, sized for the longest text a row holds (eleven letters of a name, "destroyed", a reward):
        // a wrapped line would leave the strip.
        var nickname = PanelUi.Text(Part(root, "Nickname", 5f, 88f), "Text", "", 12f, PanelUi.TextColor, TextAnchor.MiddleLeft);
        var result = PanelUi.Text(Part(root, "Result", 95f, 64f), "Text", "", 12f, Color.White, TextAnchor.MiddleLeft);
        var section = Part(root, "RewardSection", 160f, 36f);
        var reward = PanelUi.Text(section, "Reward", "", 12f, PanelUi.GoldText, TextAnchor.MiddleRight);
        foreach (var label in new[] { nickname, result, reward }) label.WordWrap = false;
        root.AddComponent<KillFeedElement>(e =>
        {
            e._background = background;
            e.Nickname = nickname;
            e.Result = result;
            e.Reward = reward;
            e.RewardSection = section;
        });
    }

    private static SceneObject Part(SceneObject root, string name, float left, float width)
    {
        var obj = new SceneObject(name, root);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0f, 0f);
            r.AnchorMax = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0f, 0.5f);
            r.AnchoredPosition = new Vector2(left, 0f);
            r.SizeDelta = new Vector2(width, 0f);
        });
        return obj;
    }
}
