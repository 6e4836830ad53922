using Client.TableView;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.CardTable.Hand;
using Client.CardTable.Scoring;
using Client.CardTable.Table;
using Client.GamePanels.Coins;
using Client.Session.Scenes;
using Client.Sound.Cards;
using Client.Sound.Controller;
using Client.Sound.Effects;
using Client.Tests.Backend;
using Client.Tests.Session;
using LocalEngine.Accounts;
using LocalEngine.Core;
using LocalEngine.Host;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Scenes;

using Engine = LocalEngine.Game;
using GameModule = LocalEngine.Game.GameModule;
using Client.Tests.TableView;

namespace Client.Tests.Sound;

/// <summary>
/// The game scene's card table and sound, built as the scene builds them and stepped at a fixed 1/60 s with the mix
/// rendered offline in lockstep, with the embedded engine: a scripted block deals the engine's hand, plays a full house
/// and shows the engine's calculation log for it, reward steps included.
/// What the player hears is read from the effect player's lines and the fly sounds' clips, and kept in
/// artifacts/scoring/ as a WAV and a loudness plot.
/// </summary>
public sealed partial class TableScoringSoundTests : IDisposable
{
    private const int AudioFramesPerFrame = 800;
    private readonly SessionWorld _world = new SessionWorld().WithView();
    private readonly AudioMixer? _previousMixer = AudioSettings.Mixer;
    private readonly AudioMixer _mixer = new();
    private readonly OfflineAudioRenderer _renderer;
    private readonly List<float> _output = [];
    private readonly float[] _block = new float[AudioFramesPerFrame * 2];
    private readonly PlayingHandController _hand;
    private readonly LayoutAnimationController _scoring;
    private readonly EngineSession _engine;

    public TableScoringSoundTests()
    {
        var settings = new EngineSettings { DatabasePath = ":memory:", DeveloperMode = true };
        _engine = EngineSession.Open(settings, [new AccountsModule(), new GameModule(settings, seedSource: () => "table-scoring")]);
        AudioSettings.Mixer = _mixer;
        _renderer = new OfflineAudioRenderer(_mixer);
        CardSoundsManager.Initialize(CardSoundStorage.Synthesized);
        ZibbetSoundsManager.Initialize(ZibbetSoundStorage.Synthesized);
        var scene = SceneManager.ActiveScene;
        var camera = SessionUi.Camera(scene);
        var canvas = SessionUi.Canvas(scene);
        var context = _world.Context;
        var view = context.View();
        GameViewBuilder.BuildTable(new GameViewRequest(scene, context.SceneObject, canvas, camera), view, context);
        _hand = view.PlayingHandController!;
        GameSceneSound.Build(scene, context);
        _scoring = SceneObject.FindObjectOfType<LayoutAnimationController>()!;
        // The table's own questions (best combination, permanent multipliers) go to the same engine.
        FakeEngine.SyncHandler = (method, data) => _engine.Envelope(method, data);
    }

