using System.Numerics;

namespace BoltBarrage.Engine.Rendering;

/// <summary>The unit meshes the window keeps; a capsule is drawn as a cylinder and two spheres.</summary>
public enum MeshKind
{
    Box,
    Sphere,
    Cylinder,
    Plane,
    Cone,
}

/// <summary>
/// One unit mesh to draw: a mesh spanning −0.5…0.5 on each axis (a plane: x and z) placed by
/// <see cref="World"/> in engine axes (row vectors, as System.Numerics composes them).
/// </summary>
public struct ShapeInstance
{
    public Matrix4x4 World;
    public ColorRgba Color;
    public MeshKind Mesh;
    public bool Unlit;

    /// <summary>Distance along the camera's view axis, for sorting see-through shapes.</summary>
    public float Depth;

    /// <summary>How finely the mesh is cut for its size on screen (<see cref="ShapeLod"/>); 0 is the full mesh.</summary>
    public byte Lod;

    /// <summary>About how many pixels across it is on screen (its bounding ball); 0 without a camera.</summary>
    public float Pixels;
}

/// <summary>
/// The frame's shapes, flattened from the enabled <see cref="ShapeVisual"/>s into per-mesh lists
/// of opaque instances (ready to draw in batches) and one list of see-through instances sorted
/// far to near. Each round instance carries the detail level its size on screen calls for; shapes
/// wholly outside the camera's view are left out. Rebuilt every frame into the same buffers, so it allocates nothing once they have
/// grown to fit. Reading the scene changes nothing in it.
/// </summary>
public sealed class ShapeDrawList
{
    public const int MeshKindCount = 5;

    /// <summary>See-through shapes at least this share of the screen's height are never left out for the quality's count.</summary>
    public const float LargeShare = 0.25f;

    // A cached delegate: sorting with an IComparer would make a new one every frame.
    private static readonly Comparison<ShapeInstance> sFarToNear = static (x, y) => y.Depth.CompareTo(x.Depth);
    private readonly ShapeInstance[][] mOpaque = new ShapeInstance[MeshKindCount][];
    private readonly int[] mOpaqueCounts = new int[MeshKindCount];
    private ShapeInstance[] mTransparent = new ShapeInstance[64];
    private int mTransparentCount;
    private float mPixelsPerUnit;
    private float mSmallestPixels;
    private float mSmallestSeeThroughPixels;
    private float mDetailScale = 1f;

    public ShapeDrawList()
    {
        for (var i = 0; i < MeshKindCount; i++)
        {
            mOpaque[i] = new ShapeInstance[256];
        }
    }

    /// <summary>Parts left out because they were outside the camera's view.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Parts left out by the quality level: too small on screen, or effects beyond its count.</summary>
    public int DetailCulledCount { get; private set; }

    public int TotalCount
    {
        get
        {
            var total = mTransparentCount;
            for (var i = 0; i < MeshKindCount; i++)
            {
                total += mOpaqueCounts[i];
            }

            return total;
        }
    }

    public ReadOnlySpan<ShapeInstance> Opaque(MeshKind mesh) => mOpaque[(int)mesh].AsSpan(0, mOpaqueCounts[(int)mesh]);

    /// <summary>See-through instances, farthest first.</summary>
    public ReadOnlySpan<ShapeInstance> Transparent => mTransparent.AsSpan(0, mTransparentCount);

    /// <summary>
    /// Collects every visible part of <paramref name="world"/>; with a camera, parts outside its view
    /// are skipped, and a <paramref name="quality"/> below the full level leaves out what it says.
    /// </summary>
    public void Build(RenderWorld world, Camera? camera, RenderQuality? quality = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        Array.Clear(mOpaqueCounts);
        mTransparentCount = 0;
        CulledCount = 0;
        DetailCulledCount = 0;
        mSmallestPixels = quality?.SmallestPixels ?? 0f;
        mSmallestSeeThroughPixels = quality?.SmallestSeeThroughPixels ?? 0f;
        mDetailScale = quality?.DetailScale ?? 1f;

        var eye = Vector3.Zero;
        var forward = Vector3.UnitZ;
        mPixelsPerUnit = 0f;
        if (camera != null)
        {
            eye = camera.Transform.Position;
            forward = camera.Transform.Forward;

            // A unit at depth 1 covers this many pixels of the screen's height.
            mPixelsPerUnit = camera.PixelSize.Y / (2f * camera.TanHalfFieldOfView);
        }

        var visuals = world.Visuals;
        for (var v = 0; v < visuals.Count; v++)
        {
            var visual = visuals[v];
            if (!visual.Visible || visual.Alpha <= 0f || !visual.IsActiveAndEnabled)
            {
                continue;
            }

            var objectWorld = visual.Transform.LocalToWorld;
            var parts = visual.Parts;
            for (var p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                var color = visual.TintOverride ?? part.Color;
                var alpha = color.AlphaF * (visual.TintOverride.HasValue ? part.Color.AlphaF : 1f) * visual.Alpha;
                if (alpha < 0.5f / 255f)
                {
                    continue;
                }

                color = color.WithAlpha(alpha);
                var placement = Matrix4x4.CreateFromQuaternion(part.Rotation) * Matrix4x4.CreateTranslation(part.Offset) * objectWorld;
                if (part.Kind == ShapeKind.Capsule)
                {
                    AddCapsule(part, placement, color, camera, eye, forward);
                }
                else
                {
                    Add(ToMesh(part.Kind), Matrix4x4.CreateScale(part.Size) * placement, color, part.Unlit, camera, eye, forward);
                }
            }
        }

        if (mTransparentCount > 1)
        {
            mTransparent.AsSpan(0, mTransparentCount).Sort(sFarToNear);
        }

        if (quality != null && camera != null && mTransparentCount > quality.MostSeeThrough)
        {
            KeepNearestSeeThrough(quality.MostSeeThrough, camera.PixelSize.Y * LargeShare);
        }
    }

