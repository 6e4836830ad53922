using Runtime.Canvas;
using Runtime.Core;

namespace Client.Accounts.Widgets;

/// <summary>One tab of a <see cref="TabSwitcherUI"/>: its name, its button and the panel it opens.</summary>
public sealed record Tab(string Name, UIButton? Button, SceneObject? Panel);
