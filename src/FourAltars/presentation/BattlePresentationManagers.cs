using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Data.Maps;
using FourAltars.Platform;
using FourAltars.Presentation.Field;
using FourAltars.Presentation.LiveBars;
using FourAltars.Presentation.Markers;
using FourAltars.Presentation.Minimap;
using FourAltars.Presentation.Particles;

namespace FourAltars.Presentation;

/// <summary>
/// The battle's presentation managers in the battle's fixed orders: live bars, the unit managers handed in
/// (input and unit animation), the minimap and the particles; then target lines and altar effects after them
/// every frame. It also wires the simulation's presentation hooks while a battle is loaded. Everything runs
/// headless; a view only draws the meshes and the minimap texture it leaves behind. Its randomness is its own,
/// so the battle draws the same from the host's generator with or without it.
/// </summary>
public sealed class BattlePresentationManagers : IWarFrameManagers
{
    public readonly IWarFrameManagers? Inner;
    public readonly BattleViewCamera Camera = new();
    public readonly LiveBarManager LiveBars = LiveBarManager.Instance;
    public readonly UnitsMapManager UnitsMap = UnitsMapManager.Instance;
    public readonly WarMiniMapCtrl MiniMap = new();
    public readonly WarParticleManager Particles = WarParticleManager.Instance;
    public readonly BattleMarkers Markers = BattleMarkers.Instance;
    public readonly BattlePresentation Presentation;
    public readonly AltarEffects AltarEffects;
    public readonly ParticleMeshBuilder ParticleMesh = new();
    public readonly MarkerMeshBuilder MarkerMesh = new();
    private readonly IGeneralRandom random;
    private readonly Action<Formation, Data.TroopData> onFormationRevived;

    private WarScene? lookScene;
    private FieldLook? look;

    /// <summary>The map's look, loaded once a battle for the minimap and the field alike (whichever asks first loads it).</summary>
    public FieldLook LookOf(WarScene scene)
    {
        if (scene != lookScene || look == null)
        {
            look = FieldLookLoader.Load(WarMapManager.Instance.DataSource, scene);
            lookScene = scene;
        }
        return look;
    }

    /// <summary>The minimap texture's side in pixels.</summary>
    public int RenderTexSize = WarMiniMapCtrl.DEFAULT_RENDER_TEX_SIZE;

    public BattlePresentationManagers(IWarFrameManagers? inner = null, IWarPresentation? units = null, IGeneralRandom? presentationRandom = null)
    {
        Inner = inner;
        random = presentationRandom ?? new SeededGeneralRandom(0xB477_1E5UL);
        Presentation = new BattlePresentation(units, LiveBars, UnitsMap, Particles, Markers);
        AltarEffects = new AltarEffects(Markers, Particles);
        onFormationRevived = (f, troopData) =>
        {
            Presentation.OnFormationRevived(f, troopData);
            Input.ControlGroups.Instance.OnFormationRevived(f);
        };
    }

    /// <summary>Makes this the presentation of the battle in play (done by ResetPresentation; a battle driven without the lifecycle calls it itself).</summary>
    public void Attach()
    {
        WarBattle battle = WarBattle.InPlay;
        battle.Presentation = Presentation;
        battle.AltarEffects = AltarEffects;
        battle.FormationRevived = onFormationRevived;
    }

    /// <summary>Takes this presentation off the battle in play, where it is still this one.</summary>
    public void Detach()
    {
        WarBattle battle = WarBattle.InPlay;
        if (battle.Presentation == Presentation)
        {
            battle.Presentation = NullWarPresentation.Instance;
        }
        if (battle.AltarEffects == AltarEffects)
        {
            battle.AltarEffects = null;
        }
        if (battle.FormationRevived == onFormationRevived)
        {
            battle.FormationRevived = null;
        }
    }

    public void ResetInput() => Inner?.ResetInput();

    public void ResetPresentation()
    {
        LiveBars.Reset();
        Inner?.ResetPresentation();
        UnitsMap.Reset();
        Particles.Reset();
        Markers.Reset();
        Presentation.Clear();
        Input.BattleSelection.Reset();
        Input.ControlGroups.Reset();
        Attach();
    }

    public void ApplyWarDataBeforeFormations()
    {
        LiveBars.ApplyWarData(Camera);
        Inner?.ApplyWarDataBeforeFormations();
        UnitsMap.SetupGISParent();
        if (WarScene.Current is WarScene scene)
        {
            MiniMap.Setup(scene, RenderTexSize, LookOf(scene));
        }
        Markers.ApplyWarData(Camera, random);
    }

    public void ApplyWarDataAfterBullets()
    {
        Inner?.ApplyWarDataAfterBullets();
        Particles.ApplyWarDatas(random);
    }

    public void OnWarUpdate_Start() => Inner?.OnWarUpdate_Start();

    public void OnWarUpdate_End() => Inner?.OnWarUpdate_End();

    public void Update_PerFrame()
    {
        LiveBars.Update_PerFrame();
        Inner?.Update_PerFrame();
        UnitsMap.Update_PerFrame();
        MiniMap.Render(UnitsMap.gisMesh, AltarManager.Instance.altarsList);
        float dt = TickManager.Instance.WarDeltaTime;
        Presentation.UpdateOwnFlags_PerFrame();
        Input.BattleSelection.Instance.Prune();
        Markers.Update_PerFrame(dt);
        Particles.Update_PerFrame(dt);
        BuildMeshes();
    }

    /// <summary>A paused frame: the tutorial's markers play on in real time (one started while paused shows at once), the rest stands still.</summary>
    public void Update_WhilePaused(float realSeconds)
    {
        Particles.UpdateTutorialMarkers_WhilePaused(realSeconds);
        Inner?.Update_WhilePaused(realSeconds);
        BuildMeshes();
    }

    private void BuildMeshes()
    {
        ParticleMesh.Begin(Camera);
        ParticleMesh.Append(Particles.playingList);
        for (int i = 0; i < Markers.AltarEffects.Count; i++)
        {
            ParticleMesh.AppendSystem(Markers.AltarEffects[i].SmokePSObj);
        }
        ParticleMesh.End();
        MarkerMesh.Build(Markers, Camera);
    }

    public void ClearAll()
    {
        Particles.Clear();
        LiveBars.Clear();
        Inner?.ClearAll();
        UnitsMap.Clear();
        MiniMap.Clear();
        look = null;
        lookScene = null;
        Markers.Clear();
        Presentation.Clear();
        Input.BattleSelection.Reset();
        Input.ControlGroups.Reset();
        Detach();
    }
}
