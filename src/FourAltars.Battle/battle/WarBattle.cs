using FourAltars.Battle.Altars;
using FourAltars.Foundation;

namespace FourAltars.Battle;

/// <summary>
/// The state of one battle: its managers (tick clock, formations with their troop pool, bullets,
/// altars), its grid, where it stands in the random table, its task scheduler, its scratch lists
/// and the presentation it reports to. The managers' <c>Instance</c> names reach the battle in
/// play: the process's one (the battle on screen), or the one a thread runs of its own.
/// </summary>
public sealed class WarBattle
{
    public readonly BattleCore Core;

    private TickManager? ticks;
    private FormationManager? formations;
    private BulletsManager? bullets;
    private AltarManager? altars;
    private TroopPool? troops;

    /// <summary>The grid being played; null between battles.</summary>
    public WarScene? Scene;

    /// <summary>The lifecycle running this battle in the game; null for a battle run from code.</summary>
    public WarManager? War;

    /// <summary>Player id of the local player (the one the screen follows).</summary>
    public int MyId = Players.PlayerManager.DEFAULT_MY_ID;

    /// <summary>Where the simulation tells what happened to troops, bullets and flags; nothing is drawn unless a view installs its own.</summary>
    public IWarPresentation Presentation = NullWarPresentation.Instance;

    /// <summary>The view's altar effects; none in a battle nobody watches.</summary>
    public IAltarEffects? AltarEffects;

    /// <summary>Told when a lost formation is rebuilt at its spawn (the view's flags and the player's control groups).</summary>
    public Action<Formation, Data.TroopData>? FormationRevived;

    /// <summary>Gives the grid its pick planes and input while it is active; none headless.</summary>
    public IWarSceneInputBinder? InputBinder;

    /// <summary>The reform pass's troops, reused tick after tick.</summary>
    internal readonly MFList<Troop> ReformScratch = new(64);

    /// <summary>A battle of its own; a thread plays it with <see cref="PlayOnThisThread"/>.</summary>
    public WarBattle()
        : this(new BattleCore())
    {
    }

    private WarBattle(BattleCore core)
    {
        Core = core;
        core.Owner = this;
    }

    public TickManager Ticks => ticks ??= new TickManager(this);

    public FormationManager Formations => formations ??= new FormationManager(this);

    public BulletsManager Bullets => bullets ??= new BulletsManager();

    public AltarManager Altars => altars ??= new AltarManager();

    public TroopPool Troops => troops ??= new TroopPool(this);

    /// <summary>The battle this thread plays: its own when it was given one, else the process's.</summary>
    public static WarBattle InPlay
    {
        get
        {
            BattleCore core = BattleCore.InPlay;
            return core.Owner as WarBattle ?? new WarBattle(core);
        }
    }

    /// <summary>This thread plays the given battle from now on (null: the process's again).</summary>
    public static void PlayOnThisThread(WarBattle? battle) => BattleCore.PlayOnThisThread(battle?.Core);
}
