// The backend client is process-wide state (bridge, retry service, static hubs): its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
