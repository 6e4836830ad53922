/*
 * Checks the event hubs of a session: the per-view UI hub that also reaches the static one, the
 * block bus whose clearing spares part of its events, and the static sound cues with their log and
 * on-screen list. A test subscribes listeners that note what they hear, raises events and compares
 * the order or the count. The hubs and the logging switch are static, so their state would leak
 * from one test into the next; xUnit builds a new instance per test, and static resets run in both
 * the constructor and Dispose. Time passes only when a test runs frames on its SessionWorld.
 */
using Client.Session.Hubs;
using Runtime.Logging;
using Runtime.Rendering;

namespace Client.Tests.Session.Hubs;

public sealed class HubTests : IDisposable
{
    /// <summary>
    /// As a field initializer this runs before the constructor body, so the world already exists
    /// when the static resets run.
    /// </summary>
    private readonly SessionWorld _w = new();

    public HubTests() => Runtime.Core.StaticResets.ResetAll();

    public void Dispose()
    {
        Runtime.Core.StaticResets.ResetAll();
        _w.Dispose();
    }

    [Fact]
    public void A_per_view_interface_raise_reaches_the_static_hub_even_without_view_listeners()
    {
        var order = new List<string>();
        var local = new LocalUIEvents();
        Action onStatic = () => order.Add("static");
        UIEvents.OnClaimRewardClicked += onStatic;
        try
        {
            // With no view listener the first raise adds only "static". After one is added, the
            // second raise adds "view" and then "static", so the view's own listeners come first.
            local.RaiseClaimRewardClicked();
            local.OnClaimRewardClicked += () => order.Add("view");
            local.RaiseClaimRewardClicked();
        }
        finally
        {
            UIEvents.OnClaimRewardClicked -= onStatic;
        }
        Assert.Equal(["static", "view", "static"], order);
    }

    [Fact]
    public void Clearing_the_bus_keeps_the_game_data_and_player_block_events()
    {
        var bus = new BlockEventBus();
        var heard = new List<string>();
        bus.OnStartingAnimationFinished += () => heard.Add("start");
        bus.OnAnimationStateChanged += _ => heard.Add("anim");
        bus.GameDataUpdated += () => heard.Add("data");
        bus.OnBlockAnimationStarted += _ => heard.Add("block");
        bus.ClearAllListeners();
        // The repeated clear checks that clearing an already cleared bus does no harm and still
        // spares the same two events.
        bus.ClearAllListeners();
        bus.RaiseStartingAnimationFinished();
        bus.RaiseAnimationStateChanged(true);
        bus.RaiseGameDataUpdated();
        bus.RaiseBlockAnimationStarted(true);
        // Clearing drops listeners but does not close the event: a listener added afterwards is
        // heard, which gives the final "again".
        bus.OnStartingAnimationFinished += () => heard.Add("again");
        bus.RaiseStartingAnimationFinished();
        Assert.Equal(["data", "block", "again"], heard);
    }

    [Fact]
    public void With_logging_off_a_cue_only_calls_its_listeners()
    {
        var heard = 0;
        Action listener = () => heard++;
        SoundsEvents.OnReceiptGet += listener;
        SoundsEvents.RaiseReceiptGet();
        SoundsEvents.OnReceiptGet -= listener;
        Assert.Equal(1, heard);
        Assert.Empty(SoundsEvents.RecentAnimations);
        Assert.False(_w.Logs.Contains("[SoundsEvents]"));
    }

