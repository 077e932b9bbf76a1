/*
 * Compiles two GLSL programs that share one fragment source and wraps each in a raylib material
 * for DrawMeshInstanced or DrawMesh. The constructor builds both and settles IsUsable once; if
 * either is refused, SetScene does nothing and callers draw with the default shader instead.
 * Uniform values stay in a program until replaced, so SetScene has to run for each view before its
 * shapes are drawn, and SetSingle before each draw with Single. Instanced draws need no such step,
 * because colour and unlit flag travel inside each instance's matrix.
 */
using System.Numerics;
using BoltBarrage.Engine.Rendering;
using Raylib_cs;

namespace BoltBarrage.Engine.Desktop;

/// <summary>
/// The lighting shader in two forms sharing one fragment stage: instanced (placement, colour and
/// unlit flag per instance, packed into the instance matrix) and single (uniforms per draw).
/// Ambient light blends from the ground colour below to the ambient colour above, plus one
/// directional Lambert light, then distance fog.
/// </summary>
internal sealed unsafe class ShapeShader : IDisposable
{
    /// <summary>
    /// The bottom row of a placement matrix is normally 0, 0, 0, 1, so it is free to carry red,
    /// green, blue and alpha; main reads it into extra and restores the row before placing the
    /// vertex. Unlit is encoded as 2 added to alpha: 2.5 decodes to unlit with alpha 0.5, while 0.5
    /// stays lit. This relies on alpha lying within 0 to 1. Here mvp must hold view and projection
    /// only, as it multiplies a position already in world space.
    /// </summary>
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragUnlit;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 extra = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // The cofactor matrix is the inverse transpose times the determinant, which the
            // normalisation removes: right for any scale, and far cheaper than inverse().
            mat3 m = mat3(model);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = cofactor * vertexNormal;
            fragUnlit = extra.a > 1.5 ? 1.0 : 0.0;
            fragColor = vec4(extra.rgb, extra.a - 2.0 * fragUnlit);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Unlike the instanced form, mvp already includes the model matrix here, so it takes the raw
    /// vertex position; matModel only supplies the world position for fog. The normal goes in with
    /// w = 0 to keep translation out of it.
    /// </summary>
    private const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform float unlit;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragUnlit;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = colDiffuse;
            fragUnlit = unlit;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Normals are flipped on back faces so both sides of a surface are lit. Ambient follows the
    /// normal's height: n.y = 1 gives ambientSky, -1 gives ambientGround, 0 an even mix. fogParams
    /// holds mode, start, end and density; linear fog from 10 to 50 is 0.5 at distance 30, and the
    /// 0.0001 floor avoids dividing by zero when start equals end. Fog changes colour only, never
    /// alpha.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragUnlit;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        uniform vec3 eyePosition;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 color = fragColor.rgb;
            if (fragUnlit < 0.5)
            {
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float diffuse = max(dot(n, -sunDirection), 0.0);
                color = color * (ambient + sunColor * diffuse);
            }
            float d = length(fragPosition - eyePosition);
            float fog = 0.0;
            if (fogParams.x > 2.5) { float x = fogParams.w * d; fog = 1.0 - exp(-x * x); }
            else if (fogParams.x > 1.5) { fog = 1.0 - exp(-fogParams.w * d); }
            else if (fogParams.x > 0.5) { fog = clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0); }
            finalColor = vec4(mix(color, fogColor, fog), fragColor.a);
        }
        """;

    private readonly Lighting mInstancedLighting;
    private readonly Lighting mSingleLighting;
    /// <summary>
    /// Belongs to the single program only; the instanced one takes its flag from the matrix.
    /// </summary>
    private readonly int mUnlitLocation;

    public ShapeShader()
    {
        var instanced = Raylib.LoadShaderFromMemory(InstancedVertex, Fragment);
        var instancedBuilt = Built(instanced);
        // Without this guard a failed build would write into the default shader's location table,
        // which the fallback drawing relies on.
        if (instancedBuilt)
        {
            instanced.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(instanced, "mvp");
            // This slot usually holds a uniform, but DrawMeshInstanced reads it as the attribute
            // that receives the per-instance matrices, hence the attribute lookup.
            instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
            instanced.Locs[(int)ShaderLocationIndex.VertexNormal] = Raylib.GetShaderLocationAttrib(instanced, "vertexNormal");
        }

        Instanced = Raylib.LoadMaterialDefault();
        Instanced.Shader = instanced;
        mInstancedLighting = new Lighting(instanced);

        var single = Raylib.LoadShaderFromMemory(SingleVertex, Fragment);
        var singleBuilt = Built(single);
        if (singleBuilt)
        {
            single.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(single, "mvp");
            single.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(single, "matModel");
            single.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(single, "matNormal");
            single.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(single, "colDiffuse");
            single.Locs[(int)ShaderLocationIndex.VertexNormal] = Raylib.GetShaderLocationAttrib(single, "vertexNormal");
        }

        mUnlitLocation = Raylib.GetShaderLocation(single, "unlit");
        Single = Raylib.LoadMaterialDefault();
        Single.Shader = single;
        mSingleLighting = new Lighting(single);

        // A location of -1 means the attribute was not found, and without it no instance would get
        // its placement.
        IsUsable = instancedBuilt && singleBuilt && instanced.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;
    }

    // A shader that failed to compile comes back as the default one (or with no locations at all).
    private static bool Built(Shader shader) => shader.Locs != null && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>False when the driver refused the shaders (the window then falls back to the default one).</summary>
    public bool IsUsable { get; }

    /// <summary>
    /// A field rather than a property, since the constructor assigns to its Shader member in place.
    /// </summary>
    public Material Instanced;

    /// <summary>
    /// Copies of this struct share the memory behind Maps, so a colour written through one copy
    /// shows in the others.
    /// </summary>
    public Material Single;

    /// <summary>Whether the scene's fog is drawn (the plainest quality leaves it out).</summary>
    public bool FogEnabled { get; set; } = true;

    /// <summary>Sends the scene's light and fog and the eye position (all in window axes) to both forms.</summary>
    public void SetScene(SceneLook look, Vector3 eyeInWindowAxes)
    {
        if (!IsUsable)
        {
            return;
        }

        var sunDirection = AxisConversion.ToWindow(look.SunDirection);
        // FogEnabled is read here, so a change shows only from the next SetScene, and it applies
        // to every view using this shader until set again.
        mInstancedLighting.Set(look, sunDirection, eyeInWindowAxes, FogEnabled);
        mSingleLighting.Set(look, sunDirection, eyeInWindowAxes, FogEnabled);
    }

    /// <summary>Prepares the single form for one draw of <paramref name="color"/>.</summary>
    public void SetSingle(ColorRgba color, bool unlit)
    {
        // DrawMesh sends this map colour as colDiffuse.
        Single.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(color.R, color.G, color.B, color.A);
        if (IsUsable)
        {
            // Sent for lit shapes too, or a lit shape drawn after an unlit one would keep the 1.
            Raylib.SetShaderValue(Single.Shader, mUnlitLocation, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// SceneRenderer owns this object and SceneViewPainter borrows it, so neither may draw after
    /// this runs.
    /// </summary>
    public void Dispose()
    {
        if (IsUsable)
        {
            Raylib.UnloadShader(Instanced.Shader);
            Raylib.UnloadShader(Single.Shader);
        }
    }

    /// <summary>
    /// Uniform locations differ between programs, so each gets its own instance, with names looked
    /// up once instead of every frame.
    /// </summary>
    private readonly struct Lighting
    {
        private readonly Shader mShader;
        private readonly int mAmbientSky;
        private readonly int mAmbientGround;
        private readonly int mSunDirection;
        private readonly int mSunColor;
        private readonly int mFogColor;
        private readonly int mFogParams;
        private readonly int mEye;

        public Lighting(Shader shader)
        {
            mShader = shader;
            mAmbientSky = Raylib.GetShaderLocation(shader, "ambientSky");
            mAmbientGround = Raylib.GetShaderLocation(shader, "ambientGround");
            mSunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
            mSunColor = Raylib.GetShaderLocation(shader, "sunColor");
            mFogColor = Raylib.GetShaderLocation(shader, "fogColor");
            mFogParams = Raylib.GetShaderLocation(shader, "fogParams");
            mEye = Raylib.GetShaderLocation(shader, "eyePosition");
        }

        public void Set(SceneLook look, Vector3 sunDirection, Vector3 eye, bool fogEnabled)
        {
            Raylib.SetShaderValue(mShader, mAmbientSky, look.AmbientColor.ToVector3(), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(mShader, mAmbientGround, look.GroundColor.ToVector3(), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(mShader, mSunDirection, sunDirection, ShaderUniformDataType.Vec3);
            // Intensity is folded into the colour, so components may exceed 1: 0.8 at intensity
            // 1.5 is sent as 1.2.
            Raylib.SetShaderValue(mShader, mSunColor, look.SunColor.ToVector3() * look.SunIntensity, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(mShader, mFogColor, look.FogColor.ToVector3(), ShaderUniformDataType.Vec3);
            // The fragment stage tests the mode against 0.5, 1.5 and 2.5, so it depends on
            // FogMode's numeric values; renumbering them would select another fog curve.
            var fog = new Vector4((float)(fogEnabled ? look.FogMode : FogMode.None), look.FogStart, look.FogEnd, look.FogDensity);
            Raylib.SetShaderValue(mShader, mFogParams, fog, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(mShader, mEye, eye, ShaderUniformDataType.Vec3);
        }
    }
}
