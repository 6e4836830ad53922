using System.Numerics;
using Runtime.Rendering;

namespace Runtime.UIDocuments;

/// <summary>A vertex of custom element content: position in the element's local units and its colour.</summary>
public struct Vertex
{
    /// <summary>The depth custom content is drawn at (in front of the element's background).</summary>
    public const float NearZ = 0f;

    public Vector3 Position;
    public Color Tint;

    public Vertex(Vector3 position, Color tint)
    {
        Position = position;
        Tint = tint;
    }
}
