using Runtime.Core;

namespace Client.Session;

/// <summary>Root component of one game view. Stand-in until the session core's full context lands.</summary>
public sealed class BlockSessionContext : Component
{
}
