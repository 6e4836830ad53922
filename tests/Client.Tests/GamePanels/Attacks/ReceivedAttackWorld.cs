/*
 * Drives the attack component through one received attack and leaves a record of what it asked the
 * table to do. The constructor wires a real hand, block and attack row into the hand world's
 * session context, with recorders standing where the camera shake, the shop lock and the table
 * would be. A test then adds own zibbets or a plate or widget, calls Receive or Run, which step
 * the world until the routine ends, and reads the recorders' lists. Plates and widgets write into
 * the list handed to them, so passing one list to several keeps their calls in one order.
 */
using System.Collections;
using System.Numerics;
using Client.Backend.Records;
using Client.BlockStack;
using Client.CardTable.Cards;
using Client.CardTable.Table;
using Client.GamePanels.Attacks;
using Client.GamePanels.Multiplayer;
using Client.Session.Contracts;
using Client.Tests.CardTable.Hand;
using Runtime.Core;
using Runtime.Routines;
using Client.Tests.TableView;

namespace Client.Tests.GamePanels.Attacks;

/// <summary>
/// A view with a real hand, an own block with a zibbet row, the attack component and its presentations, and the
/// table parts beyond them recorded: what a received attack changed can be read off after the routine ended.
/// </summary>
internal sealed class ReceivedAttackWorld : IDisposable
{
    /// <summary>
    /// Hand must be built first, because Context is read through it. The recorders already exist
    /// here, since property initialisers run before the constructor body. With handCards at zero or
    /// below no cards are dealt.
    /// </summary>
    public ReceivedAttackWorld(int handCards = 5)
    {
        Hand = new HandWorld();
        // Receive writes the message into this object, so it has to be set before any attack is
        // shown. Its address equals the recipient that Message fills in.
        Context.CurrentGameData = new GameData
        {
            address = "0:me",
            height = 10,
            limit = 1000,
            balance = 40,
            discards = new Discards { available = 3, unspent = 5, cards = [] },
            deck = [],
        };
        Context.CameraShake = Shakes;
        var blockObject = new SceneObject("Own Block");
        Block = blockObject.AddComponent<PlayingBlock>();
        Context.View().PlayerBlock = Block;
        var row = TableRows.Row(new SceneObject("Attack"), "Attack Row", Vector3.Zero, 0.5f);
        Visual = new SceneObject("Attacks").AddComponent<MultiplayerEventsVisual>(v =>
        {
            v._blockSessionContext = Context;
            v._zibbetsSlotsController = row;
            v._shopButtonUI = BuyLock;
        });
        // Table calls made through the presentations end up in Table.Calls only because of these
        // two assignments.
        Visual.Presentations = Presentations;
        Presentations.Table = Table;
        Context.MultiplayerEventsVisual = Visual;
        if (handCards > 0) Hand.Deal(HandWorld.Cards(handCards));
    }

    public HandWorld Hand { get; }
    public Client.Session.Game.BlockSessionContext Context => Hand.World.Context;
    public PlayingBlock Block { get; }
    public MultiplayerEventsVisual Visual { get; }
    public AttackPresentations Presentations { get; } = new();
    public RecordingTable Table { get; } = new();
    public RecordingShakes Shakes { get; } = new();
    public RecordingBuyLock BuyLock { get; } = new();

    /// <summary>
    /// Needs a spawner instance, which is why the hand world comes first. The card joins the
    /// block's own row, not the attack row, and the add is asked to raise no events.
    /// </summary>
    public ZibbetCard OwnZibbet(string id, uint protoId)
    {
        var card = CardsSpawner.Instance!.SpawnZibbet(new Zibbet { uniqueId = id, protoId = protoId }, Context);
        Block.SlotsController.AddCard(card, raiseEvents: false);
        return card;
    }

    /// <summary>
    /// The index is part of the unique id, so a repeated prototype stays distinct: Message(true, 7,
    /// 7) yields a0-7 and a1-7. Without ids the zibbet list is empty.
    /// </summary>
    public static AttackMessage Message(bool applied, params uint[] protoIds) => new()
    {
        sender = "0:above",
        recipient = "0:me",
        applied = applied,
        zibbets = protoIds.Select((p, i) => new Zibbet { uniqueId = $"a{i}-{p}", protoId = p, value = 2 }).ToList(),
    };

    /// <summary>Shows the attack as the intake does at block start and runs it to its end.</summary>
    public void Receive(AttackMessage message, bool skip = true)
    {
        // Stored before the routine starts, so the argument and the game data already agree on its
        // first step.
        Context.CurrentGameData!.attackMessage = message;
        var routine = Visual.ShowOpponentAttack(message, skip);
        Hand.World.RunUntil(() => !routine.IsRunning, 3000);
    }

