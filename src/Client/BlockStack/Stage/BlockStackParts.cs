using Client.BlockStack.Replay;
using Client.BlockStack.Scroller;
using Client.BlockStack.Sequence;
using Client.BlockStack.Spectating;

namespace Client.BlockStack.Stage;

/// <summary>The parts of a view's block stack as the stage builds them.</summary>
public sealed record BlockStackParts(BlocksController BlocksController, SlotsScrollController ScrollController, FadePlanes.FadePlanes FadePlanes,
    ReplayController ReplayController, ObserveOrchestrator ObserveOrchestrator);
