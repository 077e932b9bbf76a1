using System.Numerics;

namespace BoltBarrage.Engine.Desktop;

/// <summary>
/// Indexed unit meshes for the round shapes (a ball of diameter 1; a cylinder and a cone 1 across
/// and 1 high, centred on the origin), with smooth normals. The window's stock meshes repeat every
/// vertex of every triangle and cut the straight side of a cylinder or cone into eight stacks that
/// look exactly like one; with a software rasteriser every triangle and vertex costs, so these
/// share their vertices and cut only where the outline bends. Triangles wind counter-clockwise
/// seen from outside.
/// </summary>
internal static class RoundMeshes
{
    /// <summary>Positions and normals (x, y, z each) and three indices per triangle.</summary>
    internal sealed record Geometry(float[] Positions, float[] Normals, ushort[] Indices)
    {
        public int VertexCount => Positions.Length / 3;

        public int TriangleCount => Indices.Length / 3;
    }

    /// <summary>A ball: <paramref name="rings"/> bands from pole to pole, <paramref name="slices"/> around.</summary>
    public static Geometry Sphere(int rings, int slices)
    {
        var build = new Builder();
        var top = build.Vertex(new Vector3(0f, 0.5f, 0f), Vector3.UnitY);
        var firstRing = build.Count;
        for (var ring = 1; ring < rings; ring++)
        {
            var phi = MathF.PI * ring / rings;
            for (var slice = 0; slice < slices; slice++)
            {
                var normal = Around(slice, slices, MathF.Sin(phi), MathF.Cos(phi));
                build.Vertex(normal * 0.5f, normal);
            }
        }

        var bottom = build.Vertex(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY);
        int At(int ring, int slice) => firstRing + ((ring - 1) * slices) + (slice % slices);
        for (var slice = 0; slice < slices; slice++)
        {
            build.Triangle(top, At(1, slice), At(1, slice + 1));
            build.Triangle(bottom, At(rings - 1, slice), At(rings - 1, slice + 1));
            for (var ring = 1; ring < rings - 1; ring++)
            {
                build.Quad(At(ring, slice), At(ring, slice + 1), At(ring + 1, slice + 1), At(ring + 1, slice));
            }
        }

        return build.Done();
    }

    /// <summary>A cylinder: one band of <paramref name="slices"/> around, and a flat cap at each end.</summary>
    public static Geometry Cylinder(int slices)
    {
        var build = new Builder();
        var side = build.Count;
        for (var slice = 0; slice < slices; slice++)
        {
            var normal = Around(slice, slices, 1f, 0f);
            build.Vertex((normal * 0.5f) + new Vector3(0f, -0.5f, 0f), normal);
            build.Vertex((normal * 0.5f) + new Vector3(0f, 0.5f, 0f), normal);
        }

        for (var slice = 0; slice < slices; slice++)
        {
            var next = (slice + 1) % slices;
            build.Quad(side + (2 * slice), side + (2 * next), side + (2 * next) + 1, side + (2 * slice) + 1);
        }

        Cap(build, slices, -0.5f);
        Cap(build, slices, 0.5f);
        return build.Done();
    }

    /// <summary>A cone with its tip up: <paramref name="slices"/> faces from the base's rim to the tip, and the flat base.</summary>
    public static Geometry Cone(int slices)
    {
        var build = new Builder();

        // The side leans in by half a unit over a unit of height: its normal leans up by as much.
        var lean = 1f / MathF.Sqrt(1.25f);
        var rim = build.Count;
        for (var slice = 0; slice < slices; slice++)
        {
            var outward = Around(slice, slices, 1f, 0f);
            build.Vertex((outward * 0.5f) + new Vector3(0f, -0.5f, 0f), new Vector3(outward.X * lean, lean * 0.5f, outward.Z * lean));
        }

        // A tip for each face, with the normal halfway round it, so the light turns smoothly.
        for (var slice = 0; slice < slices; slice++)
        {
            var middle = Around((slice * 2) + 1, slices * 2, 1f, 0f);
            var tip = build.Vertex(new Vector3(0f, 0.5f, 0f), new Vector3(middle.X * lean, lean * 0.5f, middle.Z * lean));
            build.Triangle(rim + slice, rim + ((slice + 1) % slices), tip);
        }

        Cap(build, slices, -0.5f);
        return build.Done();
    }

    /// <summary>A flat disc of radius 0.5 at height <paramref name="y"/>, facing away from the middle.</summary>
    private static void Cap(Builder build, int slices, float y)
    {
        var normal = new Vector3(0f, MathF.Sign(y), 0f);
        var first = build.Count;
        for (var slice = 0; slice < slices; slice++)
        {
            build.Vertex((Around(slice, slices, 1f, 0f) * 0.5f) + new Vector3(0f, y, 0f), normal);
        }

        for (var slice = 1; slice < slices - 1; slice++)
        {
            build.Triangle(first, first + slice, first + slice + 1);
        }
    }

    /// <summary>The point <paramref name="slice"/> of <paramref name="slices"/> round the y axis at <paramref name="radius"/> and height <paramref name="y"/>.</summary>
    private static Vector3 Around(int slice, int slices, float radius, float y)
    {
        var theta = 2f * MathF.PI * slice / slices;
        return new Vector3(MathF.Sin(theta) * radius, y, MathF.Cos(theta) * radius);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> mPositions = [];
        private readonly List<Vector3> mNormals = [];
        private readonly List<ushort> mIndices = [];

        public int Count => mPositions.Count;

        public int Vertex(Vector3 position, Vector3 normal)
        {
            mPositions.Add(position);
            mNormals.Add(Vector3.Normalize(normal));
            return mPositions.Count - 1;
        }

        /// <summary>Adds a triangle wound so that it faces the way its vertices' normals point.</summary>
        public void Triangle(int a, int b, int c)
        {
            var facing = Vector3.Cross(mPositions[b] - mPositions[a], mPositions[c] - mPositions[a]);
            var normals = mNormals[a] + mNormals[b] + mNormals[c];
            if (Vector3.Dot(facing, normals) < 0f)
            {
                (b, c) = (c, b);
            }

            mIndices.Add(checked((ushort)a));
            mIndices.Add(checked((ushort)b));
            mIndices.Add(checked((ushort)c));
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Geometry Done()
        {
            var positions = new float[mPositions.Count * 3];
            var normals = new float[mNormals.Count * 3];
            for (var i = 0; i < mPositions.Count; i++)
            {
                mPositions[i].CopyTo(positions, i * 3);
                mNormals[i].CopyTo(normals, i * 3);
            }

            return new Geometry(positions, normals, mIndices.ToArray());
        }
    }
}
