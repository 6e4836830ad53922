/*
 * Tells why ObjectRoute.TryParse refused a target; the server answers UnknownBucket with 404,
 * other refusals with 400.
 */
namespace LocalEngine.ObjectStore;

public enum ObjectRouteError
{
    None,
    Malformed,
    UnknownBucket,
    UnsafeKey,
}
