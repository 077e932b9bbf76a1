using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BoltBarrage.Engine.Desktop.Interface;

/// <summary>
/// The interface's own vertex batch. The library's immediate mode costs a native call per vertex
/// attribute, which made a rounded panel cost more to send than to fill; here triangles are
/// written into a managed array and sent in one upload per flush, drawn with the library's
/// default shader in the same order, so the pixels are the ones the immediate mode gives.
/// While a batch is open (<see cref="Current"/>), shapes and glyph quads go into it; anything drawn
/// another way must <see cref="Flush"/> it first so the order on screen holds.
/// </summary>
internal sealed class UiBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public float X;
        public float Y;
        public float Z;
        public float U;
        public float V;
        public uint Rgba;
    }

    private struct Run
    {
        public uint Texture;
        public int First;
        public int Count;
    }

    private const int VertexBytes = 24;

    // Inside the window's 2D projection (depth 0 to 1); no depth test runs for the interface.
    private const float Depth = -0.5f;

    private Vertex[] vertices = new Vertex[16 * 1024];
    private Run[] runs = new Run[64];
    private int count;
    private int runCount;

    // Where this frame's next upload goes in the card's buffer: earlier flushes of the frame may
    // still be drawing from the part before it.
    private int gpuOffset;
    private int gpuCapacity;
    private uint vao;
    private uint vbo;

    /// <summary>The batch the interface is drawing into, or none (shapes then go to the library's batch).</summary>
    public static UiBatch? Current { get; private set; }

    /// <summary>Flushes since the batch was made (each is one upload and a draw call per texture run).</summary>
    public long Flushes { get; private set; }
   

    public void Begin()
    {
        gpuOffset = 0;
        count = 0;
        runCount = 0;
        Current = this;
    }

    public void End()
    {
        Flush();
        Current = null;
    }

    public void Triangle(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        uint texture = Rlgl.GetTextureIdDefault();
        int at = Reserve(3, texture);
        Put(at, a.X, a.Y, 0f, 0f, ca);
        Put(at + 1, b.X, b.Y, 0f, 0f, cb);
        Put(at + 2, c.X, c.Y, 0f, 0f, cc);
    }

    /// <summary>An axis-aligned plain rect as two triangles.</summary>
    public void Rect(float x, float y, float width, float height, Color color)
    {
        uint texture = Rlgl.GetTextureIdDefault();
        int at = Reserve(6, texture);
        float right = x + width;
        float bottom = y + height;
        Put(at, x, y, 0f, 0f, color);
        Put(at + 1, x, bottom, 0f, 0f, color);
        Put(at + 2, right, bottom, 0f, 0f, color);
        Put(at + 3, x, y, 0f, 0f, color);
        Put(at + 4, right, bottom, 0f, 0f, color);
        Put(at + 5, right, y, 0f, 0f, color);
    }

    /// <summary>A textured quad, corners top-left, bottom-left, bottom-right, top-right, split as the library splits its quads.</summary>
    public void Quad(uint texture, Rectangle target, float left, float top, float right, float bottom, Color color)
    {
        int at = Reserve(6, texture);
        float x1 = target.X + target.Width;
        float y1 = target.Y + target.Height;
        Put(at, target.X, target.Y, left, top, color);
        Put(at + 1, target.X, y1, left, bottom, color);
        Put(at + 2, x1, y1, right, bottom, color);
        Put(at + 3, target.X, target.Y, left, top, color);
        Put(at + 4, x1, y1, right, bottom, color);
        Put(at + 5, x1, target.Y, right, top, color);
    }

    private void Put(int at, float x, float y, float u, float v, Color color)
    {
        ref Vertex vertex = ref vertices[at];
        vertex.X = x;
        vertex.Y = y;
        vertex.Z = Depth;
        vertex.U = u;
        vertex.V = v;
        vertex.Rgba = color.R | ((uint)color.G << 8) | ((uint)color.B << 16) | ((uint)color.A << 24);
    }

    private int Reserve(int n, uint texture)
    {
        if (count + n > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        if (runCount == 0 || runs[runCount - 1].Texture != texture)
        {
            if (runCount == runs.Length)
            {
                Array.Resize(ref runs, runs.Length * 2);
            }

            runs[runCount++] = new Run { Texture = texture, First = count, Count = 0 };
        }

        runs[runCount - 1].Count += n;
        int at = count;
        count += n;
        return at;
    }

    /// <summary>Draws what the batch holds (after whatever the library's batch holds) and empties it.</summary>
    public unsafe void Flush()
    {
        if (count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (gpuOffset + count > gpuCapacity)
        {
            if (count > gpuCapacity)
            {
                Grow(Math.Max(count, vertices.Length));
            }

            gpuOffset = 0;
        }

        fixed (Vertex* data = vertices)
        {
            Rlgl.UpdateVertexBuffer(vbo, data, count * VertexBytes, gpuOffset * VertexBytes);
        }

        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Matrix4x4 mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int sampler = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &sampler, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(vao);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < runCount; i++)
        {
            Rlgl.EnableTexture(runs[i].Texture);
            Rlgl.DrawVertexArray(gpuOffset + runs[i].First, runs[i].Count);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        gpuOffset += count;
        count = 0;
        runCount = 0;
        Flushes++;
    }

    private unsafe void Grow(int capacity)
    {
        Release();
        gpuCapacity = Math.Max(capacity, 16 * 1024);
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, gpuCapacity * VertexBytes, true);
        Rlgl.SetVertexAttribute(0, 3, 0x1406, false, VertexBytes, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, 0x1406, false, VertexBytes, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, 0x1401, true, VertexBytes, 20);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private void Release()
    {
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
            vao = 0;
        }

        if (vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(vbo);
            vbo = 0;
        }

        gpuCapacity = 0;
    }

    public void Dispose()
    {
        if (Current == this)
        {
            Current = null;
        }

        Release();
    }
}
