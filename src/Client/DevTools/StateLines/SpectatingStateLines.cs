using System.Globalization;
using System.Numerics;
using Client.BlockStack.Interaction;
using Client.BlockStack.Replay;
using Client.BlockStack.Scroller;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Rendering;
using Client.TableView;
using Client.BlockStack;
using Client.BlockStack.Spectating;

namespace Client.DevTools.StateLines;

/// <summary>
/// Developer state lines of the block stack and of spectating for scripted runs: where the other players' blocks
/// stand once the stack is still, a block's lean and press, where the open tooltip's observe button stands once it
/// has grown, the spectating state, which stored block the view replays, the end of a replay, the return to the own
/// game and a visible block's move to its new place; each with a screenshot into <see cref="ShotsFolder"/>.
/// </summary>
public sealed class SpectatingStateLines : Component
{
    public const string Prefix = "[SpectatingState] ";
    private const int StillFrames = 10;

    private readonly Dictionary<PlayingBlockInteractable, BlockPose> _poses = new();
    private readonly Dictionary<PlayingBlockInteractable, Tracked> _tooltips = new();
    private List<Seen> _candidate = [];
    private List<Seen> _logged = [];
    private int _still;
    private ObservationState _state;
    private string _watching = "";
    private bool _spectated;
    private bool _replaySubscribed;
    private (string Address, ulong Height, Vector2 At)? _moving;
    private readonly Dictionary<string, int> _shots = new(StringComparer.Ordinal);

    public string? ShotsFolder { get; set; }
    public ObserveOrchestrator? Observe { get; set; }

    private readonly record struct Seen(string Address, ulong Height, Vector2 At);

    private sealed class Tracked
    {
        public Vector2 Last;
        public int Still;
        public bool Logged;
    }

    protected override void Update()
    {
        if (Observe?.SessionContext is not { } view || view.Camera is not { } camera) return;
        var scroller = GameView.Of(view)?.ScrollController;
        SubscribeReplay(view);
        ReportState(view);
        if (scroller == null) return;
        ReportPoses(scroller, camera);
        ReportBlocks(view, scroller, camera);
        ReportMoves(scroller, camera);
    }

    private void SubscribeReplay(BlockSessionContext view)
    {
        if (_replaySubscribed || GameView.Of(view)?.ReplayController is not { } replay) return;
        _replaySubscribed = true;
        Subscribe<Action<ReplayController>>(_ => Log.Info(Prefix + "Replay completed"), h => replay.OnReplayCompleted += h, h => replay.OnReplayCompleted -= h);
    }

    private void ReportState(BlockSessionContext view)
    {
        if (Observe!.State != _state)
        {
            _state = Observe.State;
            Log.Info(Prefix + "State " + _state);
        }
        if (view.Mode == GameSessionController.GameMode.Spectator)
        {
            _spectated = true;
            var game = view.CurrentGameData;
            var messages = Observe.GetMessagesForContext(view);
            var index = Observe.GetCurrentIndexForContext(view);
            // The replay puts the stored block's data in the view once it starts: until then the view shows its own.
            var started = GameView.Of(view)?.ReplayController is { IsActive: true };
            var text = game == null || messages == null || !started ? "" : string.Format(CultureInfo.InvariantCulture,
                "Watching {0} block {1} message {2} of {3}", game.address, game.height, index + 1, messages.Count);
            if (text.Length > 0 && text != _watching)
            {
                _watching = text;
                Log.Info(Prefix + text);
                Shot("watching");
            }
        }
        else if (_spectated)
        {
            _spectated = false;
            _watching = "";
            Log.Info(Prefix + "Own game again");
        }
    }

    private void ReportPoses(SlotsScrollController scroller, Camera camera)
    {
        foreach (var block in scroller.Blocks)
        {
            if (!block.IsAlive || block.GetComponent<PlayingBlockInteractable>() is not { } interaction) continue;
            var pose = interaction.Pose;
            if (_poses.TryGetValue(interaction, out var before) ? before != pose : pose != BlockPose.Rest)
            {
                Log.Info(Prefix + pose + " " + block.GameAddress);
                if (pose == BlockPose.Leaning) Shot("hover");
            }
            _poses[interaction] = pose;
            ReportTooltip(interaction, block, camera);
        }
    }

    // The observe button's place once the tooltip has grown and the pressed block stopped carrying it.
    private void ReportTooltip(PlayingBlockInteractable interaction, PlayingBlock block, Camera camera)
    {
        if (interaction.OpenTooltip?.ObserveButton is not { } button || !button.SceneObject.IsAlive)
        {
            _tooltips.Remove(interaction);
            return;
        }
        var at = GuiPoint(camera, button.Position);
        // Counted from the end of the press: the tooltip rides on the block's moving part.
        if (interaction.Pose != BlockPose.Pressed) return;
        if (!_tooltips.TryGetValue(interaction, out var tracked))
        {
            _tooltips[interaction] = new Tracked { Last = at };
            return;
        }
        tracked.Still = Vector2.Distance(at, tracked.Last) < 0.5f ? tracked.Still + 1 : 0;
        tracked.Last = at;
        if (tracked.Logged || tracked.Still < 8) return;
        tracked.Logged = true;
        Log.Info(Prefix + FormattableString.Invariant($"Observe button at {at.X:0},{at.Y:0} for {block.GameAddress}"));
        Shot("tooltip");
    }

