using System.Globalization;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.GamePanels.KillFeed;

/// <summary>One row of the kill feed: who the player's attack hit, whether it destroyed or was defended, and the reward.</summary>
public sealed class KillFeedElement : Component
{
    public const int MaxNicknameLength = 9;
    public const string DestroyedText = "destroyed";
    public const string DefendedText = "defended";

    public UIImage? _background;
    public UILabel? Nickname;
    public UILabel? Result;
    public UILabel? Reward;
    public SceneObject? RewardSection;
    public Color FailColor = Color.FromHex("#E0524A");
    public Color SuccessColor = Color.FromHex("#4FBF7A");

    /// <summary>A name of at most nine characters whole; a longer one as its first eight and "...".</summary>
    public static string ShortName(string? nickname)
    {
        var name = nickname ?? "";
        return name.Length <= MaxNicknameLength ? name : name[..(MaxNicknameLength - 1)] + "...";
    }

    /// <summary>A row's name while its player's user name is not known (none read, or an empty one).</summary>
    public const string UnknownPlayer = "player";

    /// <summary>Names the row's player by a user name (its part before an at sign), shortened as a nickname is.</summary>
    public void SetPlayerName(string? username)
    {
        var name = username ?? "";
        var at = name.IndexOf('@', StringComparison.Ordinal);
        if (at >= 0) name = name[..at];
        if (Nickname != null) Nickname.Text = ShortName(name.Length == 0 ? UnknownPlayer : name);
    }

    public void Initialize(bool playerFailed, string? nickname, ulong reward)
    {
        if (Nickname != null) Nickname.Text = ShortName(nickname);
        var color = playerFailed ? FailColor : SuccessColor;
        if (Result != null)
        {
            Result.Text = playerFailed ? DestroyedText : DefendedText;
            Result.Color = color;
        }
        // A defended row keeps whatever the reward label held: its section is hidden anyway.
        if (playerFailed && Reward != null) Reward.Text = reward.ToString(CultureInfo.InvariantCulture);
        RewardSection?.SetActive(playerFailed);
        if (_background != null) _background.Color = new Color(color.R, color.G, color.B, 0.7f);
    }

    /// <summary>Developer command "Test": a destroyed row with a long name.</summary>
    public void Test() => Initialize(true, "a-very-long-player-name", 100);

    /// <summary>Developer command "Test defended".</summary>
    public void TestDefended() => Initialize(false, "player", 0);
}
