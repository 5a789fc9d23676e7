using System.Numerics;
using FourAltars.Data;
using FourAltars.Presentation;
using FourAltars.Shell;
using FourAltars.UI;
using Raylib_cs;

namespace FourAltars.Desktop.UI;

/// <summary>
/// The main scene's three stands: each shows its slot's role as its first troop type, in the
/// player's colour, idling and now and then striking, drawn behind the role cards of the main window.
/// </summary>
public sealed class MainSceneView : IWorldView
{
    private const int TEX_W = 320;
    private const int TEX_H = 360;

    private readonly MainSceneController scene;
    private readonly UnitShader shader;
    private readonly Stand[] stands = new Stand[3];
    private float time;

    private sealed class Stand
    {
        public readonly UnitMeshAnim Anim = new(UnitMaterial.Load(UnitMaterial.UNIT_MATERIAL_PATH + "STAND_0")!);
        public readonly GpuMesh Gpu = new();
        public RenderTexture2D Target;
        public BakeInfos? Bake;
        public int Version = -1;
        public float Since;
        public bool HasUnit;

        /// <summary>The view height that shows this unit whole (worked out once per unit).</summary>
        public float View = 2.3f;
    }

    public MainSceneView(MainSceneController scene, UnitShader shader)
    {
        this.scene = scene;
        this.shader = shader;
        for (int i = 0; i < stands.Length; i++)
        {
            stands[i] = new Stand { Target = Raylib.LoadRenderTexture(TEX_W, TEX_H) };
            Raylib.SetTextureFilter(stands[i].Target.Texture, TextureFilter.Bilinear);
        }
    }

    public int UnitsDrawn { get; private set; }

    public void Update(float deltaTime)
    {
        time += deltaTime;
        UnitsDrawn = 0;
        for (int i = 0; i < stands.Length; i++)
        {
            Stand s = stands[i];
            RoleStand roleStand = scene.UnitsRoots[i];
            if (roleStand.Version != s.Version)
            {
                s.Version = roleStand.Version;
                s.Since = 0;
                s.Bake = null;
                if (roleStand.ShownRoleDataId is int id && StoryManager.Instance.rolesDataDict.TryGetValue(id, out StoryData.RoleData? role)
                    && role.UTypeArray.Length > 0)
                {
                    s.Bake = UnitArt.GetBake(role.UTypeArray[0]);
                    s.View = s.Bake == null ? 2.3f : ViewHeight(GroundRadius(s.Bake));
                }
            }
            s.Since += deltaTime;
            s.HasUnit = s.Bake != null;
            if (s.Bake == null)
            {
                continue;
            }
            // Idle most of the time; strike once every few seconds, the three stands out of step.
            AnimInfos idle = s.Bake.Anims[(int)UnitAnimType.IDLE]!;
            AnimInfos attack = s.Bake.Anims[(int)UnitAnimType.ATTACK]!;
            float attackLen = attack.FrameInv * (attack.Frames.Count - 1);
            float cycle = 4.5f + i * 0.7f;
            float t = (s.Since + i * 1.3f) % cycle;
            AnimInfos clip = t < attackLen ? attack : idle;
            float elapsed = clip == attack ? t : s.Since;
            float len = clip.FrameInv * (clip.Frames.Count - 1);
            int f = UnitMeshAnim.FrameIndexAt(clip, len > 0 ? elapsed % len : 0, out _);
            s.Anim.AppendUnit(s.Bake, clip.Frames[f], FMath.FacingOf(0.55f, -0.85f), Vector3.Zero);
            s.Anim.FillToMesh(0);
            s.Gpu.Upload(s.Anim.umaMeshList[0].UMAM);
            // Rendered here, outside the frame's drawing, so Draw only places the picture.
            RenderStand(s);
            UnitsDrawn++;
        }
    }

    public void Draw()
    {
        var root = UIManager.HasInstance ? UIManager.Instance.Root : null;
        for (int i = 0; i < stands.Length; i++)
        {
            Stand s = stands[i];
            var card = root?.Node.Find("RoleBtn_" + i);
            if (!s.HasUnit || root == null || card == null || !card.ActiveInHierarchy)
            {
                continue;
            }
            var rect = root.RectOf(card);
            // The model stands in the card's upper part, above its name plate.
            float h = rect.H * 0.8f;
            float w = h * TEX_W / TEX_H;
            var dst = new Rectangle(rect.CenterX - w / 2, rect.Y + rect.H * 0.02f, w, h);
            Raylib.DrawTexturePro(s.Target.Texture, new Rectangle(0, 0, TEX_W, -TEX_H), dst, Vector2.Zero, 0, Color.White);
        }
    }

    /// <summary>How far the unit reaches from its centre along the ground, in any pose of its idle and attack clips.</summary>
    private static float GroundRadius(BakeInfos bake)
    {
        float r = 0f;
        foreach (AnimInfos? clip in bake.Anims)
        {
            if (clip == null)
            {
                continue;
            }
            for (int f = 0; f < clip.Frames.Count; f++)
            {
                foreach (Vector3 v in clip.Frames[f].Vertics)
                {
                    r = Math.Max(r, v.X * v.X + v.Y * v.Y);
                }
            }
        }
        return MathF.Sqrt(r);
    }

    /// <summary>The orthographic view height (world units) that shows a unit of this bounding radius whole, side to side.</summary>
    public static float ViewHeight(float boundingRadius) =>
        Math.Max(2.3f, 2f * boundingRadius * 1.08f * TEX_H / TEX_W);

    private void RenderStand(Stand s)
    {
        // Wide units (a griffin's wings) get a wider view, so nothing of them is cut off at the card's sides;
        // the plinth stays at the bottom of the picture.
        float view = s.View;
        float lookY = view / 2 - 0.15f;
        var cam = new Camera3D(new Vector3(0f, lookY + 0.6f, 6f), new Vector3(0f, lookY, 0f), Vector3.UnitY, view, CameraProjection.Orthographic);
        Raylib.BeginTextureMode(s.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginMode3D(cam);
        // A low stone plinth under the unit.
        Raylib.DrawCylinder(new Vector3(0f, -0.12f, 0f), 1.1f, 1.2f, 0.12f, 24, new Color(92, 86, 74, 255));
        Raylib.DrawCylinder(new Vector3(0f, -0.02f, 0f), 1.02f, 1.06f, 0.04f, 24, new Color(201, 163, 90, 255));
        shader.Use(s.Anim.mat);
        s.Gpu.Draw(shader.Material, WorldSpace.Root);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        foreach (Stand s in stands)
        {
            Raylib.UnloadRenderTexture(s.Target);
            s.Gpu.Dispose();
        }
    }
}