    [Fact]
    public void With_logging_on_cues_log_and_the_screen_keeps_the_last_five()
    {
        SoundsEvents.SetLoggingEnabled(true);
        SoundsEvents.RaiseSymbolIsPrinted();
        // This cue writes a log line but no list entry, while the lose cue below does both. The
        // log names the raising method, the list names the event.
        Assert.Empty(SoundsEvents.RecentAnimations);
        Assert.True(_w.Logs.Contains("[SoundsEvents] RaiseSymbolIsPrinted"));
        var variant = -1;
        Action<int> lose = v => variant = v;
        SoundsEvents.OnLoseAnimation += lose;
        SoundsEvents.RaiseLoseAnimation(2);
        SoundsEvents.OnLoseAnimation -= lose;
        Assert.Equal(2, variant);
        Assert.EndsWith("s: OnLoseAnimation 2", SoundsEvents.RecentAnimations[^1]);
        Assert.True(_w.Logs.Contains("[SoundsEvents] RaiseLoseAnimation 2"));
        // With the lose cue these five make six entries. The list holds five, so the lose cue
        // falls out and OnReceiptGet becomes the oldest, at index 0.
        SoundsEvents.RaiseReceiptGet();
        SoundsEvents.RaiseReceiptDrop();
        SoundsEvents.RaiseCombatAnimCombo();
        SoundsEvents.RaiseCombatAnimDiscard();
        SoundsEvents.RaiseCardCreationAnimation();
        Assert.Equal(5, SoundsEvents.RecentAnimations.Count);
        Assert.EndsWith("s: OnReceiptGet", SoundsEvents.RecentAnimations[0]);
        // Switching logging off and on again must leave the list empty, so old cues do not
        // reappear.
        SoundsEvents.SetLoggingEnabled(false);
        SoundsEvents.SetLoggingEnabled(true);
        Assert.Empty(SoundsEvents.RecentAnimations);
    }

    [Fact]
    public void Two_cues_are_drawn_centred_on_a_portrait_screen_and_cleared_after_three_seconds()
    {
        SoundsEvents.SetLoggingEnabled(true);
        SoundsEvents.RaiseReceiptGet();
        SoundsEvents.RaiseReceiptDrop();
        SoundsEvents.DrawAnimationGUI(1080, 1920);
        // Only the last two pending labels are read, so labels queued earlier do not matter. A
        // label is 400 wide, giving x = (1080 - 400) / 2 = 340, and the second row sits 30 lower,
        // at 950.
        var labels = DebugLabels.Pending.TakeLast(2).ToArray();
        Assert.Equal(new Runtime.Geometry.Rect(340, 920, 400, 30), labels[0].Rect);
        Assert.Equal(new Runtime.Geometry.Rect(340, 950, 400, 30), labels[1].Rect);
        Assert.Equal(18, labels[0].Style.FontSize);
        // 190 frames are just over three seconds at 60 frames a second. The list is checked after
        // another draw.
        _w.Frames(60 * 3 + 10);
        SoundsEvents.DrawAnimationGUI(1080, 1920);
        Assert.Empty(SoundsEvents.RecentAnimations);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cue_list_component_draws_by_default_and_a_switched_off_one_stops_the_log_from_its_first_frame(bool switchedOff)
    {
        SoundsEvents.SetLoggingEnabled(true);
        // The setup callback switches the setting off before the first frame; the other branch
        // leaves the default untouched to show that it is on.
        var gui = switchedOff
            ? new Runtime.Core.SceneObject("Cues").AddComponent<SoundsEventsGUI>(g => g.showAnimationGUI = false)
            : new Runtime.Core.SceneObject("Cues").AddComponent<SoundsEventsGUI>();
        _w.Frames(1);
        Assert.Equal(!switchedOff, gui.showAnimationGUI);
        Assert.Equal(!switchedOff, SoundsEvents.LoggingEnabled);
        Runtime.Core.SceneObject.Destroy(gui.SceneObject);
        _w.Frames(1);
    }

    [Fact]
    public void The_cue_list_component_follows_its_setting_from_start_and_while_running_and_ends_logging()
    {
        var gui = new Runtime.Core.SceneObject("Cues").AddComponent<SoundsEventsGUI>(g => g.showAnimationGUI = true);
        _w.Frames(1);
        Assert.True(SoundsEvents.LoggingEnabled);
        // No frame runs between the change and the check, so the setter itself must switch
        // logging, not a later update.
        gui.showAnimationGUI = false;
        Assert.False(SoundsEvents.LoggingEnabled);
        gui.showAnimationGUI = true;
        Assert.True(SoundsEvents.LoggingEnabled);
        Runtime.Core.SceneObject.Destroy(gui.SceneObject);
        _w.Frames(1);
        Assert.False(SoundsEvents.LoggingEnabled);
    }
}
