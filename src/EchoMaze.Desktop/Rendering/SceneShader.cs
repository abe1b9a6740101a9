using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>
/// The scene's shaders, one for solid shapes and one for see-through ones: Lambert from the directional light, a sky/ground tinted ambient,
/// a soft rim that lifts silhouettes off the background, and distance fog into the sky colour.
/// Emission blends a surface towards its flat colour (glowing bullets, rings).
/// Every shape is drawn instanced: each instance brings its world matrix, colour and emission. The
/// merged stage geometry lies in the world already and brings its colour per vertex, its emission as one
/// minus the vertex alpha; it has a program of its own that skips the instance's matrices.
/// </summary>
public sealed class SceneShader : IDisposable
{
    /// <summary>Floats per instance: the world matrix, the colour, then emission, the spark flag and a capsule's cap height (one spare).</summary>
    public const int InstanceFloats = 24;

    // All of the lighting, the rim and the fog are worked out per vertex and blended across each
    // triangle: exact for the flat faces of the maze, close for the finely cut curved shapes, and large
    // boxes (the ground) come split into cells a few metres across. That leaves the software rasteriser
    // one blend per pixel, where most of its time went. The instance attributes sit at fixed locations,
    // after the ones raylib binds by name, so both programs take the same instance buffer layout.
    private const string VertexSource =
        """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifndef MERGED
        layout(location = 6) in mat4 instanceModel;
        layout(location = 10) in vec4 instanceColor;
        layout(location = 11) in vec4 instanceParams;
        #endif
        uniform mat4 viewProjection;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 fragColor;
        #ifdef SEE_THROUGH
        out vec2 fragDisc;
        #endif
        void main()
        {
        #ifdef MERGED
            // The merged stage geometry lies in the world already and brings its own colours.
            vec4 world = vec4(vertexPosition, 1.0);
            vec3 n = normalize(vertexNormal);
            vec4 surface = vec4(vertexColor.rgb, 1.0);
            float emission = clamp(1.0 - vertexColor.a, 0.0, 1.0);
        #else
            // A capsule's caps are as tall as its instance says (z): the mesh is a sphere cut at the
            // equator, each vertex tagged with its cap (+1 top, −1 bottom) in its texture coordinate.
            vec3 position = vertexPosition;
            vec3 normal = vertexNormal;
            float cap = instanceParams.z;
            if (cap > 0.0)
            {
                position.y = vertexTexCoord.x * (0.5 - cap) + 2.0 * cap * position.y;
                normal.y *= 0.5 / cap;
            }
            vec4 world = instanceModel * vec4(position, 1.0);
            // Normals go through the inverse transpose; the cofactor matrix (the columns' cross
            // products) is that times the determinant, so once normalised it gives the same normal
            // without a division. The draw list unmirrors every matrix, so the determinant is never
            // negative and the normal never turns inwards.
            mat3 basis = mat3(instanceModel);
            vec3 n = normalize(mat3(cross(basis[1], basis[2]), cross(basis[2], basis[0]), cross(basis[0], basis[1])) * normal);
            vec4 surface = instanceColor * vec4(vertexColor.rgb, 1.0);
            float emission = clamp(instanceParams.x + (1.0 - vertexColor.a), 0.0, 1.0);
        #endif
            vec3 toView = viewPos - world.xyz;
            float d = length(toView);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Faces turned to the sky get a little more ambient than those turned to the ground.
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = surface.rgb * (ambient * (0.6 + 0.3 * sky) + lightColor * diffuse * 0.7);
            // A soft rim lifts silhouettes off the background.
            float edge = 1.0 - max(dot(n, toView) / max(d, 0.0001), 0.0);
            lit += edge * edge * edge * 0.09 * (lightColor + ambient);
            vec3 colour = mix(lit, surface.rgb, emission);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragColor = vec4(mix(colour, fogColor, fog * fog), surface.a);
            #ifdef SEE_THROUGH
            fragDisc = instanceParams.y > 0.5 ? vertexTexCoord * 2.0 - 1.0 : vec2(0.0);
            #endif
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>Solid shapes (and the sky) are written unblended: their fragments only pass the colour on.</summary>
    internal const string PassThroughFragmentSource =
        """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const string SeeThroughFragmentSource =
        """
        #version 330
        in vec4 fragColor;
        in vec2 fragDisc;
        out vec4 finalColor;
        void main()
        {
            // A spark is a triangle cut to the round glow a small sphere used to give. Cut by alpha, not by
            // discarding: a shader that may discard keeps the software rasteriser from skipping hidden
            // fragments before shading them.
            float cut = step(dot(fragDisc, fragDisc), 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * cut);
        }
        """;

    private readonly Program solid;
    private readonly Program seeThrough;
    private readonly Program merged;

    public SceneShader()
    {
        seeThrough = new Program("#version 330\n#define SEE_THROUGH\n" + VertexSource, SeeThroughFragmentSource);
        solid = new Program("#version 330\n" + VertexSource, PassThroughFragmentSource);
        merged = new Program("#version 330\n#define MERGED\n" + VertexSource, PassThroughFragmentSource);
        IsFallback = seeThrough.IsFallback;
        ModelLocation = Rl.GetShaderLocationAttrib(seeThrough.Shader, "instanceModel");
        ColorLocation = Rl.GetShaderLocationAttrib(seeThrough.Shader, "instanceColor");
        ParamsLocation = Rl.GetShaderLocationAttrib(seeThrough.Shader, "instanceParams");
        VertexColorLocation = Rl.GetShaderLocationAttrib(seeThrough.Shader, "vertexColor");
        // The solid and merged programs are only shortcuts: where one failed or lays its inputs out
        // otherwise, a more general one draws in its place, as it gives the same picture.
        SolidIsShared = solid.IsFallback
            || Rl.GetShaderLocationAttrib(solid.Shader, "instanceModel") != ModelLocation
            || Rl.GetShaderLocationAttrib(solid.Shader, "instanceColor") != ColorLocation
            || Rl.GetShaderLocationAttrib(solid.Shader, "instanceParams") != ParamsLocation
            || Rl.GetShaderLocationAttrib(solid.Shader, "vertexColor") != VertexColorLocation;
        MergedIsShared = merged.IsFallback || Rl.GetShaderLocationAttrib(merged.Shader, "vertexColor") != VertexColorLocation;
    }

