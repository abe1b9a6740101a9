using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>
/// Draws the sky's gradient at the far plane, after the solid scene: with the depth test on and the
/// buffer cleared to the far plane, only pixels that nothing solid covered take it. Drawn first and
/// blended, the full-window quad cost the software rasteriser a colour read and write per pixel for
/// sky the ground hid almost everywhere.
/// </summary>
public sealed class SkyShader : IDisposable
{
    // Colours pass straight through: the gradient's vertex colours already are the picture.
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // On the far plane whatever the 2D projection's depth range: depth 1.0, the cleared value.
            gl_Position.z = gl_Position.w;
        }
        """;

    public SkyShader()
    {
        Shader = Rl.LoadShaderFromMemory(VertexSource, SceneShader.PassThroughFragmentSource);
        IsFallback = Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault();
    }

    public Shader Shader { get; }

    /// <summary>True when the driver refused the shader: the sky is then drawn whole, before the scene.</summary>
    public bool IsFallback { get; }

    public void Dispose() => Rl.UnloadShader(Shader);
}
