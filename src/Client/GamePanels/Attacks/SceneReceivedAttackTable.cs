using System.Numerics;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.BlockStack;
using Client.GamePanels.Coins;
using Client.GamePanels.Gameplay;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Rendering;
using Client.TableView;

namespace Client.GamePanels.Attacks;

/// <summary>The game scene's parts a received attack reaches, each call skipped when its part is missing.</summary>
internal sealed class SceneReceivedAttackTable : IReceivedAttackTable
{
    public BlockSessionContext? SessionContext { get; set; }
    public GameplayPanelUI? GameplayPanel { get; set; }
    public ShellParticlesEmitter? CoinsSpawner { get; set; }

    /// <summary>Where the coin cloud starts when no camera or readout tells: the balance readout's place in the table.</summary>
    public Vector3 CoinsSpawnPos { get; set; }

    /// <summary>The view's camera and the balance readout on the canvas: the coins start where the player sees the balance.</summary>
    public Camera? Camera { get; set; }
    public RectTransform? BalanceReadout { get; set; }

    /// <summary>The coins' depth in the table: in front of its rows of cards.</summary>
    public float CoinsDepth { get; set; } = 0.6f;

    public IDiscardWidget? DiscardWidget { get; set; }
    public IComboPlate? ComboPlate { get; set; }

    public Task UpdateLimitColumnWithAnim(ulong minValue, ulong maxValue) =>
        GameView.Of(SessionContext)?.PlayerBlock?.PlayingBlockVisuals?.UpdateLimitColumnWithAnim(minValue, maxValue) ?? Task.CompletedTask;

    public void UpdateBalanceDisplay(long balance) => GameplayPanel?.UpdateBalanceDisplay(balance);

    public void EmitCoins(Vector3 target, int count)
    {
        if (CoinsSpawner is not { } spawner) return;
        if (spawner.targets.Count > 0 && spawner.targets[0] is { } first) first.Position = target;
        spawner.Emit(CoinsStart(), count);
    }

    /// <summary>
    /// The top edge of the balance readout, as the camera sees it, at the coins' depth: the cloud bursts out of the
    /// balance over the bar instead of under it.
    /// </summary>
    internal Vector3 CoinsStart()
    {
        if (Camera is not { } camera || BalanceReadout is not { } readout || !readout.SceneObject.ActiveInHierarchy) return CoinsSpawnPos;
        var rect = readout.ScreenRect;
        var ray = camera.ScreenPointToRay(new Vector2(rect.Center.X, rect.YMax));
        if (MathF.Abs(ray.Direction.Z) < 1e-5f) return CoinsSpawnPos;
        return ray.Origin + ray.Direction * ((CoinsDepth - ray.Origin.Z) / ray.Direction.Z);
    }

    public Dictionary<Combination, float> GetPermanentCombos() => ZibbetGame.GetPermanentCombos();
}
