/*
 * Compiles a GLSL vertex and fragment pair through raylib and feeds its uniforms. The constructor
 * looks up the uniform locations once, and the setters write through them. SetFrame carries what a
 * whole frame shares (light, ambient, eye, fog), SetSurface what changes from one surface to the
 * next. Values stay in the GL program until overwritten, so both must run before the draws that
 * rely on them. All of it needs raylib's GL context to be current.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>
/// The scene's one shader: per-fragment Lambert from the directional light, a sky/ground tinted ambient,
/// a soft rim that lifts silhouettes off the background, and distance fog into the sky colour.
/// Emission blends a surface towards its flat colour (glowing bullets, rings).
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute and matrix names are raylib's defaults, which it binds and fills itself when
    /// drawing a mesh, so renaming one here breaks that link. The normal's w of 0 keeps any
    /// translation out of it.
    /// </summary>
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        void main()
        {
            fragWorldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The light direction is used as given, so it must have unit length and point from the light
    /// towards the scene. Emission is mixed in before fog, so a glowing surface still fades with
    /// distance. Squaring the fog keeps near things clear: with a range of 20 to 60, a fragment 40
    /// away gets 0.5 × 0.5 = 0.25 fog. The 0.001 floor avoids a division by zero when both ends of
    /// the range are equal.
    /// </summary>
    private const string FragmentSource =
        """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        uniform vec4 baseColor;
        uniform float emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toView = normalize(viewPos - fragWorldPos);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Faces turned to the sky get a little more ambient than those turned to the ground.
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = baseColor.rgb * (ambient * (0.6 + 0.3 * sky) + lightColor * diffuse * 0.7);
            float rim = pow(1.0 - max(dot(n, toView), 0.0), 3.0);
            lit += rim * 0.18 * (lightColor + ambient) * 0.5;
            vec3 colour = mix(lit, baseColor.rgb, emission);
            float d = length(viewPos - fragWorldPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            colour = mix(colour, fogColor, fog * fog);
            finalColor = vec4(colour, baseColor.a);
        }
        """;

    private readonly int baseColorLoc;
    private readonly int emissionLoc;
    private readonly int lightDirLoc;
    private readonly int lightColorLoc;
    private readonly int ambientLoc;
    private readonly int viewPosLoc;
    private readonly int fogColorLoc;
    private readonly int fogRangeLoc;

    public LitShader()
    {
        Shader = Rl.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib falls back to its default shader when ours does not compile; colours still show then.
        IsFallback = Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault();
        // Names must match the GLSL text exactly. One the program lacks, as under the fallback,
        // yields -1, and writes to that location have no effect, so the setters need no check.
        baseColorLoc = Rl.GetShaderLocation(Shader, "baseColor");
        emissionLoc = Rl.GetShaderLocation(Shader, "emission");
        lightDirLoc = Rl.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Rl.GetShaderLocation(Shader, "lightColor");
        ambientLoc = Rl.GetShaderLocation(Shader, "ambient");
        viewPosLoc = Rl.GetShaderLocation(Shader, "viewPos");
        fogColorLoc = Rl.GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = Rl.GetShaderLocation(Shader, "fogRange");
    }

    public Shader Shader { get; }

    /// <summary>True when the driver refused the shader and raylib's plain one is used instead.</summary>
    public bool IsFallback { get; }

    public void SetFrame(in FrameLighting lighting)
    {
        Set(lightDirLoc, lighting.LightDirection);
        Set(lightColorLoc, lighting.LightColor);
        Set(ambientLoc, lighting.Ambient);
        Set(viewPosLoc, lighting.ViewPosition);
        Set(fogColorLoc, lighting.FogColor);
        Rl.SetShaderValue(Shader, fogRangeLoc, lighting.FogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// The values hold for later draws too, so set them again before a surface that differs.
    /// </summary>
    public void SetSurface(Vector4 colour, float emission)
    {
        Rl.SetShaderValue(Shader, baseColorLoc, colour, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(Shader, emissionLoc, emission, ShaderUniformDataType.Float);
    }

    public void Dispose() => Rl.UnloadShader(Shader);

    private void Set(int location, Vector3 value) => Rl.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}
