using Client.CardTable.Table;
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
GameTable.Register();
return AppShell.Run(options);
