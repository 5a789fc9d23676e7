using System.Numerics;
using FourAltars.Presentation;
using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// Draws the battle's units from their bakes on the GPU: once per display frame the poses of the units in view
/// are written as instance records, grouped by troop type, into one persistent buffer uploaded in one call;
/// each type is then one instanced draw. Nothing is allocated per frame once the buffers have grown.
/// </summary>
public sealed unsafe class UnitCrowdRenderer : IDisposable
{
    private const int RL_FLOAT = 0x1406;
    private const int RL_UNSIGNED_BYTE = 0x1401;

    private readonly UnitCrowdShader shader = new();
    private readonly Dictionary<BakeInfos, Batch> batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> order = [];
    private UnitInstance[] all = new UnitInstance[1024];
    private uint instanceVbo;
    private int vboCapacity;
    private int total;

    private sealed class Batch(UnitVat vat)
    {
        public readonly UnitVat Vat = vat;
        public UnitInstance[] Items = new UnitInstance[64];
        public int Count;
        public int Start;
    }

    public bool IsValid => shader.IsValid;

    /// <summary>Units written in the last <see cref="Build"/>.</summary>
    public int Count => total;

    /// <summary>Vertices the last frame's draws submit.</summary>
    public long Vertices { get; private set; }

    /// <summary>Writes the instance records of the units in <paramref name="view"/> and uploads them.</summary>
    public void Build(UnitMeshAnimManager manager, UnitDrawVolume view)
    {
        foreach (var b in order)
        {
            b.Count = 0;
        }
        var list = manager.unitMeshAnimList;
        for (int i = 0; i < list.Count; i++)
        {
            var uma = list[i];
            var team = new Color32(uma.mat.TeamColor.R, uma.mat.TeamColor.G, uma.mat.TeamColor.B, uma.mat.Highlighted ? (byte)255 : (byte)0);
            var poses = uma.Poses;
            for (int k = 0; k < poses.size; k++)
            {
                ref readonly var p = ref poses.buffer![k];
                if (!view.ContainsSphere(p.Pos, p.Bake.BoundingRadius))
                {
                    continue;
                }
                var b = BatchOf(p.Bake);
                if (b.Count == b.Items.Length)
                {
                    Array.Resize(ref b.Items, b.Items.Length * 2);
                }
                ref var it = ref b.Items[b.Count++];
                it.Rot = p.Rot;
                it.Pos = p.Pos;
                it.Frame = b.Vat.ClipStart[(int)p.Clip] + p.Frame;
                it.Team = team;
            }
        }
        total = 0;
        long vertices = 0;
        foreach (var b in order)
        {
            b.Start = total;
            total += b.Count;
            vertices += (long)b.Count * b.Vat.VertexCount;
        }
        Vertices = vertices;
        if (all.Length < total)
        {
            all = new UnitInstance[Math.Max(total, all.Length * 2)];
        }
        foreach (var b in order)
        {
            Array.Copy(b.Items, 0, all, b.Start, b.Count);
        }
        Upload();
    }

    private Batch BatchOf(BakeInfos bake)
    {
        if (!batches.TryGetValue(bake, out var b))
        {
            b = new Batch(new UnitVat(bake));
            batches.Add(bake, b);
            order.Add(b);
        }
        return b;
    }

    private void Upload()
    {
        if (total == 0)
        {
            return;
        }
        if (total > vboCapacity)
        {
            if (vboCapacity > 0)
            {
                Rlgl.UnloadVertexBuffer(instanceVbo);
            }
            vboCapacity = Math.Max(total, Math.Max(1024, vboCapacity * 2));
            instanceVbo = Rlgl.LoadVertexBuffer(null, vboCapacity * UnitInstance.SIZE, true);
        }
        fixed (UnitInstance* p = all)
        {
            Rlgl.UpdateVertexBuffer(instanceVbo, p, total * UnitInstance.SIZE, 0);
        }
    }

    /// <summary>One instanced draw per troop type, inside the 3D pass (the camera's matrices are current).</summary>
    public void Draw()
    {
        if (total == 0)
        {
            return;
        }
        // Whatever the immediate-mode batch holds goes first, as it would with any other draw.
        Rlgl.DrawRenderBatchActive();
        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.EnableShader(shader.Shader.Id);
        Rlgl.SetUniformMatrix(shader.MvpLoc, mvp);
        int slot = 0;
        Rlgl.SetUniform(shader.VatLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        foreach (var b in order)
        {
            if (b.Count == 0)
            {
                continue;
            }
            int n = b.Vat.VertexCount;
            Rlgl.SetUniform(shader.VertexCountLoc, &n, (int)ShaderUniformDataType.Int, 1);
            Rlgl.EnableTexture(b.Vat.Texture);
            Rlgl.EnableVertexArray(b.Vat.Vao);
            Rlgl.EnableVertexBuffer(instanceVbo);
            int at = b.Start * UnitInstance.SIZE;
            Rlgl.SetVertexAttribute(UnitCrowdShader.ROT_ATTRIB, 4, RL_FLOAT, false, UnitInstance.SIZE, at);
            Rlgl.SetVertexAttribute(UnitCrowdShader.PLACE_ATTRIB, 4, RL_FLOAT, false, UnitInstance.SIZE, at + 16);
            Rlgl.SetVertexAttribute(UnitCrowdShader.TEAM_ATTRIB, 4, RL_UNSIGNED_BYTE, true, UnitInstance.SIZE, at + 32);
            for (uint a = UnitCrowdShader.ROT_ATTRIB; a <= UnitCrowdShader.TEAM_ATTRIB; a++)
            {
                Rlgl.EnableVertexAttribute(a);
                Rlgl.SetVertexAttributeDivisor(a, 1);
            }
            Rlgl.DrawVertexArrayInstanced(0, n, b.Count);
            DrawStats.Draw((long)n * b.Count);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>A new battle's bakes replace the old: their textures and arrays go.</summary>
    public void Forget()
    {
        foreach (var b in order)
        {
            b.Vat.Dispose();
        }
        batches.Clear();
        order.Clear();
        total = 0;
    }

    public void Dispose()
    {
        Forget();
        if (vboCapacity > 0)
        {
            Rlgl.UnloadVertexBuffer(instanceVbo);
            vboCapacity = 0;
        }
        shader.Dispose();
    }
}