    /// <summary>True when the driver refused the shader: nothing 3D can be drawn then.</summary>
    public bool IsFallback { get; }

    /// <summary>True when solid shapes are drawn with the see-through program (the solid one was refused).</summary>
    public bool SolidIsShared { get; }

    /// <summary>True when the merged stage geometry is drawn with the solid shapes' program (its own was refused).</summary>
    public bool MergedIsShared { get; }

    /// <summary>First of the four attribute locations of the instance matrix's columns.</summary>
    public int ModelLocation { get; }

    public int ColorLocation { get; }

    public int ParamsLocation { get; }

    public int VertexColorLocation { get; }

    /// <summary>Gives every program this frame's camera and light (column-major view-projection) and binds the solid shapes' one.</summary>
    public void Begin(Matrix4x4 viewProjectionColumnMajor, in FrameLighting lighting)
    {
        if (!MergedIsShared)
        {
            merged.Set(viewProjectionColumnMajor, lighting);
        }

        seeThrough.Set(viewProjectionColumnMajor, lighting);
        if (!SolidIsShared)
        {
            solid.Set(viewProjectionColumnMajor, lighting);
        }
    }

    /// <summary>Binds the program for the merged stage geometry, with the uniforms <see cref="Begin"/> gave it.</summary>
    public void BeginMerged()
    {
        // Shared, the instance attributes take their resting values: the identity matrix and white.
        Rlgl.EnableShader((MergedIsShared ? SolidProgram : merged).Shader.Id);
    }

    /// <summary>Binds the program for solid shapes, with the uniforms <see cref="Begin"/> gave it.</summary>
    public void BeginSolid() => Rlgl.EnableShader(SolidProgram.Shader.Id);

    private Program SolidProgram => SolidIsShared ? seeThrough : solid;

    /// <summary>Binds the program for see-through shapes, with this frame's uniforms and resting attributes.</summary>
    public void BeginSeeThrough()
    {
        Rlgl.EnableShader(seeThrough.Shader.Id);
        SetRestingInstance();
    }

    /// <summary>Resting values of the instance attributes, for the merged geometry that has none.</summary>
    public unsafe void SetRestingInstance()
    {
        var columns = stackalloc Vector4[] { Vector4.UnitX, Vector4.UnitY, Vector4.UnitZ, Vector4.UnitW };
        for (int i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttributeDefault(ModelLocation + i, &columns[i], (int)ShaderAttributeDataType.Vec4, 4);
        }

        var white = Vector4.One;
        var none = Vector4.Zero;
        Rlgl.SetVertexAttributeDefault(ColorLocation, &white, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.SetVertexAttributeDefault(ParamsLocation, &none, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.SetVertexAttributeDefault(VertexColorLocation, &white, (int)ShaderAttributeDataType.Vec4, 4);
    }

    public static void End() => Rlgl.DisableShader();

    public void Dispose()
    {
        Rl.UnloadShader(seeThrough.Shader);
        foreach (var program in (ReadOnlySpan<Program>)[solid, merged])
        {
            if (!program.IsFallback)
            {
                Rl.UnloadShader(program.Shader);
            }
        }
    }

    /// <summary>One linked program and where its uniforms are.</summary>
    private sealed class Program
    {
        private readonly int viewProjectionLoc;
        private readonly int lightDirLoc;
        private readonly int lightColorLoc;
        private readonly int ambientLoc;
        private readonly int viewPosLoc;
        private readonly int fogColorLoc;
        private readonly int fogRangeLoc;

        public Program(string vertexSource, string fragmentSource)
        {
            Shader = Rl.LoadShaderFromMemory(vertexSource, fragmentSource);
            IsFallback = Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault();
            viewProjectionLoc = Rl.GetShaderLocation(Shader, "viewProjection");
            lightDirLoc = Rl.GetShaderLocation(Shader, "lightDir");
            lightColorLoc = Rl.GetShaderLocation(Shader, "lightColor");
            ambientLoc = Rl.GetShaderLocation(Shader, "ambient");
            viewPosLoc = Rl.GetShaderLocation(Shader, "viewPos");
            fogColorLoc = Rl.GetShaderLocation(Shader, "fogColor");
            fogRangeLoc = Rl.GetShaderLocation(Shader, "fogRange");
        }

        public Shader Shader { get; }

        public bool IsFallback { get; }

        /// <summary>Binds the program and gives it the frame's uniforms; it stays bound.</summary>
        public unsafe void Set(Matrix4x4 viewProjectionColumnMajor, in FrameLighting lighting)
        {
            Rlgl.EnableShader(Shader.Id);
            Rlgl.SetUniformMatrix(viewProjectionLoc, viewProjectionColumnMajor);
            Set(lightDirLoc, lighting.LightDirection);
            Set(lightColorLoc, lighting.LightColor);
            Set(ambientLoc, lighting.Ambient);
            Set(viewPosLoc, lighting.ViewPosition);
            Set(fogColorLoc, lighting.FogColor);
            var fog = lighting.FogRange;
            Rlgl.SetUniform(fogRangeLoc, &fog, (int)ShaderUniformDataType.Vec2, 1);
        }

        private static unsafe void Set(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }
}
