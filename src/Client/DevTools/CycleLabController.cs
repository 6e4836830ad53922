/*
 * Counts its own updates and, at fixed counts, triggers the next step on the receipt, bar or menu
 * that CycleLab.Build assigned.
 */
using Client.Backend.Records;
using Client.BlockStack.Receipt;
using Client.GamePanels.Gameplay;
using Client.GamePanels.Menu;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Timing;

namespace Client.DevTools;

/// <summary>The cycle lab's schedule, by frame: menu, slide out, won receipt, balance count-up, claim, lost receipt.</summary>
internal sealed class CycleLabController : Component
{
    /// <summary>
    /// Steps of a panel left null are skipped, and the rest of the schedule runs on.
    /// </summary>
    public FinalTextUI? Receipt;
    public GameplayPanelUI? Bar;
    public MenuUI? Menu;
    public CalculatedBlock Won = new(), Lost = new();

    /// <summary>
    /// Counts from this component's first update, so it can differ from the Time.FrameCount logged
    /// at the end.
    /// </summary>
    private int _frame;

    protected override void Update()
    {
        _frame++;
        switch (_frame)
        {
            case 5:
                Bar?.UpdateRemainingDiscardsDisplay(3);
                Bar?.UpdateBalanceDisplay(1000);
                break;
            case 70:
                Menu?.PlayMenuAnimation(true);
                break;
            case 110:
                if (Receipt != null) StartRoutine(Receipt.Init(Won));
                break;
            case 500:
                // Raises the balance by 800 from the 1000 set at step 5.
                Bar?.UpdateBalanceWithParticles(1800);
                break;
            case 620:
                Receipt?.OnClickClaimButton();
                break;
            case 760:
                // Reuses the receipt that showed the won block, so this has to follow the claim at
                // step 620.
                if (Receipt != null) StartRoutine(Receipt.Init(Lost));
                break;
            case 1100:
                Log.Info($"[CycleLab] Done at {Time.FrameCount}");
                break;
        }
    }
}
