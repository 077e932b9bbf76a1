/*
 * Checks the meshes built by RoundMeshes as plain geometry, with no window involved. Each row of
 * cuts is turned into one mesh, whose vertices are tested for unit normals and extent and whose
 * triangles are tested for facing and for edges that pair up. Positions and normals are flat
 * arrays with three floats to a vertex, and indices come three to a triangle.
 */
using System.Numerics;

namespace BoltBarrage.Engine.Desktop.Tests;

public class RoundMeshTests
{
    /// <summary>
    /// Kind, rings, slices. Only the sphere takes rings, so the other rows carry a 0 that Make
    /// ignores.
    /// </summary>
    public static TheoryData<string, int, int> Cuts => new()
    {
        // the cuts the window uses at each level of detail
        { "sphere", 14, 20 }, { "sphere", 8, 12 }, { "sphere", 5, 8 },
        { "cylinder", 0, 20 }, { "cylinder", 0, 12 }, { "cylinder", 0, 7 },
        { "cone", 0, 20 }, { "cone", 0, 12 }, { "cone", 0, 7 },
    };

    /// <summary>
    /// The last arm catches every other name, so a new kind needs its own arm or it would be tested
    /// as a cone.
    /// </summary>
    private static RoundMeshes.Geometry Make(string kind, int rings, int slices) => kind switch
    {
        "sphere" => RoundMeshes.Sphere(rings, slices),
        "cylinder" => RoundMeshes.Cylinder(slices),
        _ => RoundMeshes.Cone(slices),
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Each_mesh_is_closed_faces_outward_and_fills_the_unit_box(string kind, int rings, int slices)
    {
        var mesh = Make(kind, rings, slices);
        Vector3 At(int index) => new(mesh.Positions[index * 3], mesh.Positions[(index * 3) + 1], mesh.Positions[(index * 3) + 2]);

        // Starting from the opposite extremes lets the first vertex set both corners.
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            low = Vector3.Min(low, At(i));
            high = Vector3.Max(high, At(i));
            var normal = new Vector3(mesh.Normals[i * 3], mesh.Normals[(i * 3) + 1], mesh.Normals[(i * 3) + 2]);
            Assert.Equal(1f, normal.Length(), 3);
        }

        Assert.Equal(0.5f, high.Y, 4);
        Assert.Equal(-0.5f, low.Y, 4);
        Assert.True(high.X <= 0.5001f && low.X >= -0.5001f && high.Z <= 0.5001f && low.Z >= -0.5001f, $"{low} .. {high}");
        // No vertex need lie on an axis: seven even points on a circle of radius 0.5 reach at
        // least 0.5 * cos(pi / 7), about 0.4505, along it, which still clears 0.45.
        Assert.True(high.X > 0.45f && high.Z > 0.45f, $"{low} .. {high}");

        // Every edge, by position, is walked once each way: no holes, no face turned inside out.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = At(mesh.Indices[t * 3]);
            var b = At(mesh.Indices[(t * 3) + 1]);
            var c = At(mesh.Indices[(t * 3) + 2]);

            // The shapes are convex round the origin, so an outward face points away from it.
            var facing = Vector3.Cross(b - a, c - a);
            // The sum a + b + c is three times the triangle's centre; only the sign matters, so it
            // is not divided. A triangle without area gives 0 and fails too.
            Assert.True(Vector3.Dot(facing, a + b + c) > 0f, $"triangle {t} faces inward");
            foreach (var (from, to) in new[] { (a, b), (b, c), (c, a) })
            {
                // Keys are rounded positions, not indices, so separate vertices at the same place,
                // as along a seam, still join their triangles.
                var key = (Snap(from), Snap(to));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        foreach (var ((from, to), count) in edges)
        {
            // A flipped triangle walks a shared edge in the same direction as its neighbour, which
            // makes this count 2.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"edge {from} -> {to} has no neighbour");
        }
    }

    private static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
