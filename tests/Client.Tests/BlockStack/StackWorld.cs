/*
 * Gives stack tests a ready world. The constructor installs input, timings and session info, lays
 * out a predictable list of games around the own one, wires the components and runs one frame.
 * StartBlock then brings the stack to rest on the own block, after which tests can read the
 * scroller, the context or the shown addresses. Dispose has to follow, because the input source is
 * static and the session info stays active until then.
 */
using Client.Backend.Records;
using Client.BlockStack.Blocks;
using Client.BlockStack.Scroller;
using Client.BlockStack.Sequence;
using Client.Session.Game;
using Client.Session.Options;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.Logging;
using Runtime.Scrolling;
using Runtime.Timing;
using Client.Tests.TableView;

namespace Client.Tests.BlockStack;

/// <summary>
/// A headless view with the real block stack: a loop on a manual 60 Hz clock, the scroller over an endless list of
/// eleven panels with the generated blocks, the blocks controller and the view's context, fed by a fake backend.
/// </summary>
internal sealed class StackWorld : IDisposable
{
    /// <summary>
    /// By default games 00 to 19 lie below the own game 20, and 21 to 59 above it.
    /// </summary>
    public StackWorld(int games = 60, int ownAt = 20)
    {
        Loop = new GameLoop(new ManualFrameClock(1.0 / 60.0));
        Logs = LogCapture.Start();
        AnimationTimings.Use(new AnimationTimingsSO());
        Input.Reset();
        // Pointer, Source and Wheel have property initializers, which run before this body, so
        // they can be used here already.
        Input.Source = Pointer;
        Loop.AddPhaseHandler(FramePhase.Input, Input.Poll);
        Info = new GameSessionInfo();
        Info.Activate();

        for (var i = 0; i < games; i++)
        {
            // Two digits keep text order equal to number order up to 100 games: "0:g02" sorts
            // before "0:g10".
            var address = "0:g" + i.ToString("D2");
            // Integer division gives three neighbours the same number: games 18, 19 and 20 all get
            // 6, so the default own game ties with two others.
            var game = FakeGameIndexSource.Game(address, (ulong)(i / 3));
            Source.Games[address] = game;
            if (i == ownAt) Own = game;
            else if (i > ownAt) Source.Above.Add(FakeGameIndexSource.Index(address, game.height));
            else Source.Below.Add(FakeGameIndexSource.Index(address, game.height));
        }
        // Filled upwards from the own game, then turned round, so by default it runs from game 59
        // down to 21, while Below runs upwards from 0.
        Source.Above.Reverse();
        // Reached when ownAt is outside the list; this own game is then not registered in
        // Source.Games.
        Own ??= FakeGameIndexSource.Game("0:own", 0);
        Info.CurrentGameData = Own;
        Info.LocalGameAddress = Own.address;

        var view = new SceneObject("View");
        var stack = new SceneObject("Stack");
        Gate = stack.AddComponent<CanvasGroup>();
        List = stack.AddComponent<ScrollSnapPanelList>(l =>
        {
            l.PanelCount = 11;
            l.PanelSize = 100f;
            l.PanelSpacing = 0.95f;
        });
        // Creation order matters: the controller's callback reads Scroller, and the context's
        // callback reads Controller.
        Scroller = view.AddComponent<SlotsScrollController>(s =>
        {
            s._snapPanelList = List;
            s._canvasGroup = Gate;
            s._blocksParent = new SceneObject("Blocks", stack);
            s._blockPrefab = new BlockTemplate();
            s._scrollActionReference = Wheel;
            s._listRequestRetryDelay = 0.5f;
            s.Source = Source;
        });
        Controller = view.AddComponent<BlocksController>(b => b._slotsScrollController = Scroller);
        Context = view.AddComponent<BlockSessionContext>(c =>
        {
            c.BlocksController = Controller;
            c.CurrentGameData = Own;
        });
        Context.View();
        Loop.RunFrame();
    }

    public GameLoop Loop { get; }
    public LogCapture Logs { get; }
    public GameSessionInfo Info { get; }
    public GameData Own { get; }
    public FakeGameIndexSource Source { get; } = new();
    public ScriptedInputSource Pointer { get; } = new();
    public InputAction Wheel { get; } = new("Wheel", InputActionType.Value, InputBinding.Wheel);
    public CanvasGroup Gate { get; }
    public ScrollSnapPanelList List { get; }
    public SlotsScrollController Scroller { get; }
    public BlocksController Controller { get; }
    public BlockSessionContext Context { get; }

    /// <summary>Fetches the live list, starts a block sequence and runs until the stack has spun to the own block.</summary>
    public void StartBlock()
    {
        Context.ScrollEvents.RaiseGameDataUpdated();
        Context.State = GameState.WaitingForPlayerInput;
        Controller.StartBlockSequence(null);
        // The limit of 2000 frames is about 33 seconds on the 60 Hz clock. All three conditions
        // are needed, since a stack at rest may still stand on another block.
        Assert.True(Loop.RunUntil(() => !Controller.InAnimation && !Scroller.IsSpinning && Scroller.PlayerSelected, 2000), "the stack never settled on the own block");
        Loop.RunFrames(2);
    }

    /// <summary>
    /// Evaluated lazily: the panels are read when the result is enumerated, so store a list to
    /// compare the stack before and after a move.
    /// </summary>
    public IEnumerable<string> ShownAddresses() =>
        Scroller.PanelsIndexes.Select(p => Scroller.Blocks[p]).Where(b => b.SceneObject.ActiveSelf).Select(b => b.GameAddress);

    public void Dispose()
    {
        Input.Source = null;
        Input.Reset();
        Info.Deactivate();
        Logs.Dispose();
        Loop.Dispose();
    }
}
