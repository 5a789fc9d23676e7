using FourAltars.Battle.Players;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// What a restore keeps while the state walk reads the state back: the troops and formations made
/// so far by the names the walk gives them (incarnation, id), and the references to them, which are
/// set once every object of the walk exists (a troop may name an enemy walked after it).
/// </summary>
public sealed class StateReadContext
{
    private readonly Dictionary<int, Troop> troops = new();
    private readonly Dictionary<int, Formation> formations = new();
    private readonly List<Action> references = new();

    /// <summary>The troops made by the read, in walk order; the presentation is given them after.</summary>
    public readonly List<Troop> Troops = new();

    /// <summary>The formations made by the read, in walk order.</summary>
    public readonly List<Formation> Formations = new();

    public void Add(Troop t)
    {
        if (!troops.TryAdd(t.incarnation, t))
        {
            throw new InvalidDataException($"the state holds troop {t.incarnation} twice");
        }
        Troops.Add(t);
    }

    public void Add(Formation f)
    {
        if (!formations.TryAdd(f.id, f))
        {
            throw new InvalidDataException($"the state holds formation {f.id} twice");
        }
        Formations.Add(f);
    }

    private readonly List<Data.FormationData> layouts = new();

    /// <summary>A deployment layout made by the read; the walk names it by the order it was met in.</summary>
    public void Add(Data.FormationData layout) => layouts.Add(layout);

    public Data.FormationData Layout(int met) =>
        met < layouts.Count ? layouts[met] : throw new InvalidDataException($"the state names layout {met} before it has been met");

    /// <summary>Sets a reference once every object is made.</summary>
    public void Later(Action set) => references.Add(set);

    // The references a read sets at the end, each in a method of its own: a lambda's captured values
    // would otherwise be allocated on every walk, the hash's included.
    public void NameFormations(Formation f, int checkedForm, int enemy) => Later(() =>
    {
        f.checkingGuardingForm = Formation(checkedForm);
        f.expectedTargetEnemy = Formation(enemy);
    });

    public void NameGuardingTarget(Formation.SubFormation sub, int troop) => Later(() => sub.CurGuardingTargetUnit = Troop(troop));

    public void NameAttackTarget(Troop t, int target) => Later(() => t.CurATKTargetEnemy = Troop(target));

    public void NameBulletTroops(Bullet b, int source, int target) => Later(() =>
    {
        b.sourceUnit = Troop(source);
        b.targetUnit = Troop(target);
    });

    public void NameHolder(Altars.Altar a, int holder) => Later(() => a.curBindingForm = Formation(holder));

    public void NameFormationList(Foundation.MFList<Formation> list, int[] ids) => Later(() =>
    {
        foreach (int id in ids)
        {
            list.Add(Formation(id) ?? throw new InvalidDataException($"a list of formations names formation {id}"));
        }
    });

    public void NameClaims(ScenePosInfo cell, int slot, int on, int locked)
    {
        if (on == 0 && locked == 0)
        {
            return;
        }
        Later(() =>
        {
            cell.CurUnitOnPos[slot] = Troop(on);
            cell.CurUnitOnPosIncarnation[slot] = on;
            cell.LockedByUnit[slot] = Troop(locked);
            cell.LockedByUnitIncarnation[slot] = locked;
        });
    }

    public Troop? Troop(int incarnation)
    {
        if (incarnation == 0)
        {
            return null;
        }
        return troops.TryGetValue(incarnation, out Troop? t) ? t : throw new InvalidDataException($"the state names troop {incarnation}, which it does not hold");
    }

    public Formation? Formation(int id)
    {
        if (id < 0)
        {
            return null;
        }
        return formations.TryGetValue(id, out Formation? f) ? f : throw new InvalidDataException($"the state names formation {id}, which it does not hold");
    }

    public static StoryRole Role(int index)
    {
        PlayerManager pm = TickManager.Instance.playerMrg ?? throw new InvalidDataException("the battle has no players to read roles into");
        if (index < 0 || index >= pm.CurRealStoryRolesList.Count)
        {
            throw new InvalidDataException($"the state names role {index} of {pm.CurRealStoryRolesList.Count}");
        }
        return pm.CurRealStoryRolesList[index];
    }

    public static void Expect(int expected, int read, string what)
    {
        if (expected != read)
        {
            throw new InvalidDataException($"the state has {what} {read} where this battle has {expected}");
        }
    }

    /// <summary>A count read from the bytes, refused when it cannot be one.</summary>
    public static int Count(int n, string what) =>
        n >= 0 && n <= BattleSnapshot.MAX_STATE_BYTES ? n : throw new InvalidDataException($"the state's {what} count {n} is not a count");

    public void ResolveReferences()
    {
        foreach (Action set in references)
        {
            set();
        }
        references.Clear();
    }
}
