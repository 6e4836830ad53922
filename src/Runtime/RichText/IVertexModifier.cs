namespace Runtime.RichText;

/// <summary>
/// Changes the drawn quads of a laid-out text each frame before it is drawn (waves, shakes, per-character
/// tweens). Called on the main thread with <see cref="TextInfo.Vertices"/> freshly restored to rest.
/// </summary>
public interface IVertexModifier
{
    void ModifyVertices(TextInfo textInfo);
}
