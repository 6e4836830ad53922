using System.Globalization;
using System.Text.RegularExpressions;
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
using Runtime.Audio;
using Runtime.Core;
using Runtime.Scenes;

namespace Client.Tests.Sound;

/// <summary>
/// The game scene's card table and sound, built as the scene builds them and stepped at a fixed 1/60 s with the mix
/// rendered offline in lockstep: a scripted block deals a hand, plays five cards and scores them with a reward step.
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

    public TableScoringSoundTests()
    {
        AudioSettings.Mixer = _mixer;
        _renderer = new OfflineAudioRenderer(_mixer);
        CardSoundsManager.Initialize(CardSoundStorage.Synthesized);
        ZibbetSoundsManager.Initialize(ZibbetSoundStorage.Synthesized);
        var scene = SceneManager.ActiveScene;
        var camera = SessionUi.Camera(scene);
        var canvas = SessionUi.Canvas(scene);
        var context = _world.Context;
        _hand = (PlayingHandController)GameTable.Build(new GameTableRequest(scene, context.SceneObject, canvas, camera, context, _world.Controller));
        context.PlayingHandController = _hand;
        GameSceneSound.Build(scene, context);
        _scoring = SceneObject.FindObjectOfType<LayoutAnimationController>()!;
        _scoring.BestCombination = _ => Combination.Flush;
        _world.Backend["zibbetgame.get_best_combo"] = _ => ("""{"combination":5,"mult_perm":1}""", null);
        FakeEngine.SyncHandler = (method, _) => method switch
        {
            "zibbetgame.get_best_combo" => FakeEngine.Data(null, """{"combination":5,"mult_perm":1}"""),
            "zibbetgame.get_permanent_combos" => FakeEngine.Data(null, "{}"),
            _ => FakeEngine.Error(null, "unknown method: " + method),
        };
    }

    public void Dispose()
    {
        foreach (var m in SceneObject.FindObjectsOfType<CardSoundsManager>(includeInactive: true)) SceneObject.Destroy(m.SceneObject);
        foreach (var m in SceneObject.FindObjectsOfType<ZibbetSoundsManager>(includeInactive: true)) SceneObject.Destroy(m.SceneObject);
        FakeEngine.SyncHandler = null;
        _world.Dispose();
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

    [GeneratedRegex(@"Playing card count sound (\d+) with pitch ([0-9.]+)")]
    private static partial Regex CardCount();

    [Fact]
    public void A_scored_block_counts_each_card_a_semitone_higher_and_its_reward_coins_sound_and_fly_to_the_balance()
    {
        var dealSounds = new List<string>();
        var groups = new List<string>();
        SFXPlayer.Instance!.GroupPlayed += groups.Add;
        Frames(2);
        var cards = Enumerable.Range(0, 8).Select(i => new Card { uniqueId = "h" + i, rank = (ushort)(2 + i), suit = CardSuit.Hearts, value = 2 + i }).ToList();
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
        var zibbet = new Zibbet { uniqueId = "7", value = 1 };
        var block = new CalculatedBlock
        {
            layout = layout,
            scoredCards = layout,
            combination = Combination.Flush,
            score = 20,
            calculationLog =
            [
                new CalculatedBlockLogItem { action = AnimationActionType.AddScore, cards = layout, value = 4 },
                new CalculatedBlockLogItem { action = AnimationActionType.AddReward, zibbets = [zibbet], value = 6 },
            ],
        };
        // Played as the replay plays a stored block: the block is given, no engine is asked.
        _world.Context.Mode = Client.Session.Game.GameSessionController.GameMode.Spectator;
        Run(_hand.ManualSelect(layout.Select(c => c.uniqueId!).ToList(), false, CancellationToken.None));
        var emitter = SceneObject.FindObjectsOfType<ShellParticlesEmitter>().Single(e => e.SceneObject.Parent == _world.Context.SceneObject);
        var coinsSeen = 0;
        var play = _hand.PlayHandAwaitable(block, new Dictionary<Combination, float>(), false, CancellationToken.None);
        for (int i = 0; i < 6000 && !play.IsCompleted; i++)
        {
            Frames(1);
            coinsSeen = Math.Max(coinsSeen, emitter.Particles.Count);
        }
        Run(play);

        var counts = _world.Logs.Lines.Select(l => CardCount().Match(l)).Where(m => m.Success)
            .Select(m => (Step: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Pitch: float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();
        Assert.Equal([1, 2, 3, 4, 5], counts.Select(c => c.Step));
        for (int i = 1; i < counts.Count; i++) Assert.InRange(counts[i].Pitch / counts[i - 1].Pitch, 1.055f, 1.065f);
        Assert.Equal(5, _world.LinesContaining("ScoreCard called - Playing count sound"));
        Assert.Equal(20UL, _scoring.ShownScore);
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
