using BoltBarrage.Engine.Rendering;
using Raylib_cs;

namespace BoltBarrage.Engine.Desktop;

/// <summary>
/// The unit meshes, made once: each spans −0.5…0.5 on every axis (the plane on x and z), so a
/// shape's size is its scale.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    private readonly Mesh[] mMeshes = new Mesh[ShapeDrawList.MeshKindCount];

    public ShapeMeshes()
    {
        mMeshes[(int)MeshKind.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        mMeshes[(int)MeshKind.Sphere] = Raylib.GenMeshSphere(0.5f, 14, 20);
        mMeshes[(int)MeshKind.Cylinder] = Centred(Raylib.GenMeshCylinder(0.5f, 1f, 20));
        mMeshes[(int)MeshKind.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        mMeshes[(int)MeshKind.Cone] = Centred(Raylib.GenMeshCone(0.5f, 1f, 20));
    }

    public Mesh this[MeshKind kind] => mMeshes[(int)kind];

    public void Dispose()
    {
        foreach (var mesh in mMeshes)
        {
            Raylib.UnloadMesh(mesh);
        }
    }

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
