using Runtime.Core;

namespace Client.Session.Scenes;

/// <summary>A marker component without behaviour.</summary>
internal sealed class EraseGameAddress : Component
{
}
