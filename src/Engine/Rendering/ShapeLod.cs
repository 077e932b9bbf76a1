namespace BoltBarrage.Engine.Rendering;

/// <summary>
/// How finely a round mesh (sphere, cylinder, cone; a capsule is drawn with the first two) is cut
/// for its size on screen: a ball a few pixels across needs a handful of faces, one filling a
/// quarter of the view the full set. Boxes and planes have one level only.
/// </summary>
public static class ShapeLod
{
    public const int LevelCount = 3;

    /// <summary>At least this many pixels across: the full mesh (level 0).</summary>
    public const float FullPixels = 48f;

    /// <summary>At least this many pixels across: the middle mesh (level 1); smaller ones get the coarse one (level 2).</summary>
    public const float MiddlePixels = 12f;

    /// <summary>The level for a shape this many pixels across (the longest side); anything odd gets the full mesh.</summary>
    public static int For(float pixelsAcross) =>
        !(pixelsAcross < FullPixels) ? 0 : pixelsAcross >= MiddlePixels ? 1 : 2;

    /// <summary>Whether meshes of this kind come in several levels.</summary>
    public static bool HasLevels(MeshKind mesh) => mesh is MeshKind.Sphere or MeshKind.Cylinder or MeshKind.Cone;
}