    /// <summary>
    /// Steps a single routine on the attack component without touching the stored attack message.
    /// </summary>
    public void Run(IEnumerator routine)
    {
        var running = Visual.StartRoutine(routine);
        Hand.World.RunUntil(() => !running.IsRunning, 3000);
    }

    public void Dispose() => Hand.Dispose();

    internal sealed class RecordingShakes : ICameraShake
    {
        public List<string> Profiles { get; } = new();
        public void Shake(string shakeProfileName) => Profiles.Add(shakeProfileName);
    }

    internal sealed class RecordingBuyLock : IShopBuyLock
    {
        public List<bool> Calls { get; } = new();
        public void ChangeBuyButtonState(bool canBuy) => Calls.Add(canBuy);
    }

    internal sealed class RecordingTable : IReceivedAttackTable
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// GetPermanentCombos returns this very dictionary, so a caller's changes to it can be read
        /// here afterwards.
        /// </summary>
        public Dictionary<Combination, float> Permanent { get; } = new() { [Combination.Flush] = 3f };
        public RecordingPlate? Plate { get; set; }
        public RecordingWidget? Widget { get; set; }

        /// <summary>A plate of the game's own making, in place of the recording one.</summary>
        public IComboPlate? ScenePlate { get; set; }

        /// <summary>
        /// The returned task is already complete, so awaiting it costs no frames; a call with 1000
        /// and 800 leaves "limit 1000-800".
        /// </summary>
        public Task UpdateLimitColumnWithAnim(ulong minValue, ulong maxValue)
        {
            Calls.Add($"limit {minValue}-{maxValue}");
            return Task.CompletedTask;
        }

        public void UpdateBalanceDisplay(long balance) => Calls.Add($"balance {balance}");
        /// <summary>
        /// Only the count is kept; the target position is dropped.
        /// </summary>
        public void EmitCoins(Vector3 target, int count) => Calls.Add($"coins {count}");
        public Dictionary<Combination, float> GetPermanentCombos() => Permanent;
        public IDiscardWidget? DiscardWidget => Widget;
        /// <summary>
        /// ScenePlate wins when both are set, and with neither set the table reports no plate.
        /// </summary>
        public IComboPlate? ComboPlate => ScenePlate ?? Plate;
    }

    /// <summary>A plate that writes every call of itself and its copies into one shared list.</summary>
    internal sealed class RecordingPlate(List<string> calls, string name = "plate") : IComboPlate
    {
        public Transform Transform { get; } = new SceneObject(name).Transform;
        public Vector2 Size => new(1.9f, 0.4f);
        /// <summary>
        /// No finite height lies above this value.
        /// </summary>
        public float Top => float.MaxValue;
        public List<string> Calls => calls;

        /// <summary>
        /// As an iterator it writes its entry when first stepped, not when called, and then takes
        /// one yield.
        /// </summary>
        public IEnumerator AnimCoroutine(Combination combination, float multFrom, float multTo)
        {
            calls.Add($"{name} anim {combination} {multFrom}-{multTo}");
            yield return null;
        }

        public void Init(Combination combination, float multValue, bool checkChainStatus) =>
            calls.Add($"{name} init {combination} x{multValue}{(checkChainStatus ? " checked" : "")}");

        public void SetOpacity(float opacity) { }

        /// <summary>
        /// The copy shares the list under the name "copy", so its entries can be told from the
        /// source's. Copying itself leaves no entry, unlike the widget's.
        /// </summary>
        public IComboPlate CreateCopy(Vector3 position) => new RecordingPlate(calls, "copy");

        /// <summary>
        /// Only the entry is written; the scene object stays.
        /// </summary>
        public void Destroy() => calls.Add($"{name} destroyed");
    }

    internal sealed class RecordingWidget(List<string> calls, string name = "pile") : IDiscardWidget
    {
        public Transform Transform { get; } = new SceneObject(name).Transform;

        public IDiscardWidget CreateCopy()
        {
            calls.Add($"{name} copied");
            return new RecordingWidget(calls, "copy");
        }

        public void PlayDisolve() => calls.Add($"{name} dissolve");
        public void PlayAppearance() => calls.Add($"{name} appear");
        public void Reactivate() => calls.Add($"{name} reactivated");
        public void Destroy() => calls.Add($"{name} destroyed");
    }
}
