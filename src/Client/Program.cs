using Client.CardTable.Table;
using Client.Session.Boot;
using Client.Session.Options;
using Client.Session.Scenes;
using Client.Sound.Controller;

if (args.Length > 0 && args[0] == Client.CardTable.Art.Painting.CardArtGenerator.Option)
    return Client.CardTable.Art.Painting.CardArtGenerator.Run(args);

// Build the runtime, register the scenes, load the first scene, run the frame loop (see AppShell).
AppOptions options;
try
{
    options = AppOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"[Program] {e.Message}");
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(AppOptions.Help);
    return 0;
}
// The game scene's block stack; session tests keep the session core's stand-in.
Client.Session.Scenes.GameSceneParts.BlockStack = Client.BlockStack.Stage.BlockStackStage.Build;
Client.Session.Scenes.GameSceneParts.BindBlockStack = Client.BlockStack.Stage.BlockStackStage.Bind;
GameTable.Register();
Client.GamePanels.Menu.GameMenu.Register();
// The game scene's sound: music, cues and ambience.
GameSceneParts.Additions = GameSceneSound.Build;
GameSceneParts.Additions += Client.GamePanels.Shake.CameraShakeRig.Add;
// The attack presentation, the attack intake and the kill feed, after the table and the panels they bind to.
GameSceneParts.Additions += Client.GamePanels.Intake.AttackStage.Add;
// Received attacks show their zibbets' effects with the scene's table parts.
GameSceneParts.Additions += Client.GamePanels.Attacks.ReceivedAttackStage.Add;
return AppShell.Run(options, Client.AppComposition.Layers);
