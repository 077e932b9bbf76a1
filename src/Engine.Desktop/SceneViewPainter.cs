using System.Numerics;
using System.Runtime.InteropServices;
using BoltBarrage.Engine.Rendering;
using Raylib_cs;
using EngineCamera = BoltBarrage.Engine.Rendering.Camera;

namespace BoltBarrage.Engine.Desktop;

/// <summary>
/// Draws the 3D views the interface asks for (<see cref="UI.UiSceneView"/>): the shapes seen by
/// the view's camera go into a picture of the view's size with a see-through background, which is
/// then laid into the interface at its place, so the widgets drawn after it stay on top. Uses the
/// scene renderer's meshes and lighting; its own picture and shape list are reused every frame.
/// </summary>
public sealed unsafe partial class SceneViewPainter : IDisposable
{
    private readonly SceneRenderer mRenderer;
    private readonly ShapeDrawList mDrawList = new();
    private RenderTexture2D mTarget;
    private bool mHasTarget;

    public SceneViewPainter(SceneRenderer renderer) => mRenderer = renderer ?? throw new ArgumentNullException(nameof(renderer));

    /// <summary>Shapes drawn into the last view.</summary>
    public int LastShapeCount { get; private set; }

    /// <summary>Draws what <paramref name="camera"/> sees into <paramref name="pixels"/> at <paramref name="opacity"/> (0–1).</summary>
    public void Draw(EngineCamera camera, Rectangle pixels, float opacity)
    {
        var host = camera.GameObject?.Host;
        var width = (int)MathF.Round(pixels.Width);
        var height = (int)MathF.Round(pixels.Height);
        if (host == null || host.IsDisposed || width <= 0 || height <= 0 || opacity <= 0f)
        {
            return;
        }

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

        var world = RenderWorld.Of(host);
        var shader = mRenderer.Shader;
        var meshes = mRenderer.Meshes;
        mDrawList.Build(world, camera);
        LastShapeCount = mDrawList.TotalCount;

        // Drawing into a picture leaves the framebuffer size the sky reads set to the picture's;
        // the next frame's scene must see the size it had.
        var framebufferWidth = Rlgl.GetFramebufferWidth();
        var framebufferHeight = Rlgl.GetFramebufferHeight();
        Raylib.BeginTextureMode(mTarget);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        SceneRenderer.Begin3D(camera);
        shader.SetScene(world.Look, AxisConversion.ToWindow(camera.Transform.Position));
        for (var kind = 0; kind < ShapeDrawList.MeshKindCount; kind++)
        {
            var instances = mDrawList.Opaque((MeshKind)kind);
            for (var i = 0; i < instances.Length; i++)
            {
                DrawOne(shader, meshes, instances[i]);
            }
        }

        var transparent = mDrawList.Transparent;
        if (transparent.Length > 0)
        {
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparent.Length; i++)
            {
                DrawOne(shader, meshes, transparent[i]);
            }

            Rlgl.EnableDepthMask();
        }

        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        SetFramebufferWidth(framebufferWidth);
        SetFramebufferHeight(framebufferHeight);

        // The picture's colours are already weighted by their coverage (drawn over a clear
        // background), so it goes in premultiplied; the tint carries the view's opacity.
        var a = (byte)Math.Clamp((int)MathF.Round(opacity * 255f), 0, 255);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(mTarget.Texture, new Rectangle(0f, 0f, width, -height), pixels, Vector2.Zero, 0f, new Color(a, a, a, a));
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        if (mHasTarget)
        {
            Raylib.UnloadRenderTexture(mTarget);
            mHasTarget = false;
        }
    }

    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlSetFramebufferWidth")]
    private static partial void SetFramebufferWidth(int width);

    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlSetFramebufferHeight")]
    private static partial void SetFramebufferHeight(int height);

    private static void DrawOne(ShapeShader shader, ShapeMeshes meshes, in ShapeInstance instance)
    {
        var mesh = meshes[instance.Mesh, instance.Lod];
        if (shader.IsUsable)
        {
            shader.SetSingle(instance.Color, instance.Unlit);
            Raylib.DrawMesh(mesh, shader.Single, AxisConversion.ToWindowModel(instance.World));
            return;
        }

        var fallback = shader.Single;
        fallback.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        fallback.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToColor(instance.Color);

        Raylib.DrawMesh(mesh, fallback, AxisConversion.ToWindowModel(instance.World));
    }
}
