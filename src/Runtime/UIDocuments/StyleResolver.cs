/*
 * Computes what each element shows from two arrays: the target values that the cascade gives, and
 * the shown values, in which running transitions override the targets. Tick moves the transitions'
 * current values and marks their elements dirty; the Resolve that follows writes those values into
 * the shown array and passes them to inheriting children. StartTransitions compares old and new
 * targets within that pass. Both paths queue their events in one list, which Resolve empties. The
 * match and value buffers are fields reused for each element, so the tree walk must finish before
 * another begins.
 */
using Runtime.Tweens;

namespace Runtime.UIDocuments;

/// <summary>
/// The style pass of a panel: for every element marked dirty (and its subtree) the values of the matching rules
/// (by specificity, then sheet order, then rule order), inline values over them, inheritance from the parent's
/// shown values; a change of an animatable property with a transition starts it from the value shown now. Runs
/// the transition clock, and sends run, start, end and cancel events after the pass.
/// </summary>
internal sealed class StyleResolver
{
    private readonly List<(Selector Selector, StyleRule Rule, int Sheet)> _matches = [];
    private readonly List<(VisualElement Element, UIEvent Event)> _events = [];
    private readonly List<string> _names = [];
    private readonly List<StyleRule> _candidates = [];
    /// <summary>
    /// Holds one element's shown values from before its update. One buffer serves the whole tree
    /// because ResolveElement returns before the children are resolved.
    /// </summary>
    private readonly StyleValue[] _previousShown = new StyleValue[StylePropertyInfo.Count];

    public void Resolve(UIPanel panel, double nowMs)
    {
        ResolveTree(panel, panel.Root, null, false, nowMs);
        if (_events.Count == 0) return;
        // Copying and clearing first lets a handler that leads to another Resolve or Tick add
        // events without disturbing this loop.
        var events = _events.ToArray();
        _events.Clear();
        foreach (var (element, evt) in events) element.Dispatch(evt);
    }

