// Client tests share process-wide state (the game loop, the static hubs) and the one Xvfb pointer: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
