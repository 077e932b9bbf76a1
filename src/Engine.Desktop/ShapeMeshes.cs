using BoltBarrage.Engine.Rendering;
using Raylib_cs;

namespace BoltBarrage.Engine.Desktop;

/// <summary>
/// The unit meshes, made once: each spans −0.5…0.5 on every axis (the plane on x and z), so a
/// shape's size is its scale. Round meshes come in <see cref="ShapeLod.LevelCount"/> levels of detail.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    // Rings and slices of a sphere, and slices of a cylinder or cone, for each level.
    private static readonly (int Rings, int Slices)[] sSphereCuts = [(14, 20), (8, 12), (5, 8)];
    private static readonly int[] sRoundSlices = [20, 12, 7];

    private readonly Mesh[] mMeshes = new Mesh[ShapeDrawList.MeshKindCount * ShapeLod.LevelCount];

    public ShapeMeshes()
    {
        for (var lod = 0; lod < ShapeLod.LevelCount; lod++)
        {
            Set(MeshKind.Box, lod, lod == 0 ? Raylib.GenMeshCube(1f, 1f, 1f) : default);
            Set(MeshKind.Sphere, lod, Upload(RoundMeshes.Sphere(sSphereCuts[lod].Rings, sSphereCuts[lod].Slices)));
            Set(MeshKind.Cylinder, lod, Upload(RoundMeshes.Cylinder(sRoundSlices[lod])));
            Set(MeshKind.Plane, lod, lod == 0 ? Raylib.GenMeshPlane(1f, 1f, 1, 1) : default);
            Set(MeshKind.Cone, lod, Upload(RoundMeshes.Cone(sRoundSlices[lod])));
        }
    }

    /// <summary>The full mesh of a kind.</summary>
    public Mesh this[MeshKind kind] => this[kind, 0];

    /// <summary>The mesh of a kind at a level of detail (kinds with one level give it for every level).</summary>
    public Mesh this[MeshKind kind, int lod] => ShapeLod.HasLevels(kind) && (uint)lod < ShapeLod.LevelCount
        ? mMeshes[((int)kind * ShapeLod.LevelCount) + lod]
        : mMeshes[(int)kind * ShapeLod.LevelCount];

    /// <summary>Triangles of a kind's mesh at a level.</summary>
    public int Triangles(MeshKind kind, int lod) => this[kind, lod].TriangleCount;

    public void Dispose()
    {
        foreach (var mesh in mMeshes)
        {
            if (mesh.VertexCount > 0)
            {
                Raylib.UnloadMesh(mesh);
            }
        }
    }

    private void Set(MeshKind kind, int lod, Mesh mesh) => mMeshes[((int)kind * ShapeLod.LevelCount) + lod] = mesh;

    /// <summary>Copies the geometry into memory the window library owns (and frees with the mesh) and sends it to the card.</summary>
    private static Mesh Upload(RoundMeshes.Geometry geometry)
    {
        var mesh = new Mesh(geometry.VertexCount, geometry.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        geometry.Positions.CopyTo(new Span<float>(mesh.Vertices, geometry.Positions.Length));
        geometry.Normals.CopyTo(new Span<float>(mesh.Normals, geometry.Normals.Length));
        geometry.Indices.CopyTo(new Span<ushort>(mesh.Indices, geometry.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
