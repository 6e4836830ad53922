/*
 * Sets up the menu, the gameplay bar and the receipt with made-up session data, so they can be
 * seen without a running game. Build creates the camera, canvas and session context first, because
 * the panels take the context when they are built. It then hands the panels and two invented block
 * results to a CycleLabController, which plays them by frame.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.BlockStack.Receipt;
using Client.GamePanels.Gameplay;
using Client.GamePanels.Menu;
using Client.Session.Game;
using Client.Session.Scenes;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Client.DevTools;

/// <summary>
/// Developer scene of the own block's panels at the portrait window size: the in-game menu, the gameplay bar with
/// its coin count-up, and the receipt of a won block and of a lost one, on a fixed frame schedule.
/// </summary>
public static class CycleLab
{
    public const string SceneName = "cycle-lab";

    public static void Build(Scene scene)
    {
        var cameraObject = SessionUi.Camera(scene, "#0C1A14");
        cameraObject.Transform.Position = new Vector3(0f, 0f, 9.6f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.GetComponent<Camera>()!;
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 40f;
        var canvas = SessionUi.Canvas(scene);

        var view = scene.CreateObject("Lab View");
        var context = view.AddComponent<BlockSessionContext>(c =>
        {
            c.Camera = camera;
        });
        // Context and storage refer to each other, so the context has to exist before the storage
        // is added and is completed with it here.
        context.PlayerInfoStorage = view.AddComponent<PlayerInfoStorage>(p =>
        {
            p.SessionContext = context;
            p.DiscardsCount = 2;
            p.LastIntermediateScores = [24, 96, -1, 180];
            p.LastMultFormulas = [new MultFormulaInfo("", 0, 0), new MultFormulaInfo("2 + 2", 4, 2)];
        });

        var holder = scene.CreateObject("Receipt Holder");
        holder.Transform.Position = new Vector3(0f, 0.55f, 0f);
        var receipt = ReceiptTemplate.Build(holder, context);
        // A constant time instead of the clock keeps the receipt the same in every run.
        receipt.Now = static () => new DateTime(2026, 12, 18, 9, 31, 0);
        // Ids 7 and 9 are the ones WonBlock puts in its log; a new id there needs a case here, or
        // it reads just "Zibbet".
        receipt.DescribeZibbet = static z => z.protoId switch
        {
            7 => "Lucky Seven: +2 mult",
            9 => "Gold Tooth: +3 per block",
            _ => "Zibbet",
        };
        // Goes by the number of cards, not their values: the 10 and 14 of WonBlock's first entry
        // count as "One pair", the single card of LostBlock as "High card".
        receipt.ComboName = static cards => cards.Count == 2 ? "One pair" : "High card";

        var coins = view.AddComponent<LabCoins>();
        var bar = GameplayBar.Build(canvas, context, null, null);
        bar._coinsParticlesManage = coins;
        // The lab starts no game: its menu has no session controller to continue with.
        var menu = GameMenu.Build(canvas, context, null, ErrorRetryPanel.Create(canvas));

        view.AddComponent<CycleLabController>(c =>
        {
            c.Receipt = receipt;
            c.Bar = bar;
            c.Menu = menu;
            c.Won = WonBlock();
            c.Lost = LostBlock();
        });
    }

    /// <summary>
    /// A won result: score 180 passes the limit of 150. The log holds one entry per kind of action:
    /// cards alone, a zibbet with a card, and a zibbet alone.
    /// </summary>
    private static CalculatedBlock WonBlock() => new()
    {
        height = 12,
        score = 180,
        limit = 150,
        finalized = true,
        reward = new CalculatedBlockReward { baseBlockReward = 10, gasFees = 2, total = 13 },
        calculationLog =
        [
            new CalculatedBlockLogItem { action = AnimationActionType.AddScore, cards = [new Card { value = 10 }, new Card { value = 14 }] },
            new CalculatedBlockLogItem { action = AnimationActionType.AddTempMult, zibbets = [new Zibbet { protoId = 7 }], cards = [new Card()], value = 2 },
            new CalculatedBlockLogItem { action = AnimationActionType.AddReward, zibbets = [new Zibbet { protoId = 9 }], value = 3 },
        ],
    };

    /// <summary>
    /// A lost result: the score stays below the limit and the reward is 0. The numbers are large on
    /// purpose of width: the limit of 3.1 billion exceeds the int maximum of 2,147,483,647, so its
    /// field cannot be an int.
    /// </summary>
    private static CalculatedBlock LostBlock() => new()
    {
        height = 2_049,
        score = 1_200_000_000,
        limit = 3_100_000_000,
        finalized = false,
        reward = new CalculatedBlockReward { total = 0 },
        calculationLog = [new CalculatedBlockLogItem { action = AnimationActionType.AddScore, cards = [new Card { value = 13 }] }],
    };
}
