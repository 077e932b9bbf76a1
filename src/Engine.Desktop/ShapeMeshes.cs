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
            Set(MeshKind.Sphere, lod, Raylib.GenMeshSphere(0.5f, sSphereCuts[lod].Rings, sSphereCuts[lod].Slices));
            Set(MeshKind.Cylinder, lod, Centred(Raylib.GenMeshCylinder(0.5f, 1f, sRoundSlices[lod])));
            Set(MeshKind.Plane, lod, lod == 0 ? Raylib.GenMeshPlane(1f, 1f, 1, 1) : default);
            Set(MeshKind.Cone, lod, Centred(Raylib.GenMeshCone(0.5f, 1f, sRoundSlices[lod])));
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

    // Cylinders and cones come standing on y = 0; lower them by half their height.
    private static Mesh Centred(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            vertices[(i * 3) + 1] -= 0.5f;
        }

        Raylib.UpdateMeshBuffer(mesh, 0, vertices, mesh.VertexCount * 3 * sizeof(float), 0);
        return mesh;
    }
}
