/*
 * Carries animation cues to the sound side as static events: an animation calls a raise method,
 * which does its logging and then calls the listeners synchronously on the caller's stack.
 * SoundsEventsGUI turns the log switch on and off and calls DrawAnimationGUI from the debug label
 * pass. The switch, the entry list and the time of the newest entry are one static state shared by
 * the whole app. AddAnimationToGUI fills the list, while drawing, switching off and ResetStatics
 * empty it. Listeners are called whether or not the switch is on.
 */
using System.Globalization;
using Client.Session.Shared;
using Runtime.Geometry;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Text;
using Runtime.Timing;
using Runtime.Core;

namespace Client.Session.Hubs;

/// <summary>
/// Sound cues raised by animations all over the client and heard by the sound-effect player. While the log switch
/// is on, each cue writes a log line and most also put a time-stamped entry on a short on-screen list (drawn with
/// the runtime's debug labels). Logging runs before the listeners, so a cue is logged even when a listener fails.
/// </summary>
public static class SoundsEvents
{
    // Tests put this state back through the one registry of static resets.
    static SoundsEvents() => StaticResets.Register(nameof(SoundsEvents), ResetStatics);

    /// <summary>
    /// Seconds without a new entry before the whole list is dropped. Entries do not expire one by
    /// one: with entries added at 1.0 and 3.5, both stay until the clock passes 6.5.
    /// </summary>
    public const float DISPLAY_DURATION = 3.0f;
    /// <summary>
    /// Cap on the list, kept by AddAnimationToGUI: a sixth entry pushes out the oldest.
    /// </summary>
    public const int MAX_DISPLAYED_ANIMATIONS = 5;

    /// <summary>
    /// Off until SetLoggingEnabled turns it on. It gates the log lines and the list alike, but not
    /// the events.
    /// </summary>
    private static bool _enableLog;
    /// <summary>
    /// Holds finished display text. RecentAnimations hands out this same list, so a reader sees
    /// later additions and clears and must not keep it as a snapshot.
    /// </summary>
    private static readonly List<string> recentAnimations = new();
    /// <summary>
    /// Clock reading of the newest entry, kept unrounded because the entries hold only rounded
    /// text. It means something only while the list has entries, since clearing the list leaves it
    /// unchanged.
    /// </summary>
    private static float lastAnimationTime;

    /// <summary>The on-screen entries, oldest first.</summary>
    public static IReadOnlyList<string> RecentAnimations => recentAnimations;

    public static bool LoggingEnabled => _enableLog;

    /// <summary>
    /// Listeners run in the order they subscribed, and an exception from one skips those after it
    /// and reaches the animation that raised the cue. Being static, the event keeps a subscriber
    /// alive until it unsubscribes.
    /// </summary>
    public static event Action? OnSymbolIsPrinted;
    public static event Action? OnSymbolIsErased;
    public static event Action? OnScoreAnimated;
    public static event Action? OnBlockArrive;
    public static event Action? OnBlockExpand;
    public static event Action? OnBlockCompress;
    public static event Action? OnBlockColumnCompress;
    public static event Action? OnBlockLeft;
    /// <summary>
    /// Passes on the number given to RaiseLoseAnimation unchanged and without a range check, so a
    /// listener that uses it as an index must check it.
    /// </summary>
    public static event Action<int>? OnLoseAnimation;
    public static event Action<int>? OnLoseLaughAnimation;
    public static event Action? OnLoseAnimationEnd;
    public static event Action? OnBpSaveAnimation;
    public static event Action? OnCombatAttackZibbetPunch;
    public static event Action? OnCombatCardInHandPunch;
    public static event Action? OnCombatAnimDiscard;
    public static event Action? OnCombatAnimColumnLimit;
    public static event Action? OnCombatAnimRedCards;
    public static event Action? OnCombatAnimShellCloud;
    public static event Action? OnCombatAnimChainedHand;
    public static event Action? OnCombatAnimChainedOpponent;
    public static event Action? OnCombatAnimCombo;
    public static event Action? OnCombatAnimComboRestriction;
    public static event Action? OnCombatAnimFlipShuffle;
    public static event Action? OnCombatAnimCardDebuff;
    public static event Action? OnCombatAnimZibbetBurn;
    public static event Action? OnCombatAnimZibbetDestroy;
    public static event Action? OnCombatAnimDissolve;
    public static event Action? OnCombatAnimAppearance;
    public static event Action? OnCombatAnimCameraShake;
    public static event Action? OnCombatAnimCardGlow;
    public static event Action? OnCombatAnimCardChain;
    public static event Action? OnCombatAnimChainBreak;
    public static event Action? OnReceiptGet;
    public static event Action? OnReceiptDrop;
    public static event Action? OnCardDestructionAnimation;
    public static event Action? OnCardCreationAnimation;

