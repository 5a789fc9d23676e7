/*
 * Answers, for a type or one of its field names, why the state walk leaves it out, using two
 * static tables that are filled once when the class is first used. One table gives reasons field
 * by field, the other gives one reason for a whole type. The lookups go by exact type and exact
 * name and read no live battle object, so an entry is a declaration that has to be kept true by
 * hand. A name found in neither table yields null from WhyDerived, which is how an undeclared
 * field shows itself.
 */
using FourAltars.Battle.AI;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Foundation;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// The simulation's fields that are not in the state walk, each with what makes it again: set-up
/// from the catalogues and the map, lookups over walked lists, scratch lists a tick fills before
/// it reads them, pools whose observable counters are walked instead, wiring between managers, and
/// presentation links. Types wholly outside the battle's state are listed with the reason.
/// </summary>
public static class DerivedState
{
    /// <summary>
    /// Used for the manager fields of WarBattle: the reference is left out there because the
    /// manager's own contents are walked under its own type.
    /// </summary>
    private const string MANAGER = "the battle's manager, walked as itself";
    private const string CATALOGUE = "the catalogues, loaded before the battle";
    /// <summary>
    /// Wiring holds references only, so it carries no value of its own; some entries append which
    /// wiring is meant.
    /// </summary>
    private const string WIRING = "wiring between managers, set by the battle's set-up";
    private const string PICTURE = "presentation: read by drawing, never by a tick";
    /// <summary>
    /// This reason holds only while a tick refills the field before its first read. If a leftover
    /// value could reach a later tick, the field would be state and could not stay under this
    /// reason.
    /// </summary>
    private const string SCRATCH = "scratch filled by a tick before it is read";
    /// <summary>
    /// Holds only while reuse resets an object completely; anything surviving from its earlier use
    /// would carry unwalked state into the battle.
    /// </summary>
    private const string SPARES = "spares kept for reuse; a reused object is set up anew";
    /// <summary>
    /// Marks references that point back from a part to its owner, such as a troop's sub-formation.
    /// The walk reaches the part through the owner, so its position in the walk already tells whose
    /// it is.
    /// </summary>
    private const string NESTING = "the walk's nesting: the object is walked inside its owner";
    private const string MAP = "the map and grid size, set when the grid is built";
    /// <summary>
    /// Covers the "battle" fields, which point back up to the object the walk belongs to.
    /// </summary>
    private const string OWNER = "the battle object it belongs to, given when it is made";

