using Client.Session;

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
return AppShell.Run(options);