    // The other players' blocks on the screen, once the stack has stood still for a few frames and what it shows changed.
    private void ReportBlocks(BlockSessionContext view, SlotsScrollController scroller, Camera camera)
    {
        var now = scroller.Blocks
            .Where(b => b.IsAlive && b.SceneObject.ActiveInHierarchy && !b.IsLoading && !b.IsPlayerBlock && b.GameAddress.Trim().Length > 0)
            .Select(b => new Seen(b.GameAddress, b.Height, PointOf(camera, b)))
            .Where(s => s.At.X >= 0 && s.At.Y >= 0 && s.At.X < Screen.Width && s.At.Y < Screen.Height)
            .OrderBy(s => s.At.Y).ToList();
        var moving = scroller.IsSpinning || scroller.InMoveBlockCoroutine || view.State != GameState.WaitingForPlayerInput;
        _still = !moving && Near(now, _candidate, 0.5f) ? _still + 1 : 0;
        _candidate = now;
        if (_still < StillFrames || Near(now, _logged, 6f)) return;
        _logged = now;
        Log.Info(Prefix + "Blocks " + string.Join(" ", now.Select(s => FormattableString.Invariant($"{s.Address}@{s.At.X:0},{s.At.Y:0}#{s.Height}"))));
    }

    // A refresh moves a block: it shows the loading look while the scroller moves its game, then the game at its new place.
    private void ReportMoves(SlotsScrollController scroller, Camera camera)
    {
        if (scroller.InMoveBlockCoroutine && _moving == null)
        {
            var block = scroller.Blocks.FirstOrDefault(b => b.IsAlive && b.IsLoading && b.SceneObject.ActiveInHierarchy && b.GameAddress.Length > 0);
            // Only a move that starts in view counts: the pooled blocks past the screen's edges move too.
            var before = block == null ? default : _logged.FirstOrDefault(s => s.Address == block.GameAddress);
            if (before.Address != null) _moving = (before.Address, before.Height, before.At);
            return;
        }
        // Judged once the stack stands still again and the moved game's block has loaded.
        if (_moving is not { } move || scroller.InMoveBlockCoroutine || _still < StillFrames) return;
        _moving = null;
        var after = scroller.Blocks.FirstOrDefault(b => b.IsAlive && !b.IsLoading && b.SceneObject.ActiveInHierarchy && b.GameAddress == move.Address);
        var height = after?.Height ?? scroller.Players.FirstOrDefault(p => p.address == move.Address)?.height ?? move.Height;
        if (height == move.Height) return;
        var from = FormattableString.Invariant($"{move.At.X:0},{move.At.Y:0}");
        var to = after != null && PointOf(camera, after) is var p && p.Y >= 0 && p.Y < Screen.Height
            ? FormattableString.Invariant($"{p.X:0},{p.Y:0}") : "off screen";
        Log.Info(Prefix + string.Format(CultureInfo.InvariantCulture, "Moved {0} from {1} at {2} to {3} at {4}", move.Address, move.Height, from, height, to));
        Shot("moved");
    }

    private static bool Near(List<Seen> a, List<Seen> b, float pixels)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (a[i].Address != b[i].Address || a[i].Height != b[i].Height || Vector2.Distance(a[i].At, b[i].At) > pixels) return false;
        return true;
    }

    // Where a pointer meets the block's own hit plate on its back face, left of the zibbets in front of it: lower on
    // the face a ray can pass on to the plate of the block below.
    private static Vector2 PointOf(Camera camera, PlayingBlock block) =>
        GuiPoint(camera, block.Transform.TransformPoint(new Vector3(-0.3f * BlockStack.Blocks.BlockTemplate.Width, 0f, -BlockStack.Blocks.BlockTemplate.Depth / 2f)));

    private static Vector2 GuiPoint(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return Screen.ToGui(new Vector2(p.X, p.Y));
    }

    // Numbered per name: watching-1, watching-2, ...; the first hover, tooltip and move keep their plain name.
    private void Shot(string name)
    {
        if (ShotsFolder == null) return;
        var n = _shots[name] = _shots.GetValueOrDefault(name) + 1;
        var file = name is "watching" ? name + "-" + n.ToString(CultureInfo.InvariantCulture) : n == 1 ? name : null;
        if (file == null) return;
        Screenshot.Request(Path.Combine(ShotsFolder, file + ".png"));
        Log.Info(Prefix + "Screenshot " + file);
    }
}