    /// <summary>
    /// Goes to the log only, as do the cues below up to RaiseBlockLeft. They never take one of the
    /// few on-screen places or prolong the display.
    /// </summary>
    public static void RaiseSymbolIsPrinted()
    {
        if (_enableLog) Log.Info("[SoundsEvents] RaiseSymbolIsPrinted");
        OnSymbolIsPrinted?.Invoke();
    }

    public static void RaiseSymbolIsErased()
    {
        if (_enableLog) Log.Info("[SoundsEvents] RaiseSymbolIsErased");
        OnSymbolIsErased?.Invoke();
    }

    public static void RaiseScoreAnimated()
    {
        if (_enableLog) Log.Info("[SoundsEvents] RaiseScoreAnimated");
        OnScoreAnimated?.Invoke();
    }

    public static void RaiseBlockArrive()
    {
        if (_enableLog) Log.Info("[SoundsEvents] RaiseBlockArrive");
        OnBlockArrive?.Invoke();
    }

    public static void RaiseBlockExpand()
    {
        if (_enableLog) Log.Info("[SoundsEvents] RaiseBlockExpand");
        OnBlockExpand?.Invoke();
    }

    public static void RaiseBlockCompress()
    {
        if (_enableLog) Log.Info("[SoundsEvents] RaiseBlockCompress");
        OnBlockCompress?.Invoke();
    }

    public static void RaiseBlockColumnCompress()
    {
        if (_enableLog) Log.Info("[SoundsEvents] RaiseBlockColumnCompress");
        OnBlockColumnCompress?.Invoke();
    }

    public static void RaiseBlockLeft()
    {
        if (_enableLog) Log.Info("[SoundsEvents] RaiseBlockLeft");
        OnBlockLeft?.Invoke();
    }

    /// <summary>
    /// Hands the same number to the list, the log and the listeners. With 2 at 12.34 seconds, the
    /// list gets "12.3s: OnLoseAnimation 2" and the log gets "[SoundsEvents] RaiseLoseAnimation 2".
    /// </summary>
    public static void RaiseLoseAnimation(int randomAnim)
    {
        // AddAnimationToGUI tests the switch too, but testing it here avoids building the text
        // while logging is off.
        if (_enableLog) AddAnimationToGUI(string.Format(CultureInfo.InvariantCulture, "OnLoseAnimation {0}", randomAnim));
        if (_enableLog) Log.Info("[SoundsEvents] RaiseLoseAnimation " + randomAnim.ToString(CultureInfo.InvariantCulture));
        OnLoseAnimation?.Invoke(randomAnim);
    }

    public static void RaiseLoseLaughAnimation(int randomAnim)
    {
        if (_enableLog) AddAnimationToGUI(string.Format(CultureInfo.InvariantCulture, "OnLoseLaughAnimation {0}", randomAnim));
        if (_enableLog) Log.Info("[SoundsEvents] RaiseLoseLaughAnimation " + randomAnim.ToString(CultureInfo.InvariantCulture));
        OnLoseLaughAnimation?.Invoke(randomAnim);
    }

    /// <summary>
    /// Has no list entry, so the end of the animation does not restart the display time of the
    /// entries already shown.
    /// </summary>
    public static void RaiseLoseAnimationEnd()
    {
        if (_enableLog) Log.Info("[SoundsEvents] RaiseLoseAnimationEnd");
        OnLoseAnimationEnd?.Invoke();
    }

    /// <summary>
    /// The list shows the event's name and the log the method's name, so a search of the log needs
    /// "RaiseBpSaveAnimation".
    /// </summary>
    public static void RaiseBpSaveAnimation()
    {
        if (_enableLog) AddAnimationToGUI("OnBpSaveAnimation");
        if (_enableLog) Log.Info("[SoundsEvents] RaiseBpSaveAnimation");
        OnBpSaveAnimation?.Invoke();
    }

