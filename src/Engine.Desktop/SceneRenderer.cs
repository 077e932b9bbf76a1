using System.Numerics;
using BoltBarrage.Engine.Rendering;
using Raylib_cs;
using EngineCamera = BoltBarrage.Engine.Rendering.Camera;

namespace BoltBarrage.Engine.Desktop;

/// <summary>
/// Draws a host's shapes from its main camera: the sky, then opaque shapes in one instanced draw
/// per mesh, then see-through shapes far to near one by one. Reads the scene, never changes it;
/// the buffers it fills are reused every frame.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly ShapeDrawList mDrawList = new();
    private readonly ShapeMeshes mMeshes;
    private readonly ShapeShader mShader;
    private Matrix4x4[] mInstanceMatrices = new Matrix4x4[1024];
    private RenderTexture2D mTarget;
    private bool mHasTarget;

    public SceneRenderer()
    {
        mMeshes = new ShapeMeshes();
        mShader = new ShapeShader();
        if (!mShader.IsUsable)
        {
            Diagnostics.EngineLog.Error("[Render] The lighting shader did not compile; shapes are drawn one by one.");
        }
    }

    /// <summary>Draw opaque shapes in batches (off: one draw call each, for comparing the two).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Shapes drawn in the last frame (after leaving out those outside the view).</summary>
    public int LastShapeCount { get; private set; }

    public int LastDrawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame.</summary>
    public int LastTriangles { get; private set; }

    internal ShapeMeshes Meshes => mMeshes;

    internal ShapeShader Shader => mShader;

    /// <summary>
    /// Draws the scene at the host's <see cref="RenderQuality"/>: into a picture of its target size
    /// scaled up to the window when that is smaller than the window, else straight to the window.
    /// </summary>
    public void DrawAtQuality(EngineHost host, int windowWidth, int windowHeight)
    {
        var quality = host.GetService<RenderQuality>();
        mShader.FogEnabled = quality == null || quality.Fog;
        if (quality == null || quality.TargetWidth <= 0 || (quality.TargetWidth >= windowWidth && quality.TargetHeight >= windowHeight))
        {
            Draw(host);
            return;
        }

        var width = Math.Min(quality.TargetWidth, windowWidth);
        var height = Math.Min(quality.TargetHeight, windowHeight);
        if (!mHasTarget || mTarget.Texture.Width != width || mTarget.Texture.Height != height)
        {
            if (mHasTarget)
            {
                Raylib.UnloadRenderTexture(mTarget);
            }

            mTarget = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(mTarget.Texture, TextureFilter.Bilinear);
            mHasTarget = true;
        }

        Raylib.BeginTextureMode(mTarget);
        Draw(host);
        Raylib.EndTextureMode();

        // A render texture is stored upside down, hence the negative source height.
        Raylib.DrawTexturePro(
            mTarget.Texture,
            new Rectangle(0f, 0f, width, -height),
            new Rectangle(0f, 0f, windowWidth, windowHeight),
            Vector2.Zero,
            0f,
            Color.White);
    }

    /// <summary>Clears to the sky and draws the 3D scene of <paramref name="host"/>; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(EngineHost host)
    {
        var world = RenderWorld.Of(host);
        var look = world.Look;
        var camera = world.MainCamera;
        Raylib.ClearBackground(ToColor(look.SkyColor));
        LastShapeCount = 0;
        LastDrawCalls = 0;
        LastTriangles = 0;
        if (camera == null)
        {
            return;
        }

        DrawSky(camera, look);
        mDrawList.Build(world, camera, host.GetService<RenderQuality>());
        LastShapeCount = mDrawList.TotalCount;

        Begin3D(camera);
        mShader.SetScene(look, AxisConversion.ToWindow(camera.Transform.Position));
        for (var kind = 0; kind < ShapeDrawList.MeshKindCount; kind++)
        {
            var mesh = (MeshKind)kind;
            var instances = mDrawList.Opaque(mesh);
            if (instances.Length == 0)
            {
                continue;
            }

            if (Instancing && mShader.IsUsable)
            {
                // One batch per level of detail: small round shapes take the coarser meshes.
                for (var lod = 0; lod < (ShapeLod.HasLevels(mesh) ? ShapeLod.LevelCount : 1); lod++)
                {
                    if (DrawInstanced(mMeshes[mesh, lod], mShader.Instanced, instances, ShapeLod.HasLevels(mesh) ? lod : -1) > 0)
                    {
                        LastDrawCalls++;
                    }
                }
            }
            else
            {
                for (var i = 0; i < instances.Length; i++)
                {
                    DrawOne(instances[i]);
                }
            }
        }

        DrawTransparent();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Draws the last frame's shapes again with nothing of ours around them: the sky, then the same
    /// instance lists straight to the meshes, as a bare loop would. For timing only.
    /// </summary>
    internal void DrawLastAgain(EngineCamera camera, SceneLook look)
    {
        Raylib.ClearBackground(ToColor(look.SkyColor));
        DrawSky(camera, look);
        Begin3D(camera);
        mShader.SetScene(look, AxisConversion.ToWindow(camera.Transform.Position));
        for (var kind = 0; kind < ShapeDrawList.MeshKindCount; kind++)
        {
            var mesh = (MeshKind)kind;
            var instances = mDrawList.Opaque(mesh);
            for (var lod = 0; lod < (ShapeLod.HasLevels(mesh) ? ShapeLod.LevelCount : 1) && instances.Length > 0; lod++)
            {
                DrawInstanced(mMeshes[mesh, lod], mShader.Instanced, instances, ShapeLod.HasLevels(mesh) ? lod : -1);
            }
        }

        DrawTransparent();
        Raylib.EndMode3D();
    }

    private void DrawTransparent()
    {
        var transparent = mDrawList.Transparent;
        if (transparent.Length > 0)
        {
            // See-through shapes test against the scene but do not hide each other. They keep
            // their far-to-near order; a run of neighbours on the same mesh goes in one batch,
            // whose instances are drawn in order.
            Rlgl.DisableDepthMask();
            var batch = Instancing && mShader.IsUsable;
            for (var start = 0; start < transparent.Length;)
            {
                ref readonly var first = ref transparent[start];
                var end = start + 1;
                while (batch && end < transparent.Length && transparent[end].Mesh == first.Mesh && transparent[end].Lod == first.Lod)
                {
                    end++;
                }

                if (end - start > 1)
                {
                    DrawInstanced(mMeshes[first.Mesh, first.Lod], mShader.Instanced, transparent[start..end]);
                    LastDrawCalls++;
                }
                else
                {
                    DrawOne(first);
                }

                start = end;
            }

            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>Sets the window's 3D camera to match <paramref name="camera"/> (mirrored into the window's axes).</summary>
    internal static void Begin3D(EngineCamera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        var view = new Camera3D
        {
            Position = AxisConversion.ToWindow(position),
            Target = AxisConversion.ToWindow(position + t.Forward),
            Up = AxisConversion.ToWindow(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);
    }

    /// <summary>Draws in one call the instances of the level <paramref name="lod"/> (every one for -1); returns how many.</summary>
    internal int DrawInstanced(Mesh mesh, Material material, ReadOnlySpan<ShapeInstance> instances, int lod = -1)
    {
        if (mInstanceMatrices.Length < instances.Length)
        {
            mInstanceMatrices = new Matrix4x4[Math.Max(instances.Length, mInstanceMatrices.Length * 2)];
        }

        var count = 0;
        for (var i = 0; i < instances.Length; i++)
        {
            ref readonly var instance = ref instances[i];
            if (lod < 0 || instance.Lod == lod)
            {
                mInstanceMatrices[count++] = AxisConversion.ToPackedInstance(instance.World, instance.Color.ToVector4(), instance.Unlit);
            }
        }

        if (count == 0)
        {
            return 0;
        }

        fixed (Matrix4x4* matrices = mInstanceMatrices)
        {
            Raylib.DrawMeshInstanced(mesh, material, matrices, count);
        }

        LastTriangles += mesh.TriangleCount * count;
        return count;
    }

    private void DrawOne(in ShapeInstance instance)
    {
        if (mShader.IsUsable)
        {
            mShader.SetSingle(instance.Color, instance.Unlit);
            Raylib.DrawMesh(mMeshes[instance.Mesh, instance.Lod], mShader.Single, AxisConversion.ToWindowModel(instance.World));
        }
        else
        {
            var fallback = mShader.Single;
            fallback.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            fallback.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(instance.Color);
            Raylib.DrawMesh(mMeshes[instance.Mesh, instance.Lod], fallback, AxisConversion.ToWindowModel(instance.World));
        }

        LastTriangles += mMeshes[instance.Mesh, instance.Lod].TriangleCount;
        LastDrawCalls++;
    }

    /// <summary>A vertical blend from the sky colour at the top to the fog colour at the horizon line.</summary>
    private static void DrawSky(EngineCamera camera, SceneLook look)
    {
        // The framebuffer's size, not the window's: the scene may be drawn into a smaller picture.
        var width = Rlgl.GetFramebufferWidth();
        var height = Rlgl.GetFramebufferHeight();
        var forward = camera.Transform.Forward;
        var level = new Vector3(forward.X, 0f, forward.Z);
        if (level.LengthSquared() < 1e-6f)
        {
            return;
        }

        var far = camera.Transform.Position + (Vector3.Normalize(level) * camera.FarClip * 0.9f);
        var horizon = camera.WorldToViewportPoint(far);
        var horizonRow = (int)MathF.Round((1f - horizon.Y) * height);
        var fog = ToColor(look.FogMode == FogMode.None ? look.SkyColor : look.FogColor);
        if (horizonRow > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, Math.Min(horizonRow, height), ToColor(look.SkyColor), fog);
        }

        if (horizonRow < height)
        {
            Raylib.DrawRectangle(0, Math.Max(0, horizonRow), width, height - Math.Max(0, horizonRow), fog);
        }
    }

    internal static Color ToColor(ColorRgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (mHasTarget)
        {
            Raylib.UnloadRenderTexture(mTarget);
            mHasTarget = false;
        }

        mShader.Dispose();
        mMeshes.Dispose();
    }
}
