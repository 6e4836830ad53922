using Runtime.Core;

namespace Client.CardTable.Motion;

/// <summary>Keeps its object on another one: after every other update of the frame it copies the target's world pose.</summary>
public sealed class JoinToObject : Component
{
    public Transform? _target;

    protected override void Start()
    {
        if (_target == null) SceneObject.Destroy(this);
    }

    protected override void LateUpdate()
    {
        if (_target == null) return;
        Transform.Position = _target.Position;
        Transform.Rotation = _target.Rotation;
    }
}
