using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

/// <summary>The smallest mesh shader: the material's colour, unlit.</summary>
internal static class PlainShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string Fragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;

    /// <summary>A fresh program under a name of its own, so no cached entry is shared between tests.</summary>
    public static Shader Create() => Shader.FromSource($"Plain{Guid.NewGuid():N}", Vertex, Fragment);
}