    /// <summary>Moves running transitions; elements with one stay dirty so the next pass shows the new value.</summary>
    public void Tick(UIPanel panel, double nowMs)
    {
        // Iterates a copy because the loop removes elements. An element whose last transition ends
        // below stays registered until the next Tick finds its list empty.
        foreach (var element in panel.TransitioningElements.ToArray())
        {
            var list = element.Transitions;
            if (list == null || list.Count == 0 || element.Panel != panel)
            {
                panel.TransitioningElements.Remove(element);
                continue;
            }
            List<string>? started = null, ended = null;
            float endedElapsed = 0;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var tr = list[i];
                // Time since the delay ran out: with StartMs 1000, DelayMs 200 and DurationMs 500
                // it is -100 at 1100, so nothing has started; at 1450 progress is 0.5, and at 1700
                // the transition ends.
                var elapsedMs = nowMs - tr.StartMs - tr.DelayMs;
                if (!tr.Started && elapsedMs >= 0)
                {
                    tr.Started = true;
                    (started ??= []).Add(StylePropertyInfo.NameOf(tr.Property));
                }
                var p = tr.Progress(nowMs);
                tr.Current = StyleValue.TryLerp(tr.From, tr.To, tr.Easing.Evaluate(p), out var v) ? v : tr.To;
                if (p >= 1f)
                {
                    // Once removed, the entry no longer overrides the target, so the next pass
                    // shows the target itself. The loop runs backwards so that this does not shift
                    // entries still to be visited.
                    list.RemoveAt(i);
                    (ended ??= []).Add(StylePropertyInfo.NameOf(tr.Property));
                    endedElapsed = (float)(tr.DurationMs / 1000.0);
                }
            }
            element.StyleDirty = true;
            panel.MarkStyleDirty();
            if (started != null) _events.Add((element, new TransitionStartEvent { StylePropertyNames = started }));
            if (ended != null) _events.Add((element, new TransitionEndEvent { StylePropertyNames = ended, ElapsedTime = endedElapsed }));
        }
    }

    private void ResolveTree(UIPanel panel, VisualElement e, StyleValue[]? parentShown, bool parentChanged, double nowMs)
    {
        var dirty = e.StyleDirty || parentChanged;
        // OwnStyleDirty alone updates just this element, while StyleDirty is handed down so that
        // the whole subtree is resolved again. Clean elements are still walked through to reach
        // dirty descendants.
        if (dirty || e.OwnStyleDirty)
        {
            ResolveElement(panel, e, parentShown, nowMs);
            e.StyleDirty = false;
            e.OwnStyleDirty = false;
        }
        var shown = e.ResolvedStyle.Values;
        foreach (var child in e.HierarchyChildren) ResolveTree(panel, child, shown, dirty, nowMs);
    }

    private void ResolveElement(UIPanel panel, VisualElement e, StyleValue[]? parentShown, double nowMs)
    {
        var count = StylePropertyInfo.Count;
        var target = e.TargetValues ??= new StyleValue[count];
        var first = !e.EverResolved;
        StyleValue[]? previousTarget = null;
        // The target array is reused, so the old targets are cloned before the loop below
        // overwrites them.
        if (!first) previousTarget = (StyleValue[])target.Clone();
        for (var i = 0; i < count; i++)
        {
            var p = (StyleProperty)i;
            // Inherited values come from what the parent shows, not from its target, so children
            // follow a parent's running transition.
            target[i] = parentShown != null && StylePropertyInfo.IsInherited(p) ? parentShown[i] : StylePropertyInfo.InitialValue(p);
        }
        _matches.Clear();
        for (var s = 0; s < panel.StyleSheets.Count; s++)
        {
            _candidates.Clear();
            panel.StyleSheets[s].CandidatesFor(e, _candidates);
            foreach (var rule in _candidates)
            {
                // A rule counts once, with its most specific matching selector, so its place in
                // the sort depends on this element.
                Selector? best = null;
                foreach (var selector in rule.Selectors)
                    if ((best == null || selector.Specificity > best.Specificity) && selector.Matches(e)) best = selector;
                if (best != null) _matches.Add((best, rule, s));
            }
        }
        if (_matches.Count > 1)
            _matches.Sort(static (a, b) => a.Selector.Specificity != b.Selector.Specificity ? a.Selector.Specificity.CompareTo(b.Selector.Specificity)
                : a.Sheet != b.Sheet ? a.Sheet.CompareTo(b.Sheet) : a.Rule.Order.CompareTo(b.Rule.Order));
        foreach (var (_, rule, _) in _matches)
            foreach (var (property, value) in rule.Declarations)
                target[(int)property] = value;
        if (e.Style.SetCount > 0)
            for (var i = 0; i < count; i++)
                if (!e.Style[(StyleProperty)i].IsNone) target[i] = e.Style[(StyleProperty)i];

        var shown = e.ResolvedStyle.Values;
        Array.Copy(shown, _previousShown, count);
        // Must run before the copy into shown: a new transition starts from the value still
        // standing there.
        if (!first) StartTransitions(panel, e, previousTarget!, target, shown, nowMs);
        Array.Copy(target, shown, count);
        if (e.Transitions is { Count: > 0 } running)
            foreach (var tr in running)
                shown[(int)tr.Property] = tr.Current;
        e.EverResolved = true;
        // A first resolve has no earlier value to move from, so it starts no transition and just
        // requests layout.
        if (first)
        {
            panel.MarkLayoutDirty();
            return;
        }
        // Compares shown values rather than targets, so a transition on a layout property asks for
        // layout again as it moves.
        for (var i = 0; i < count; i++)
        {
            if (StylePropertyInfo.AffectsLayout((StyleProperty)i) && _previousShown[i] != shown[i])
            {
                panel.MarkLayoutDirty();
                break;
            }
        }
    }

    private void StartTransitions(UIPanel panel, VisualElement e, StyleValue[] previous, StyleValue[] target, StyleValue[] shown, double nowMs)
    {
        List<string>? run = null, cancelled = null;
        for (var i = 0; i < target.Length; i++)
        {
            // Compares targets, so a running transition whose goal has not changed carries on
            // instead of restarting at each pass.
            if (previous[i] == target[i]) continue;
            var property = (StyleProperty)i;
            if (!StylePropertyInfo.IsAnimatable(property)) continue;
            var existing = FindRunning(e, property);
            // A changed goal cancels the running transition. If it was showing 5 on the way from 0
            // to 10 and the goal returns to 0, the new one runs from 5 to 0 over the full
            // duration.
            if (existing != null)
            {
                e.Transitions!.Remove(existing);
                (cancelled ??= []).Add(StylePropertyInfo.NameOf(property));
            }
            if (!TryGetSpec(target, StylePropertyInfo.NameOf(property), out var duration, out var delay, out var easing)) continue;
            var from = shown[i];
            // The lerp at 0 only tests whether the two values can be blended; those that cannot,
            // such as keywords or pixels against percent, change at once.
            if (from == target[i] || !StyleValue.TryLerp(from, target[i], 0f, out _)) continue;
            var tr = new StyleTransition
            {
                Property = property, From = from, To = target[i], StartMs = nowMs, DelayMs = delay * 1000.0,
                DurationMs = duration * 1000.0, Easing = easing, Current = from,
            };
            (e.Transitions ??= []).Add(tr);
            panel.TransitioningElements.Add(e);
            (run ??= []).Add(StylePropertyInfo.NameOf(property));
        }
        if (cancelled != null) _events.Add((e, new TransitionCancelEvent { StylePropertyNames = cancelled }));
        if (run != null) _events.Add((e, new TransitionRunEvent { StylePropertyNames = run }));
    }

    private static readonly IEasing DefaultEase = StyleValueParser.ParseEasing("ease");

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (var i = 0; i < names.Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    private static StyleTransition? FindRunning(VisualElement e, StyleProperty property)
    {
        if (e.Transitions == null) return null;
        foreach (var tr in e.Transitions)
            if (tr.Property == property) return tr;
        return null;
    }

    /// <summary>The transition the target style gives a property: its own entry, else an "all" entry; durations
    /// repeat cyclically over the names as in CSS.</summary>
    private static bool TryGetSpec(StyleValue[] style, string name, out float duration, out float delay, out IEasing easing)
    {
        duration = delay = 0;
        easing = null!;
        if (style[(int)StyleProperty.TransitionProperty].Object is not IReadOnlyList<string> names || names.Count == 0) return false;
        var index = IndexOf(names, name);
        if (index < 0) index = IndexOf(names, "all");
        if (index < 0) return false;
        var durations = style[(int)StyleProperty.TransitionDuration].Object as IReadOnlyList<float>;
        var delays = style[(int)StyleProperty.TransitionDelay].Object as IReadOnlyList<float>;
        var easings = style[(int)StyleProperty.TransitionTimingFunction].Object as IReadOnlyList<IEasing>;
        // With three names and durations 1 and 2, the third name has index 2 and 2 % 2 = 0, so it
        // gets 1.
        duration = durations is { Count: > 0 } ? durations[index % durations.Count] : 0f;
        delay = delays is { Count: > 0 } ? delays[index % delays.Count] : 0f;
        easing = easings is { Count: > 0 } ? easings[index % easings.Count] : DefaultEase;
        // Zero means no transition. This also keeps DurationMs above zero, which
        // StyleTransition.Progress divides by.
        return duration > 0f;
    }
}