    /// <summary>
    /// Maps a type to its left-out fields and their reasons. Keys written with nameof follow a
    /// rename, while those written as plain strings must be changed by hand along with the field. A
    /// type's entry does not cover its subclasses: FSMMachine_TM lists one name here and does not
    /// pick up the four of FSMMachine. Within an entry written with indexers, a name given twice
    /// keeps the last reason without an error. When a field gains a value that outlives a tick and
    /// affects the next, its line here no longer holds.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, string>> Fields = new()
    {
        [typeof(FSMMachine)] = Same(WIRING + " (the state tables of the formation's machine)",
            "stateEventDict", "mStateStartFuncDict", "mStateUpdateFuncDict", "mStateEndFuncDict"),
        [typeof(FSMMachine_TM)] = Same(WIRING + " (the state tables of the formation's machine)", "mStateUpdateFuncDict_TM"),
        [typeof(MyRandom)] = Same("the seed table, read from the catalogues", "mRandomSeeds"),
        [typeof(BulletsManager)] = new()
        {
            ["bulletTypes"] = CATALOGUE,
            [nameof(BulletsManager.mBulletInstances)] = SPARES,
        },
        [typeof(Formation)] = new()
        {
            [nameof(Formation.subFormRefsTroopTypeIndexDict)] = "lookup over the walked sub-formations by troop type",
            [nameof(Formation.flagCtrl)] = PICTURE,
            ["spareSubsByType"] = SPARES,
            ["spareSubs"] = SPARES,
            ["spareAI"] = SPARES,
            ["battle"] = OWNER,
        },
        [typeof(FormationManager)] = new()
        {
            ["layoutsByType"] = CATALOGUE,
            ["layouts"] = CATALOGUE,
            [nameof(FormationManager.formationDict)] = "lookup over the walked formation list by id",
            
            ["spareFormations"] = SPARES,
            ["battle"] = OWNER,
        },
        [typeof(ScenePosInfo)] = Same(MAP, nameof(ScenePosInfo.BindingPFZone)),
        [typeof(TickManager)] = new()
        {
            [nameof(TickManager.warTime)] = "frame clock: game time shown, not counted in ticks",
            [nameof(TickManager.warDeltaTime)] = "frame clock: this frame's time",
            [nameof(TickManager.scaledWarDeltaTime)] = "frame clock: this frame's time",
            [nameof(TickManager.curDuration)] = "frame clock: how far the frames are into the next tick interval, which frame rate decides",
            [nameof(TickManager.notifyTickInfosHandler)] = WIRING,
            [nameof(TickManager.warManager)] = WIRING,
            [nameof(TickManager.formationManager)] = WIRING,
            [nameof(TickManager.bulletsManager)] = WIRING,
            [nameof(TickManager.altarManager)] = WIRING,
            [nameof(TickManager.playerMrg)] = WIRING,
            [nameof(TickManager.warJudge)] = WIRING,
            ["poppedActions"] = SCRATCH,
            ["tickTask"] = "the tick task, idle between two ticks",
            ["tickCoroutine"] = "the tick task's scheduler entry, idle between two ticks",
            ["passesAtLastStart"] = "the tick task's scheduler bookkeeping, which decides frames, not ticks",
            ["battle"] = OWNER,
        },
        [typeof(Troop)] = new()
        {
            [nameof(Troop.CurWorldPos)] = PICTURE + " (interpolated from the walked tick-drawn position)",
            [nameof(Troop.UnitPosZ)] = "from the troop's data, set by Init",
            [nameof(Troop.BulletFireHeight)] = "from the troop's data, set by Init",
            [nameof(Troop.FootPosHeight)] = "from the troop's data, set by Init",
            [nameof(Troop.StuffPosHeight)] = "from the troop's data, set by Init",
            [nameof(Troop.MiniMapSize)] = "from the troop's data, set by Init",
            [nameof(Troop.bindingSubFormation)] = NESTING,
            [nameof(Troop.moveCtrl)] = PICTURE,
            ["battle"] = OWNER,
        },
        [typeof(TroopPool)] = new()
        {
            ["freeTroops"] = SPARES,
            ["freeMovers"] = SPARES,
            ["effectBuffers"] = SPARES,
            ["battle"] = OWNER,
        },
        [typeof(WarScene)] = new()
        {
            [nameof(WarScene.EffectStorage)] = "buffer storage of crowded cells' effect lists; the effects are walked per cell",
            [nameof(WarScene.warMapInfos)] = MAP,
            [nameof(WarScene.warCamera)] = PICTURE,
            [nameof(WarScene.warCameraCtrl)] = PICTURE,
            [nameof(WarScene.curMapObjsRoot)] = PICTURE,
            [nameof(WarScene.sceneCols)] = MAP,
            [nameof(WarScene.sceneRows)] = MAP,
            [nameof(WarScene.minSceneRow)] = MAP,
            [nameof(WarScene.maxSceneRow)] = MAP,
            [nameof(WarScene.minSceneCol)] = MAP,
            [nameof(WarScene.maxSceneCol)] = MAP,
            [nameof(WarScene.minWorldPosX)] = MAP,
            [nameof(WarScene.minWorldPosY)] = MAP,
            [nameof(WarScene.maxWorldPosX)] = MAP,
            [nameof(WarScene.maxWorldPosY)] = MAP,
            [nameof(WarScene.SceneRect)] = MAP,
            [nameof(WarScene.MapLongEdgeSize)] = MAP,
            [nameof(WarScene.SceneCenterPos)] = MAP,
            [nameof(WarScene.quarterGridSize)] = MAP,
        },
        [typeof(PlayerInfos)] = Same("the player's name from the story, shown only", nameof(PlayerInfos.Name)),
        [typeof(PlayerManager)] = new()
        {
            [nameof(PlayerManager.mPlayerIdDict)] = "lookup over the walked player list by id",
            ["scratchRebuilds"] = SCRATCH,
            ["rebuildStrengths"] = SCRATCH,
        },
        [typeof(StoryRole)] = new()
        {
            [nameof(StoryRole.roleInfos)] = "the story progress the battle was set up from",
            [nameof(StoryRole.formAndUnitInfosDict)] = "lookup over the walked unit infos by troop type",
            ["spareRebuildInfos"] = SPARES,
        },
        [typeof(AltarManager)] = new()
        {
            [nameof(AltarManager.playerMgr)] = WIRING,
            ["countKeys"] = SCRATCH,
            ["counts"] = SCRATCH,
        },
        [typeof(WarJudge)] = Same(WIRING, "warManager"),
        [typeof(WarBattle)] = new()
        {
            [nameof(WarBattle.Core)] = "the random table's index and the task lists: walked as MyRandom's index, and the tick task idles between ticks",
            ["ticks"] = MANAGER,
            ["formations"] = MANAGER,
            ["bullets"] = MANAGER,
            ["altars"] = MANAGER,
            ["troops"] = MANAGER,
            [nameof(WarBattle.Scene)] = "the grid, walked as WarScene",
            [nameof(WarBattle.War)] = "the window's battle lifecycle (loading, result screens)",
            [nameof(WarBattle.MyId)] = "walked with the players, as MyId",
            [nameof(WarBattle.Presentation)] = PICTURE,
            [nameof(WarBattle.AltarEffects)] = PICTURE,
            [nameof(WarBattle.FormationRevived)] = PICTURE,
            [nameof(WarBattle.InputBinder)] = PICTURE,
            [nameof(WarBattle.ReformScratch)] = SCRATCH,
        },
        [typeof(FormationAI)] = new()
        {
            [nameof(FormationAI.BindingForm)] = NESTING,
            ["battle"] = OWNER,
        },
        [typeof(Formation.SubFormation)] = new()
        {
            [nameof(Formation.SubFormation.BossFormation)] = NESTING,
            ["requests"] = SCRATCH,
        },
    };

