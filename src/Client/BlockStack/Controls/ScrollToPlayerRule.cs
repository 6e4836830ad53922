using Client.BlockStack.Scroller;
using Client.BlockStack.Sequence;
using Client.Session.Game;
using Client.TableView;

namespace Client.BlockStack.Controls;

/// <summary>The check both scroll-to-player controls make: only while the view waits for the player and no sequence runs.</summary>
public static class ScrollToPlayerRule
{
    public static bool Spin(BlockSessionContext? ctx)
    {
        if (ctx == null || !ctx.IsAlive) return false;
        if (GameView.Of(ctx)?.BlocksController?.InAnimation ?? false) return false;
        if (ctx.State != GameState.WaitingForPlayerInput) return false;
        if (GameView.Of(ctx)?.ScrollController is not { } scroller) return false;
        scroller.SpinToPlayer(-1);
        return true;
    }
}