    public void Dispose()
    {
        foreach (var m in SceneObject.FindObjectsOfType<CardSoundsManager>(includeInactive: true)) SceneObject.Destroy(m.SceneObject);
        foreach (var m in SceneObject.FindObjectsOfType<ZibbetSoundsManager>(includeInactive: true)) SceneObject.Destroy(m.SceneObject);
        FakeEngine.SyncHandler = null;
        _world.Dispose();
        _engine.Dispose();
        AudioSettings.Mixer = _previousMixer;
        Client.Sound.Music.DefaultMusicNS.MusicState.Reset();
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _world.Loop.RunFrame();
            _renderer.Render(_block);
            for (int f = 0; f < _block.Length; f++) _output.Add(_block[f]);
        }
    }

    private void Run(Task task, int limit = 6000)
    {
        for (int i = 0; i < limit && !task.IsCompleted; i++) Frames(1);
        Assert.True(task.IsCompleted, "the scripted step did not end in time");
        task.GetAwaiter().GetResult();
    }

    /// <summary>A card as the client sends it to the engine's developer write: "AS" is the ace of spades.</summary>
    private static JsonObject CardJson(string code, int index)
    {
        int rank = "23456789TJQKA".IndexOf(code[0]) + 2;
        int suit = "SHCD".IndexOf(code[1]);
        float value = Engine.Card.FaceValueOf(rank);
        return new JsonObject
        {
            ["unique_id"] = $"{code}-{index}", ["proto_id"] = rank * 10 + suit, ["rank"] = rank, ["suit"] = suit, ["face_value"] = value,
            ["applied_effect"] = null, ["value"] = value, ["enhanced"] = false, ["disabled"] = false,
        };
    }

    [GeneratedRegex(@"Playing card count sound (\d+) with pitch ([0-9.]+)")]
    private static partial Regex CardCount();

    [GeneratedRegex(@"Playing zibbet count sound (\d+) with pitch")]
    private static partial Regex ZibbetCount();

    [Fact]
    public void A_scored_block_counts_each_card_a_semitone_higher_and_its_reward_coins_sound_and_fly_to_the_balance()
    {
        var dealSounds = new List<string>();
        var groups = new List<string>();
        SFXPlayer.Instance!.GroupPlayed += groups.Add;
        Frames(2);
        // A game of the embedded engine with three piggy banks (+coins when the block is won) and a full house in hand.
        var game = _engine.Call("zibbetgame.start_game", """{"zibcoin_address": "0:0004", "team": null}""")!;
        game = _engine.Call("zibbetgame._debug_set_game_data", new JsonObject
        {
            ["balance"] = 50, ["address"] = game["address"]!.GetValue<string>(), ["height"] = 0,
            ["zibbets_owned"] = new JsonArray([.. new[] { 26, 26, 26 }.Select(id => (JsonNode)new JsonArray(id, 0))]),
            ["zibbets_permanent"] = new JsonArray(),
            ["hand"] = new JsonArray([.. "AS AH AD KS KH 2C 3D 4C".Split(' ').Select((code, i) => (JsonNode)CardJson(code, i))]),
        })!;
        var cards = BackendJson.Parse<List<Card>>(game["hand"]!.ToJsonString(), "hand");
        var ownRow = _world.Context.View().PlayerBlock!.SlotsController;
        foreach (var zibbet in BackendJson.Parse<List<Zibbet>>(game["zibbets_owned"]!.ToJsonString(), "owned zibbets"))
            ownRow.AddCard(Client.CardTable.Cards.CardsSpawner.Instance!.SpawnZibbet(zibbet, _world.Context), raiseEvents: false);
        var heard = new HashSet<CardFlySound>();
        void Listen()
        {
            foreach (var sound in SceneObject.FindObjectsOfType<CardFlySound>())
                if (heard.Add(sound)) sound.Played += (clip, _, _) => dealSounds.Add(clip.Name);
        }
        var deal = _hand.SmoothRefillCardsAwaitable(cards, CancellationToken.None);
        for (int i = 0; i < 6000 && !deal.IsCompleted; i++)
        {
            Listen();
            Frames(1);
        }
        Run(deal);
        Frames(30);
        var dealt = dealSounds.ToList();

        var layout = cards.Take(5).ToList();
        var permanent = ZibbetGame.GetPermanentCombos();
        var answer = _engine.Call("zibbetgame.play_layout", new JsonObject { ["cards"] = new JsonArray([.. layout.Select(c => (JsonNode)c.uniqueId!)]) })!;
        var block = BackendJson.Parse<CalculatedBlock>(answer["calculated_block"]!.ToJsonString(), "calculated block");
        var scored = block.calculationLog!.Where(s => s.action is AnimationActionType.AddScore or AnimationActionType.ScorePermZibbet)
            .Sum(s => s.cards?.Count ?? 0);
        Assert.Contains(block.calculationLog!, s => s.action == AnimationActionType.AddReward);
        // Played as the replay plays a stored block: the block is given, no engine is asked.
        _world.Context.Mode = Client.Session.Game.GameSessionController.GameMode.Spectator;
        Run(_hand.ManualSelect(layout.Select(c => c.uniqueId!).ToList(), false, CancellationToken.None));
        var emitter = SceneObject.FindObjectsOfType<ShellParticlesEmitter>().Single(e => e.SceneObject.Parent == _world.Context.SceneObject);
        var coinsSeen = 0;
        var play = _hand.PlayHandAwaitable(block, permanent, false, CancellationToken.None);
        for (int i = 0; i < 6000 && !play.IsCompleted; i++)
        {
            Frames(1);
            coinsSeen = Math.Max(coinsSeen, emitter.Particles.Count);
        }
        Run(play);

        var counts = _world.Logs.Lines.Select(l => CardCount().Match(l)).Where(m => m.Success)
            .Select(m => (Step: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Pitch: float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();
        // One count per scored card, a semitone higher each up to the fifth.
        Assert.True(scored >= 5, $"only {scored} cards scored");
        Assert.Equal(Enumerable.Range(1, scored).Select(i => Math.Min(i, 5)), counts.Select(c => c.Step));
        for (int i = 1; i < 5; i++) Assert.InRange(counts[i].Pitch / counts[i - 1].Pitch, 1.055f, 1.065f);
        Assert.Equal(scored, _world.LinesContaining("ScoreCard called - Playing count sound"));
        Assert.Equal(block.score, _scoring.ShownScore);
        // Each reward pops its piggy bank with a shake and a zibbet count, counted from the first step again.
        var rewards = block.calculationLog!.Count(s => s.action == AnimationActionType.AddReward);
        Assert.Equal(rewards, _world.LinesContaining("Playing zibbet shake sound"));
        Assert.Equal(Enumerable.Range(1, rewards), _world.Logs.Lines.Select(l => ZibbetCount().Match(l)).Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)));
        Assert.Contains("coinSpawn", groups);
        Assert.True(coinsSeen > 0, "the reward's coins flew");
        // Each dealt card whooshes as it leaves the deck (in its first frame, before a listener can join it) and
        // clicks once as it lands in the hand.
        Assert.Equal(cards.Count, heard.Count);
        Assert.Equal(cards.Count, dealt.Count(n => n == "click"));
        Assert.Contains("whoosh", dealt);

        var folder = Smoke.RepoPaths.FreshArtifacts("scoring");
        var stereo = _output.ToArray();
        WavWriter.Write(Path.Combine(folder, "scored-block.wav"), stereo, 2, 48000, WavSampleFormat.Pcm16);
        LoudnessPlot.Write(Path.Combine(folder, "scored-block-loudness.png"), stereo, 48000, []);
        Assert.InRange(stereo.Max(MathF.Abs), 0.01f, 0.999f);
    }
}
