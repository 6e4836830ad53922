using Runtime.Core;

namespace Client.Session.Scenes;

/// <summary>A marker component without behaviour.</summary>
public sealed class EraseGameAddress : Component
{
}