    /// <summary>
    /// From here down the log line carries the event's name instead of the method's;
    /// RaiseCombatAnimDiscard is the exception.
    /// </summary>
    public static void RaiseCombatAttackZibbetPunch()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAttackZibbetPunch");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAttackZibbetPunch");
        OnCombatAttackZibbetPunch?.Invoke();
    }

    public static void RaiseCombatCardInHandPunch()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatCardInHandPunch");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatCardInHandPunch");
        OnCombatCardInHandPunch?.Invoke();
    }

    /// <summary>
    /// Uses the method's name in both the list and the log, so look for "RaiseCombatAnimDiscard" in
    /// either.
    /// </summary>
    public static void RaiseCombatAnimDiscard()
    {
        if (_enableLog) AddAnimationToGUI("RaiseCombatAnimDiscard");
        if (_enableLog) Log.Info("[SoundsEvents] RaiseCombatAnimDiscard");
        OnCombatAnimDiscard?.Invoke();
    }

    public static void RaiseCombatAnimColumnLimit()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimColumnLimit");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimColumnLimit");
        OnCombatAnimColumnLimit?.Invoke();
    }

    public static void RaiseCombatAnimRedCards()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimRedCards");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimRedCards");
        OnCombatAnimRedCards?.Invoke();
    }

    public static void RaiseCombatAnimShellCloud()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimShellCloud");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimShellCloud");
        OnCombatAnimShellCloud?.Invoke();
    }

    public static void RaiseCombatAnimChainedHand()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimChainedHand");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimChainedHand");
        OnCombatAnimChainedHand?.Invoke();
    }

    public static void RaiseCombatAnimChainedOpponent()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimChainedOpponent");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimChainedOpponent");
        OnCombatAnimChainedOpponent?.Invoke();
    }

    public static void RaiseCombatAnimCombo()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimCombo");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimCombo");
        OnCombatAnimCombo?.Invoke();
    }

    public static void RaiseCombatAnimComboRestriction()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimComboRestriction");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimComboRestriction");
        OnCombatAnimComboRestriction?.Invoke();
    }

    public static void RaiseCombatAnimFlipShuffle()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimFlipShuffle");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimFlipShuffle");
        OnCombatAnimFlipShuffle?.Invoke();
    }

    public static void RaiseCombatAnimCardDebuff()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimCardDebuff");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimCardDebuff");
        OnCombatAnimCardDebuff?.Invoke();
    }

    public static void RaiseCombatAnimZibbetBurn()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimZibbetBurn");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimZibbetBurn");
        OnCombatAnimZibbetBurn?.Invoke();
    }

    public static void RaiseCombatAnimZibbetDestroy()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimZibbetDestroy");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimZibbetDestroy");
        OnCombatAnimZibbetDestroy?.Invoke();
    }

    public static void RaiseCombatAnimDissolve()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimDissolve");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimDissolve");
        OnCombatAnimDissolve?.Invoke();
    }

    public static void RaiseCombatAnimAppearance()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimAppearance");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimAppearance");
        OnCombatAnimAppearance?.Invoke();
    }

    public static void RaiseCombatAnimCameraShake()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimCameraShake");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimCameraShake");
        OnCombatAnimCameraShake?.Invoke();
    }

    public static void RaiseCombatAnimCardGlow()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimCardGlow");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimCardGlow");
        OnCombatAnimCardGlow?.Invoke();
    }

    public static void RaiseCombatAnimCardChain()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimCardChain");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimCardChain");
        OnCombatAnimCardChain?.Invoke();
    }

    public static void RaiseCombatAnimChainBreak()
    {
        if (_enableLog) AddAnimationToGUI("OnCombatAnimChainBreak");
        if (_enableLog) Log.Info("[SoundsEvents] OnCombatAnimChainBreak");
        OnCombatAnimChainBreak?.Invoke();
    }

    public static void RaiseReceiptGet()
    {
        if (_enableLog) AddAnimationToGUI("OnReceiptGet");
        if (_enableLog) Log.Info("[SoundsEvents] OnReceiptGet");
        // Comes after the logging, so if a listener raises another cue in turn, this cue's entry
        // already stands before the nested one.
        OnReceiptGet?.Invoke();
    }

    public static void RaiseReceiptDrop()
    {
        if (_enableLog) AddAnimationToGUI("OnReceiptDrop");
        if (_enableLog) Log.Info("[SoundsEvents] OnReceiptDrop");
        OnReceiptDrop?.Invoke();
    }

    public static void RaiseCardDestructionAnimation()
    {
        if (_enableLog) AddAnimationToGUI("OnCardDestructionAnimation");
        if (_enableLog) Log.Info("[SoundsEvents] OnCardDestructionAnimation");
        OnCardDestructionAnimation?.Invoke();
    }

    public static void RaiseCardCreationAnimation()
    {
        if (_enableLog) AddAnimationToGUI("OnCardCreationAnimation");
        if (_enableLog) Log.Info("[SoundsEvents] OnCardCreationAnimation");
        OnCardCreationAnimation?.Invoke();
    }

    /// <summary>Sets the log switch; switching it off also empties the on-screen list.</summary>
    public static void SetLoggingEnabled(bool enabled)
    {
        _enableLog = enabled;
        // Without this, entries from before the switch-off would still be readable through
        // RecentAnimations and could be drawn again after a quick switch-on.
        if (!enabled) recentAnimations.Clear();
    }

    internal static void AddAnimationToGUI(string animationInfo)
    {
        // Guards callers that come here without a raise method's own test, and so keeps the rule
        // that the list is empty while the switch is off.
        if (!_enableLog) return;
        // Read once, so the printed time and the expiry time come from the same moment.
        var now = Time.TimeSinceStart;
        // The invariant culture keeps a decimal point on every system. Rounding to one decimal
        // affects only the text, not the expiry.
        recentAnimations.Add(string.Format(CultureInfo.InvariantCulture, "{0:F1}s: {1}", now, animationInfo));
        lastAnimationTime = now;
        // Each call adds one entry, so the list is at most one over the cap and a single removal
        // is enough. New entries go to the end, which makes index 0 the oldest.
        if (recentAnimations.Count > MAX_DISPLAYED_ANIMATIONS) recentAnimations.RemoveAt(0);
    }

    /// <summary>Draws the recent cues in the middle of the screen; call once per GUI pass.</summary>
    public static void DrawAnimationGUI() => DrawAnimationGUI(Runtime.Platform.Screen.Width, Runtime.Platform.Screen.Height);

    /// <summary>
    /// Takes the screen size as arguments, so the layout can be worked out without the real screen.
    /// Drawing is also what expires the list: if nothing draws, old entries remain in
    /// RecentAnimations.
    /// </summary>
    internal static void DrawAnimationGUI(int screenWidth, int screenHeight)
    {
        // The empty test comes before the time test because lastAnimationTime may be left over
        // from entries already cleared.
        if (!_enableLog || recentAnimations.Count == 0) return;
        // The limit itself still counts as visible: with the newest entry at 10.0, the list is
        // drawn up to 13.0 and cleared by the first pass after that.
        if (Time.TimeSinceStart - lastAnimationTime > DISPLAY_DURATION)
        {
            recentAnimations.Clear();
            return;
        }
        var style = DebugLabels.DefaultStyle;
        style.FontSize = 18;
        style.TextColor = new Color(1f, 1f, 1f, 1f);
        style.Alignment = TextAnchor.MiddleCenter;
        var n = recentAnimations.Count;
        for (var i = 0; i < n; i++)
        {
            // Rows are 400 wide and 30 high, centred across the screen. On 1920 by 1080 with three
            // entries, x is 760 and the tops are 485, 515 and 545. The extra 20 in the height
            // lifts the rows 10 above the exact middle. Dividing by 2f keeps half pixels, and a
            // screen narrower than 400 gives a negative x.
            var rect = new Rect((screenWidth - 400) / 2f, (screenHeight - (30 * n + 20)) / 2f + 30 * i, 400, 30);
            DebugLabels.Label(rect, recentAnimations[i], style);
        }
    }

    /// <summary>
    /// Runs through the registration in the static constructor and restores the starting values of
    /// the three private fields. Subscriptions are not touched, so listeners must remove
    /// themselves.
    /// </summary>
    private static void ResetStatics()
    {
        _enableLog = false;
        recentAnimations.Clear();
        lastAnimationTime = 0;
    }
}