    /// <summary>
    /// Types for which one reason answers for every field. Being listed does not mean the values go
    /// unwalked: CellTroops and CellStamps are covered by the cell's claims, and a WarVector3 is
    /// written by the field that holds it. The two tables share no type; if one were in both,
    /// WhyDerived would give the reason from this table and hide the field's own.
    /// </summary>
    private static readonly Dictionary<Type, string> WholeTypes = new()
    {
        [typeof(CellEffectStorage)] = "buffer storage of crowded cells' effect lists; the effects are walked per cell",
        [typeof(EffectBufferPool)] = SPARES,
        [typeof(CellTroops)] = "the cell's four claims, walked with their stamps as the cell's claims",
        [typeof(CellStamps)] = "the stamps of the cell's four claims, walked with the claims",
        [typeof(GameState)] = "the window's frame-rate counter",
        [typeof(NullWarShell)] = "the shell of a battle without window",
        [typeof(WarManager)] = "the window's battle lifecycle (loading, result screens); the battle it runs lives in the walked managers",
        [typeof(MoveController)] = PICTURE + " (a troop's drawn motion, which follows frame time)",
        [typeof(BattleFrameDriver)] = "the frame driver: pause, speed and frames decide when ticks run, never what they do",
        [typeof(BattleRecord)] = "the player's result-screen tally, kept by the window's lifecycle, outside the headless battle",
        [typeof(ComputerSkill)] = "a skill level's fixed parameters, named by the walked level",
        [typeof(WarVector3)] = "a value, written whole where a field holds it",
        [typeof(TickManager.TickTask)] = "the tick task, idle between two ticks",
        [typeof(WarPresentation)] = PICTURE + " (the presentation the game installs)",
    };

    /// <summary>
    /// One shared empty result, so that Of can return a dictionary for a type without an entry and
    /// callers need no null check. Nothing may be added to it, since it would then appear for every
    /// unlisted type.
    /// </summary>
    private static readonly Dictionary<string, string> None = new();

    /// <summary>
    /// Returns the table's own inner dictionary, not a copy. An empty result does not mean that the
    /// type is fully walked: MoveController has no entry in this table, yet it is derived as a
    /// whole, so IsWholeTypeDerived has to be asked as well.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Of(Type type) => Fields.TryGetValue(type, out var f) ? f : None;

    public static bool IsWholeTypeDerived(Type type) => WholeTypes.ContainsKey(type);

    /// <summary>
    /// Asks the whole-type table first, and then the field name is not checked at all: any name on
    /// MoveController gets its presentation reason. Otherwise the field table decides: "battle" on
    /// Troop gives the OWNER text, and a name that Troop does not list gives null. Matching is
    /// case-sensitive.
    /// </summary>
    public static string? WhyDerived(Type type, string field) =>
        WholeTypes.TryGetValue(type, out string? why) ? why : Of(type).TryGetValue(field, out why) ? why : null;

    /// <summary>
    /// Flattens the field table into pairs, so FSMMachine yields four. Types derived as a whole are
    /// not included. The sequence is lazy and runs through the table again on each enumeration, in
    /// an order that callers should not rely on.
    /// </summary>
    public static IEnumerable<(Type Type, string Field)> AllDeclared() =>
        Fields.SelectMany(kv => kv.Value.Keys.Select(name => (kv.Key, name)));

    /// <summary>
    /// Gives several fields one reason. Unlike the indexer entries, a name passed twice makes
    /// ToDictionary throw, and because this runs while the static tables are being filled, the
    /// failure would surface as a type initialization error at the first use of the class.
    /// </summary>
    private static Dictionary<string, string> Same(string why, params string[] fields) =>
        fields.ToDictionary(f => f, _ => why);
}