    // Over the level's count: the farthest small effects go first, in place, keeping the order.
    private void KeepNearestSeeThrough(int most, float largePixels)
    {
        var toDrop = mTransparentCount - most;
        var write = 0;
        for (var read = 0; read < mTransparentCount; read++)
        {
            if (toDrop > 0 && mTransparent[read].Pixels < largePixels)
            {
                toDrop--;
                DetailCulledCount++;
                continue;
            }

            mTransparent[write++] = mTransparent[read];
        }

        mTransparentCount = write;
    }

    private void AddCapsule(in ShapePart part, in Matrix4x4 placement, ColorRgba color, Camera? camera, Vector3 eye, Vector3 forward)
    {
        var size = part.Size;
        var capDiameter = (size.X + size.Z) * 0.5f;
        var shaft = MathF.Max(0f, size.Y - capDiameter);
        if (shaft > 0f)
        {
            Add(MeshKind.Cylinder, Matrix4x4.CreateScale(size.X, shaft, size.Z) * placement, color, part.Unlit, camera, eye, forward);
        }

        var capScale = Matrix4x4.CreateScale(size.X, MathF.Min(capDiameter, size.Y), size.Z);
        var half = shaft * 0.5f;
        Add(MeshKind.Sphere, capScale * Matrix4x4.CreateTranslation(0f, half, 0f) * placement, color, part.Unlit, camera, eye, forward);
        Add(MeshKind.Sphere, capScale * Matrix4x4.CreateTranslation(0f, -half, 0f) * placement, color, part.Unlit, camera, eye, forward);
    }

    private void Add(MeshKind mesh, in Matrix4x4 world, ColorRgba color, bool unlit, Camera? camera, Vector3 eye, Vector3 forward)
    {
        var centre = world.Translation;
        var depth = 0f;
        var pixels = 0f;
        byte lod = 0;
        if (camera != null)
        {
            // Half the diagonal of the scaled unit cube bounds any unit mesh inside it.
            var x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
            var y = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
            var z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
            var radius = 0.5f * MathF.Sqrt(x + y + z);
            if (!camera.SphereVisible(centre, radius))
            {
                CulledCount++;
                return;
            }

            depth = Vector3.Dot(centre - eye, forward);
            pixels = depth > 0f ? 2f * radius * mPixelsPerUnit / depth : float.MaxValue;
            if (pixels < (color.A < 255 ? mSmallestSeeThroughPixels : mSmallestPixels))
            {
                DetailCulledCount++;
                return;
            }

            lod = LodOf(mesh, world, depth, mPixelsPerUnit * mDetailScale);
        }

        var instance = new ShapeInstance { World = world, Color = color, Mesh = mesh, Unlit = unlit, Depth = depth, Lod = lod, Pixels = pixels };
        if (color.A < 255)
        {
            if (mTransparentCount == mTransparent.Length)
            {
                Array.Resize(ref mTransparent, mTransparent.Length * 2);
            }

            mTransparent[mTransparentCount++] = instance;
            return;
        }

        ref var list = ref mOpaque[(int)mesh];
        ref var count = ref mOpaqueCounts[(int)mesh];
        if (count == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
        }

        list[count++] = instance;
    }

    /// <summary>
    /// The level of detail of a unit mesh placed by <paramref name="world"/> at <paramref name="depth"/>
    /// along the view, where one unit at depth 1 covers <paramref name="pixelsPerUnit"/> pixels.
    /// </summary>
    public static byte LodOf(MeshKind mesh, in Matrix4x4 world, float depth, float pixelsPerUnit)
    {
        if (!ShapeLod.HasLevels(mesh) || !(depth > 0f))
        {
            return 0;
        }

        var longest = MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        return (byte)ShapeLod.For(MathF.Sqrt(longest) * pixelsPerUnit / depth);
    }

    private static MeshKind ToMesh(ShapeKind kind) => kind switch
    {
        ShapeKind.Sphere => MeshKind.Sphere,
        ShapeKind.Cylinder => MeshKind.Cylinder,
        ShapeKind.Plane => MeshKind.Plane,
        ShapeKind.Cone => MeshKind.Cone,
        _ => MeshKind.Box,
    };
}
