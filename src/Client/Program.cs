using Client.Media.Caches;
using Client.Session.Boot;
using Client.Session.Options;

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
AppShell.BeforeFirstScene = ImageCacheHooks.BeforeFirstScene;
Client.Session.Scenes.GameSceneParts.BlockStack = Client.BlockStack.Stage.BlockStackStage.Build;
Client.Session.Scenes.GameSceneParts.BindBlockStack = Client.BlockStack.Stage.BlockStackStage.Bind;
return AppShell.Run(options);
