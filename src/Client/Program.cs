using Client.Session.Boot;
using Client.Session.Options;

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
foreach (var ignored in options.IgnoredLinks)
    Console.Error.WriteLine($"[Program] One link is opened at a time; this one is not: {ignored}");
if (options.ShowHelp)
{
    Console.WriteLine(AppOptions.Help);
    return 0;
}
Client.AppComposition.RegisterGameSceneParts();
Client.AppComposition.AttachDeveloperTools(options);
return AppShell.Run(options, Client.AppComposition.Layers);
