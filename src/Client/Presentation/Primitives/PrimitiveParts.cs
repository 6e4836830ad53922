/*
 * Builds the pieces of figures made from primitives: Lit makes a material, which Part can hang
 * with a mesh on a new child object.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Rendering;
using Color = Runtime.Rendering.Color;

namespace Client.Presentation.Primitives;

/// <summary>The two steps every figure built from primitives repeats: a placed, scaled mesh piece and a lit material.</summary>
public static class PrimitiveParts
{
    /// <summary>
    /// Position and scale are local, so the piece follows its parent; the returned renderer gives
    /// the caller access to the new object.
    /// </summary>
    public static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
    }

    /// <summary>
    /// Makes a new Material on each call; gloss varies by caller while specular is fixed at 0.4.
    /// </summary>
    public static Material Lit(string materialName, string color, float gloss)
    {
        var m = new Material { Name = materialName, Color = Color.FromHex(color) };
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_Specular", 0.4f);
        return m;
    }
}
