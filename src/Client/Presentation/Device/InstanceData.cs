using System.Numerics;

namespace Client.Presentation.Device;

/// <summary>One drawn copy of an instanced mesh.</summary>
public record struct InstanceData(Matrix4x4 objectToWorld, uint renderingLayerMask);
