using System.Numerics;
using Raylib_cs;

namespace BoltBarrage.Engine.Desktop.Interface;

/// <summary>
/// Filled shapes with soft edges, in screen pixels. Every outline gets a one-pixel fringe that
/// fades to transparent, so circles and rounded panels look smooth without multisampling (which
/// many displays, virtual ones included, do not give). Shapes are emitted as triangles into the
/// immediate-mode batch; the scratch buffers grow once and are reused.
/// </summary>
internal sealed class ShapePainter
{
    private const float Fringe = 1f;

    private Vector2[] points = new Vector2[256];
    private Vector2[] normals = new Vector2[256];
    private Vector2[] innerPoints = new Vector2[256];

    /// <summary>Arc steps per quarter turn for a radius: smooth for big corners, cheap for small ones.</summary>
    public static int QuarterSteps(float radius) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(radius, 0f)) * 1.6f), 2, 16);

    public void FillRoundedRect(Rectangle rect, float radius, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0)
        {
            return;
        }

        radius = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (radius < 0.5f)
        {
            // Square corners on whole pixels are already crisp; a fringe would only blur them.
            if (UiBatch.Current is { } batch)
            {
                batch.Rect(rect.X, rect.Y, rect.Width, rect.Height, color);
            }
            else
            {
                Raylib.DrawRectangleRec(rect, color);
            }

            return;
        }

        int steps = QuarterSteps(radius);
        EnsureCapacity(RoundedRectCount(steps));
        int count = RoundedRectPath(rect, radius, steps, points, normals);
        FillPath(count, new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f)), color);
    }

    /// <summary>A border inside the rect's edge, following its rounded corners.</summary>
    public void OutlineRoundedRect(Rectangle rect, float radius, float thickness, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || thickness <= 0f || color.A == 0)
        {
            return;
        }

        float shorter = MathF.Min(rect.Width, rect.Height);
        radius = Math.Clamp(radius, 0f, shorter * 0.5f);
        if (thickness * 2f >= shorter)
        {
            FillRoundedRect(rect, radius, color);
            return;
        }

        if (radius < 0.5f)
        {
            if (UiBatch.Current is { } batch)
            {
                // The four bars the library draws for a square border.
                batch.Rect(rect.X, rect.Y, rect.Width, thickness, color);
                batch.Rect(rect.X, rect.Y - thickness + rect.Height, rect.Width, thickness, color);
                batch.Rect(rect.X, rect.Y + thickness, thickness, rect.Height - (thickness * 2f), color);
                batch.Rect(rect.X - thickness + rect.Width, rect.Y + thickness, thickness, rect.Height - (thickness * 2f), color);
            }
            else
            {
                Raylib.DrawRectangleLinesEx(rect, thickness, color);
            }

            return;
        }

        var inner = new Rectangle(rect.X + thickness, rect.Y + thickness, rect.Width - (2f * thickness), rect.Height - (2f * thickness));
        int steps = QuarterSteps(radius);
        EnsureCapacity(RoundedRectCount(steps));
        int count = RoundedRectPath(rect, radius, steps, points, normals);
        RoundedRectPath(inner, MathF.Max(0f, radius - thickness), steps, innerPoints, normals);
        FillBand(count, closed: true, color);
    }

    public void FillCircle(Vector2 centre, float radius, Color color)
    {
        if (radius <= 0f || color.A == 0)
        {
            return;
        }

        int steps = QuarterSteps(radius) * 4;
        EnsureCapacity(steps);
        int count = ArcPath(centre, radius, 0f, MathF.Tau, steps, points, normals, closed: true);
        FillPath(count, centre, color);
    }

    /// <summary>A pie slice from <paramref name="from"/> to <paramref name="to"/> (radians, clockwise on screen from +x).</summary>
    public void FillSector(Vector2 centre, float radius, float from, float to, Color color)
    {
        if (radius <= 0f || to <= from || color.A == 0)
        {
            return;
        }

        int steps = Math.Max(2, (int)MathF.Ceiling(QuarterSteps(radius) * 4 * (to - from) / MathF.Tau));
        EnsureCapacity(steps + 2);
        int count = ArcPath(centre, radius, from, to, steps, points, normals, closed: false);
        points[count] = centre;
        count++;
        ComputeMiterNormals(count);
        FillPath(count, centre, color);
    }

    /// <summary>A band between two radii over an arc; the whole ring when the arc is a full turn.</summary>
    public void FillRing(Vector2 centre, float innerRadius, float outerRadius, float from, float to, Color color)
    {
        if (outerRadius <= innerRadius || to <= from || color.A == 0)
        {
            return;
        }

        bool closed = to - from >= MathF.Tau - 1e-4f;
        int steps = Math.Max(2, (int)MathF.Ceiling(QuarterSteps(outerRadius) * 4 * (to - from) / MathF.Tau));
        EnsureCapacity(steps + 1);
        int count = ArcPath(centre, outerRadius, from, to, steps, points, normals, closed);
        for (int i = 0; i < count; i++)
        {
            innerPoints[i] = centre + (normals[i] * innerRadius);
        }

        FillBand(count, closed, color);
    }

    /// <summary>A thick segment with round ends (a capsule).</summary>
    public void Stroke(Vector2 from, Vector2 to, float thickness, Color color)
    {
        float radius = thickness * 0.5f;
        Vector2 along = to - from;
        float length = along.Length();
        if (radius <= 0f || color.A == 0)
        {
            return;
        }

        if (length < 1e-3f)
        {
            FillCircle(from, radius, color);
            return;
        }

        float angle = MathF.Atan2(along.Y, along.X);
        int steps = QuarterSteps(radius) * 2;
        EnsureCapacity((steps + 1) * 2);
        int count = ArcPath(to, radius, angle - (MathF.PI / 2f), angle + (MathF.PI / 2f), steps, points, normals, closed: false);
        count += ArcPath(from, radius, angle + (MathF.PI / 2f), angle + (MathF.PI * 1.5f), steps, points.AsSpan(count), normals.AsSpan(count), closed: false);
        FillPath(count, (from + to) * 0.5f, color);
    }

    /// <summary>
    /// A polygon that every vertex can be seen from <paramref name="centre"/> (convex shapes, stars),
    /// in either winding.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> polygon, Vector2 centre, Color color)
    {
        if (polygon.Length < 3 || color.A == 0)
        {
            return;
        }

        EnsureCapacity(polygon.Length);
        polygon.CopyTo(points);
        ComputeMiterNormals(polygon.Length);
        FillPath(polygon.Length, centre, color);
    }

    /// <summary>One triangle with no fringe, for facets that meet other facets edge to edge.</summary>
    public static void FlatTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        BeginTriangles(3);
        Emit(a, color, b, color, c, color);
        EndTriangles();
    }

    // Fan from the centre over points pulled in by half the fringe, then a fading strip around it.
    private void FillPath(int count, Vector2 centre, Color color)
    {
        Color clear = new(color.R, color.G, color.B, (byte)0);
        float half = Fringe * 0.5f;
        BeginTriangles(count * 9);
        for (int i = 0; i < count; i++)
        {
            int next = i + 1 == count ? 0 : i + 1;
            Vector2 a = points[i];
            Vector2 b = points[next];
            Vector2 aIn = a - (normals[i] * half);
            Vector2 bIn = b - (normals[next] * half);
            Vector2 aOut = a + (normals[i] * half);
            Vector2 bOut = b + (normals[next] * half);
            Emit(centre, color, aIn, color, bIn, color);
            Emit(aIn, color, aOut, clear, bOut, clear);
            Emit(aIn, color, bOut, clear, bIn, color);
        }

        EndTriangles();
    }

    // The area between points (outer edge) and innerPoints (inner edge), each edge fading outwards.
    private void FillBand(int count, bool closed, Color color)
    {
        Color clear = new(color.R, color.G, color.B, (byte)0);
        float half = Fringe * 0.5f;
        int segments = closed ? count : count - 1;
        BeginTriangles(segments * 18);
        for (int i = 0; i < segments; i++)
        {
            int next = i + 1 == count ? 0 : i + 1;
            Vector2 na = normals[i] * half;
            Vector2 nb = normals[next] * half;
            Vector2 oa = points[i];
            Vector2 ob = points[next];
            Vector2 ia = innerPoints[i];
            Vector2 ib = innerPoints[next];

            // Core, inside both fringes.
            Emit(oa - na, color, ob - nb, color, ib + nb, color);
            Emit(oa - na, color, ib + nb, color, ia + na, color);

            // Outer and inner fringes.
            Emit(oa - na, color, oa + na, clear, ob + nb, clear);
            Emit(oa - na, color, ob + nb, clear, ob - nb, color);
            Emit(ia + na, color, ib + nb, color, ib - nb, clear);
            Emit(ia + na, color, ib - nb, clear, ia - na, clear);
        }

        EndTriangles();
    }

    private static void BeginTriangles(int vertexCount)
    {
        if (UiBatch.Current == null)
        {
            Rlgl.CheckRenderBatchLimit(vertexCount);
            Rlgl.Begin((int)DrawMode.Triangles);
        }
    }

    private static void EndTriangles()
    {
        if (UiBatch.Current == null)
        {
            Rlgl.End();
        }
    }

    private static void Emit(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        // The batch culls clockwise triangles (as seen on screen), so emit every one counter-clockwise.
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
            (cb, cc) = (cc, cb);
        }

        if (UiBatch.Current is { } batch)
        {
            batch.Triangle(a, ca, b, cb, c, cc);
            return;
        }

        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    private static int RoundedRectCount(int steps) => (steps + 1) * 4;

    /// <summary>Points clockwise on screen round a rounded rect, with the outward normal of each.</summary>
    private static int RoundedRectPath(Rectangle rect, float radius, int steps, Span<Vector2> path, Span<Vector2> pathNormals)
    {
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // From the top-right corner round to the top-left one.
            float cx = corner is 0 or 1 ? rect.X + rect.Width - radius : rect.X + radius;
            float cy = corner is 1 or 2 ? rect.Y + rect.Height - radius : rect.Y + radius;
            float start = (corner - 1) * (MathF.PI / 2f);
            for (int s = 0; s <= steps; s++)
            {
                float angle = start + (s * (MathF.PI / 2f) / steps);
                var normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                path[n] = new Vector2(cx, cy) + (normal * radius);
                pathNormals[n] = normal;
                n++;
            }
        }

        return n;
    }

    private static int ArcPath(Vector2 centre, float radius, float from, float to, int steps, Span<Vector2> path, Span<Vector2> pathNormals, bool closed)
    {
        int count = closed ? steps : steps + 1;
        if (path.Length < count)
        {
            throw new InvalidOperationException("Arc scratch space was not reserved.");
        }

        for (int s = 0; s < count; s++)
        {
            float angle = from + ((to - from) * s / steps);
            var normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            path[s] = centre + (normal * radius);
            pathNormals[s] = normal;
        }

        return count;
    }

    /// <summary>Vertex normals for a polygon: the mitred average of its two edges' outward normals.</summary>
    private void ComputeMiterNormals(int count)
    {
        float area = 0f;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = points[i];
            Vector2 b = points[(i + 1) % count];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        // Positive area is clockwise on a y-down screen; the outward normal is then (dy, -dx).
        float sign = area >= 0f ? 1f : -1f;
        for (int i = 0; i < count; i++)
        {
            Vector2 previous = points[(i + count - 1) % count];
            Vector2 current = points[i];
            Vector2 next = points[(i + 1) % count];
            Vector2 n0 = EdgeNormal(previous, current, sign);
            Vector2 n1 = EdgeNormal(current, next, sign);
            Vector2 mean = (n0 + n1) * 0.5f;
            float lengthSquared = mean.LengthSquared();
            normals[i] = lengthSquared > 1e-6f ? mean * MathF.Min(1f / lengthSquared, 4f) : n1;
        }

        static Vector2 EdgeNormal(Vector2 a, Vector2 b, float sign)
        {
            Vector2 d = b - a;
            float length = d.Length();
            return length < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) * (sign / length);
        }
    }

    private void EnsureCapacity(int count)
    {
        if (points.Length >= count)
        {
            return;
        }

        int size = Math.Max(count, points.Length * 2);
        Array.Resize(ref points, size);
        Array.Resize(ref normals, size);
        Array.Resize(ref innerPoints, size);
    }
}
