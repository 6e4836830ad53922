namespace LocalEngine.Core;

/// <summary>
/// A loopback server a module runs for the client (the object store, the sign-in pages). Its port is the one
/// configured unless another program holds that one; the host's "local_endpoints" tells the client where it is.
/// </summary>
public interface ILocalEndpoint
{
    /// <summary>The key in the "local_endpoints" answer ("object_store", "providers").</summary>
    string EndpointName { get; }

    /// <summary>The port it listens on, or null while it is not listening.</summary>
    int? BoundPort { get; }
}
