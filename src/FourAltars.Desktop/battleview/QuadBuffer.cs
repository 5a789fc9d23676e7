using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// Quads written on the CPU every frame, four vertices a quad, drawn through one index buffer of two triangles a
/// quad. A software renderer shades vertices on one thread: a quad whose vertex stage only passes on what the
/// CPU worked out costs it a fraction of one that looks its unit up in a texture, and four vertices a quad are a
/// third fewer than six. The vertex buffers are a ring, as the instance buffers: one the renderer may still read
/// for an earlier frame is not written.
/// </summary>
public sealed unsafe class QuadBuffer<T> : IDisposable where T : unmanaged
{
    /// <summary>Quads a draw takes at most: the indices are 16-bit.</summary>
    public const int CHUNK = 65536 / 4;

    /// <summary>One vertex attribute: its location, components, GL type, whether it is normalised, its byte offset.</summary>
    public readonly record struct Attribute(uint Location, int Size, int Type, bool Normalized, int Offset);

    private const int RING = 3;
    private readonly Attribute[] attributes;
    private readonly uint vao;
    private readonly uint indices;
    private readonly uint[] ring = new uint[RING];
    private readonly int[] ringCapacity = new int[RING];
    private int ringAt;
    private uint vbo;

    /// <summary>The vertices being written: quad q's corners are 4q to 4q + 3, counter-clockwise.</summary>
    public T[] Vertices = new T[4 * 256];

    public QuadBuffer(params Attribute[] attributes)
    {
        this.attributes = attributes;
        var order = new ushort[CHUNK * 6];
        for (int q = 0; q < CHUNK; q++)
        {
            int v = q * 4;
            order[q * 6] = (ushort)v;
            order[q * 6 + 1] = (ushort)(v + 1);
            order[q * 6 + 2] = (ushort)(v + 2);
            order[q * 6 + 3] = (ushort)v;
            order[q * 6 + 4] = (ushort)(v + 2);
            order[q * 6 + 5] = (ushort)(v + 3);
        }
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        // The index buffer is part of the vertex array's state: bound once here.
        fixed (ushort* p = order)
        {
            indices = Rlgl.LoadVertexBufferElement(p, order.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Makes room for <paramref name="quads"/> quads, keeping what is written.</summary>
    public void Reserve(int quads)
    {
        if (Vertices.Length < quads * 4)
        {
            Array.Resize(ref Vertices, Math.Max(quads * 4, Vertices.Length * 2));
        }
    }

    /// <summary>Uploads the first <paramref name="quads"/> quads in one call.</summary>
    public void Upload(int quads)
    {
        if (quads == 0)
        {
            return;
        }
        int bytes = quads * 4 * sizeof(T);
        ringAt = (ringAt + 1) % RING;
        if (bytes > ringCapacity[ringAt])
        {
            if (ringCapacity[ringAt] > 0)
            {
                Rlgl.UnloadVertexBuffer(ring[ringAt]);
            }
            ringCapacity[ringAt] = Math.Max(bytes, Math.Max(64 * 1024, ringCapacity[ringAt] * 2));
            ring[ringAt] = Rlgl.LoadVertexBuffer(null, ringCapacity[ringAt], true);
        }
        vbo = ring[ringAt];
        fixed (T* p = Vertices)
        {
            Rlgl.UpdateVertexBuffer(vbo, p, bytes, 0);
        }
    }

    /// <summary>Draws uploaded quads <paramref name="start"/> to <paramref name="start"/> + <paramref name="quads"/> with the shader enabled.</summary>
    public void Draw(int start, int quads)
    {
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(vbo);
        while (quads > 0)
        {
            int n = Math.Min(quads, CHUNK);
            int at = start * 4 * sizeof(T);
            foreach (var a in attributes)
            {
                Rlgl.SetVertexAttribute(a.Location, a.Size, a.Type, a.Normalized, sizeof(T), at + a.Offset);
                Rlgl.EnableVertexAttribute(a.Location);
            }
            Rlgl.DrawVertexArrayElements(0, n * 6, null);
            DrawStats.Draw(4L * n);
            start += n;
            quads -= n;
        }
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < RING; i++)
        {
            if (ringCapacity[i] > 0)
            {
                Rlgl.UnloadVertexBuffer(ring[i]);
                ringCapacity[i] = 0;
            }
        }
        Rlgl.UnloadVertexBuffer(indices);
        Rlgl.UnloadVertexArray(vao);
    }
}
