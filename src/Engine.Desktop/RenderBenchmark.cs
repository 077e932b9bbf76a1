/*
 * Run opens one window and one renderer, then for 1000 and again for 5000 shapes calls
 * MeasureEngine and MeasureBare and prints their mean frame times and ratio. Both take shapes from
 * Place, follow the same wobble formula, draw the same Rectangles overlay and skip the same
 * warm-up frames, so the ratio reflects how the shapes are handled. Camera, fog, clip distance and
 * time step are written out separately in each method; a change to one must be made in the other
 * or the comparison stops being like for like.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.Time;
using Raylib_cs;
using EngineCamera = BoltBarrage.Engine.Rendering.Camera;

namespace BoltBarrage.Engine.Desktop;

/// <summary>
/// Times our drawing of many enemy-sized shapes (host frame, scene walk, batching, drawing) against
/// a bare loop that animates and draws the same shapes with the same meshes and shader straight
/// from arrays, in one window with vsync off.
/// </summary>
public static class RenderBenchmark
{
    /// <summary>
    /// These frames are drawn but left out of the sums, so first-use costs such as JIT compilation
    /// do not weigh on the means.
    /// </summary>
    private const int WarmUpFrames = 30;
    private const int MeasuredFrames = 150;
    private const int Columns = 25;
    private const int RectangleCount = 50;

    /// <summary>
    /// Both cameras use this eye and target, and Instance measures depth along the line between
    /// them.
    /// </summary>
    private static readonly Vector3 sEye = new(0f, 14f, -16f);
    private static readonly Vector3 sLookAt = new(0f, 0f, 45f);

    private static readonly ColorRgba[] sPalette =
    [
        new(214, 66, 60), new(232, 132, 44), new(150, 86, 206), new(238, 204, 64), new(80, 170, 220), new(90, 190, 110),
    ];

    /// <summary>
    /// Returns NoDisplayExitCode when no window opens, otherwise 0. The ratio is only printed:
    /// missing the target does not change the exit code.
    /// </summary>
    public static int Run(int width, int height)
    {
        if (!DesktopWindow.Open("Bolt Barrage render benchmark", width, height, vsync: false, out var problem))
        {
            Console.Error.WriteLine(problem);
            return DesktopWindow.NoDisplayExitCode;
        }

        try
        {
            // Zero removes the frame cap; with one, both loops would wait for it and their times
            // would look alike.
            Raylib.SetTargetFPS(0);
            // Declared inside the try, so it is disposed before the finally block closes the
            // window and its graphics context.
            using var renderer = new SceneRenderer();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Render benchmark: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, vsync off, {MeasuredFrames} frames timed after {WarmUpFrames}, {RectangleCount} rectangles on top"));
            Console.WriteLine("  shapes   ours ms   bare ms   ratio   before swap: ours ms   bare ms   draw calls   managed bytes/frame (ours)");
            var worst = 0.0;
            foreach (var count in new[] { 1000, 5000 })
            {
                var (ours, oursBeforeSwap, allocated, draws) = MeasureEngine(renderer, count);
                var (bare, bareBeforeSwap) = MeasureBare(renderer, count);
                // Above 1 the engine is slower: 6.00 ms against 5.00 ms gives 1.20.
                var ratio = ours / bare;
                worst = Math.Max(worst, ratio);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {count,6}   {ours,7:0.00}   {bare,7:0.00}   {ratio,5:0.00}   {oursBeforeSwap,20:0.00}   {bareBeforeSwap,7:0.00}   {draws,10}   {allocated,10:0}"));
                // Checked only between sizes, so a request to close waits for the current pair to
                // finish; the summary then covers the sizes already measured.
                if (Raylib.WindowShouldClose())
                {
                    break;
                }
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  worst ratio {worst:0.00} (target: within 1.30 of the bare loop)"));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Mean frame time, and the part of it spent before the buffer swap (our own work plus queuing the draws).</summary>
    private static (double MeanMilliseconds, double BeforeSwapMilliseconds, double BytesPerFrame, int DrawCalls) MeasureEngine(SceneRenderer renderer, int count)
    {
        using var host = new EngineHost(new EngineHostOptions
        {
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
            MonotonicClock = new ManualMonotonicClock(),
        });
        var look = new GameObject("Look").AddComponent<SceneLook>();
        look.FogStart = 40f;
        look.FogEnd = 220f;
        var cameraObject = new GameObject("Camera") { Tag = RenderWorld.MainCameraTag };
        cameraObject.Transform.Position = sEye;
        cameraObject.Transform.LookAt(sLookAt);
        var camera = cameraObject.AddComponent<EngineCamera>();
        camera.FarClip = 400f;
        for (var i = 0; i < count; i++)
        {
            var slot = Place(i);
            var obj = new GameObject("Shape");
            obj.Transform.Position = slot.Position;
            obj.AddComponent<ShapeVisual>().AddPart(slot.Part);
            obj.AddComponent<Wobble>().Set(slot.Position, slot.Phase);
        }

        var rectangles = new Rectangles();
        double total = 0;
        double beforeSwap = 0;
        long allocated = 0;
        for (var frame = 0; frame < WarmUpFrames + MeasuredFrames; frame++)
        {
            var measured = frame >= WarmUpFrames;
            // Counts allocations of this thread only; work done on other threads would not show in
            // the bytes column.
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // A fixed step keeps the animation the same however fast frames are drawn, so both
            // loops pose their shapes by frame number.
            host.BeginFrame(1f / 60f);
            Raylib.BeginDrawing();
            renderer.Draw(host);
            rectangles.Draw(host, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Read before EndDrawing, which swaps the buffers and can block on the driver; the
            // total read afterwards includes that wait.
            var drawn = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Raylib.EndDrawing();
            host.EndFrame();
            if (measured)
            {
                beforeSwap += drawn;
                total += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            }
        }

        // The times and bytes are means over the measured frames, but the draw calls are those of
        // the last frame alone.
        return (total / MeasuredFrames, beforeSwap / MeasuredFrames, (double)allocated / MeasuredFrames, renderer.LastDrawCalls);
    }

    private static (double MeanMilliseconds, double BeforeSwapMilliseconds) MeasureBare(SceneRenderer renderer, int count)
    {
        var slots = new Slot[count];
        for (var i = 0; i < count; i++)
        {
            slots[i] = Place(i);
        }

        // One instance array and one running count per mesh kind, allocated before timing starts
        // so the bare loop creates no arrays while it is timed.
        var perMesh = new ShapeInstance[ShapeDrawList.MeshKindCount][];
        var counts = new int[ShapeDrawList.MeshKindCount];
        for (var k = 0; k < perMesh.Length; k++)
        {
            // A capsule adds two spheres, so even if every shape were a capsule, twice the shape
            // count would hold them.
            perMesh[k] = new ShapeInstance[count * 2];
        }

        var look = new SceneLook { FogStart = 40f, FogEnd = 220f };
        var view = new Camera3D
        {
            Position = AxisConversion.ToWindow(sEye),
            Target = AxisConversion.ToWindow(sLookAt),
            Up = Vector3.UnitY,
            FovY = 60f,
            Projection = CameraProjection.Perspective,
        };
        var rectangles = new Rectangles();
        double total = 0;
        double beforeSwap = 0;
        for (var frame = 0; frame < WarmUpFrames + MeasuredFrames; frame++)
        {
            var start = Stopwatch.GetTimestamp();
            var time = (frame + 1) / 60f;
            // Only the counts are reset. Old instances stay in the arrays, but the spans drawn
            // below end at the new counts.
            Array.Clear(counts);
            for (var i = 0; i < slots.Length; i++)
            {
                ref readonly var slot = ref slots[i];
                var placement = Wobble.Placement(slot.Position, slot.Phase, time);
                var part = slot.Part;
                if (part.Kind == ShapeKind.Capsule)
                {
                    // The caps are spheres as wide as the capsule, so the shaft is the height less
                    // one width. A capsule 0.5 wide and 1.1 high gets a 0.6 shaft with cap centres
                    // 0.3 above and below the middle, reaching 1.1 in all.
                    var shaft = part.Size.Y - part.Size.X;
                    var cap = Matrix4x4.CreateScale(part.Size.X);
                    perMesh[(int)MeshKind.Cylinder][counts[(int)MeshKind.Cylinder]++] = Instance(Matrix4x4.CreateScale(part.Size.X, shaft, part.Size.Z) * placement, part.Color);
                    perMesh[(int)MeshKind.Sphere][counts[(int)MeshKind.Sphere]++] = Instance(cap * Matrix4x4.CreateTranslation(0f, shaft * 0.5f, 0f) * placement, part.Color);
                    perMesh[(int)MeshKind.Sphere][counts[(int)MeshKind.Sphere]++] = Instance(cap * Matrix4x4.CreateTranslation(0f, -shaft * 0.5f, 0f) * placement, part.Color);
                }
                else
                {
                    var mesh = part.Kind switch
                    {
                        ShapeKind.Sphere => MeshKind.Sphere,
                        ShapeKind.Cylinder => MeshKind.Cylinder,
                        ShapeKind.Cone => MeshKind.Cone,
                        _ => MeshKind.Box,
                    };
                    perMesh[(int)mesh][counts[(int)mesh]++] = Instance(Matrix4x4.CreateScale(part.Size) * placement, part.Color);
                }
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(SceneRenderer.ToColor(look.SkyColor));
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight() / 3, SceneRenderer.ToColor(look.SkyColor), SceneRenderer.ToColor(look.FogColor));
            // Must come before BeginMode3D, which builds the projection from these distances. The
            // far one matches the engine camera's FarClip.
            Rlgl.SetClipPlanes(0.3, 400.0);
            Raylib.BeginMode3D(view);
            renderer.Shader.SetScene(look, view.Position);
            for (var k = 0; k < perMesh.Length; k++)
            {
                for (var lod = 0; lod < ShapeLod.LevelCount && counts[k] > 0; lod++)
                {
                    // Kinds with levels pass the level of this round; the others pass -1 in the
                    // first round and int.MaxValue in later ones. Kinds with no instances are
                    // skipped by the loop condition.
                    renderer.DrawInstanced(renderer.Meshes[(MeshKind)k, lod], renderer.Shader.Instanced, perMesh[k].AsSpan(0, counts[k]), ShapeLod.HasLevels((MeshKind)k) ? lod : (lod == 0 ? -1 : int.MaxValue));
                }
            }

            Raylib.EndMode3D();
            // Rectangles.Draw does not touch its host, so null works here; an overlay that read it
            // would throw.
            rectangles.Draw(null!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var drawn = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Raylib.EndDrawing();
            if (frame >= WarmUpFrames)
            {
                beforeSwap += drawn;
                total += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }

        return (total / MeasuredFrames, beforeSwap / MeasuredFrames);
    }

    // The same level of detail the draw list would choose, so both loops draw the same triangles.
    private static ShapeInstance Instance(in Matrix4x4 world, ColorRgba color)
    {
        var depth = Vector3.Dot(world.Translation - sEye, Vector3.Normalize(sLookAt - sEye));
        // Pixels covered by one unit at depth 1. The 30 is half the bare view's 60 degree FovY and
        // must follow it; a height of 720 gives about 624.
        var pixelsPerUnit = Raylib.GetScreenHeight() / (2f * MathF.Tan(30f * MathF.PI / 180f));
        // Every round kind takes the same levels; a box ignores its level when drawn.
        return new() { World = world, Color = color, Lod = ShapeDrawList.LodOf(MeshKind.Sphere, world, depth, pixelsPerUnit) };
    }

    private readonly record struct Slot(Vector3 Position, float Phase, ShapePart Part);

    /// <summary>The i-th shape: rows of 25 across the road, one row a unit further each time, kinds and colours in turn.</summary>
    private static Slot Place(int i)
    {
        var column = i % Columns;
        var row = i / Columns;
        // Columns are centred on x = 0, from -9.6 to 9.6. With 5000 shapes there are 200 rows, z
        // from 12 to 211, inside the fog end of 220.
        var position = new Vector3((column - ((Columns - 1) * 0.5f)) * 0.8f, 0.6f, 12f + row);
        // The colour changes every third shape while the kind changes every shape, so each kind
        // appears in every colour.
        var color = sPalette[(i / 3) % sPalette.Length];
        var part = (i % 5) switch
        {
            0 => ShapePart.Box(new Vector3(0.6f, 0.8f, 0.6f), color),
            1 => ShapePart.Sphere(0.7f, color),
            2 => ShapePart.Cylinder(0.6f, 0.9f, color),
            3 => ShapePart.Cone(0.7f, 1f, color),
            _ => ShapePart.Capsule(0.5f, 1.1f, color),
        };
        // The growing phase keeps neighbours from moving in step.
        return new Slot(position, i * 0.37f, part);
    }

    /// <summary>Bobs and turns its object the same way the bare loop does.</summary>
    private sealed class Wobble : Component
    {
        private Vector3 mHome;
        private float mPhase;

        /// <summary>
        /// Call before the first update; until then home is zero and the object would bob at the
        /// origin.
        /// </summary>
        public void Set(Vector3 home, float phase)
        {
            mHome = home;
            mPhase = phase;
        }

        /// <summary>
        /// The turn comes before the move, so a shape spins about its own centre instead of
        /// circling the origin. OnUpdate repeats this formula as position and rotation; change both
        /// together.
        /// </summary>
        public static Matrix4x4 Placement(Vector3 home, float phase, float time) =>
            Matrix4x4.CreateRotationY((time * 0.7f) + phase) * Matrix4x4.CreateTranslation(home + new Vector3(0f, 0.3f * MathF.Sin((time * 2f) + phase), 0f));

        protected override void OnUpdate()
        {
            var time = Clock.Time;
            Transform.LocalPosition = mHome + new Vector3(0f, 0.3f * MathF.Sin((time * 2f) + mPhase), 0f);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (time * 0.7f) + mPhase);
        }
    }

    /// <summary>Fifty flat rectangles where the interface will be, standing in for its widgets.</summary>
    private sealed class Rectangles : IOverlayRenderer
    {
        public void Draw(EngineHost host, int width, int height)
        {
            for (var i = 0; i < RectangleCount; i++)
            {
                var column = i % 10;
                var row = i / 10;
                var x = 20 + (column * (width - 40) / 10);
                // Rows 0 and 1 sit at 16 and 60 from the top; rows 2 to 4 stack upwards from the
                // bottom edge, at height minus 60, 104 and 148.
                var y = row < 2 ? 16 + (row * 44) : height - 60 - ((row - 2) * 44);
                // Red peaks at 236 and green at 180, so the byte casts do not wrap. Raising
                // RectangleCount past 54 would wrap red.
                Raylib.DrawRectangle(x, y, (width - 40) / 10 - 8, 36, new Color((byte)(40 + (i * 4)), (byte)(60 + (row * 30)), (byte)200, (byte)200));
            }
        }
    }
}
