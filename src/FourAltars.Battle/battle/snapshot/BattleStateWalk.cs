/*
 * Writes out or reads back a running battle through one generic walk, in which each value reaches
 * the sink by reference and the sink either takes it or replaces it. Walk runs WalkState and then
 * WalkActions; WalkState starts the layout numbering afresh and visits the singleton managers in
 * an order that reading depends on. Objects are made while reading as the walk meets them, whereas
 * links to troops and formations go as numbers to the sink's StateReadContext, because the target
 * may come later in the walk. What the battle's setup already made, such as altars, players, roles
 * and grid rows, is compared with the state rather than created. Scratch storage is kept per
 * thread, so a walk must run from start to end on one thread. Moving, adding or dropping a value
 * changes what the sink receives, for writing and reading alike.
 */
using FourAltars.Battle.AI;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// Visits the whole state of the running battle between two ticks, in a fixed order: the clock
/// and the random index, the formations (the per-camp lists' order, ended formations still named,
/// then each formation with its state machine, AI, sub-formations and troops), the bullets in
/// flight, the altars, the players and their roles, the grid's claims and lingering effects, the
/// troop pool (with the troops that left the field and are still named) and the action queue and
/// log. Field names are the fields' own, so a test can tell a field the walk leaves out from one
/// declared derived.
/// The same walk reads the state back when its sink reads (<see cref="IStateSink.Reading"/>):
/// every field goes by reference, and where the walk meets an object a sink that reads makes it in
/// walk order. Objects elsewhere in the state are named, not nested: a troop by its incarnation, a
/// formation by its id, a role by its place in the battle's role list, an altar by its index,
/// catalogue rows by their type; a read sets those names once every object exists.
/// </summary>
public static class BattleStateWalk
{
    /// <summary>
    /// These names go to BeginPart. The formation manager's own part is named by a literal in
    /// WalkFormations, and the formations in the main list take their names from FormationPart.
    /// </summary>
    public const string CLOCK = "clock";
    public const string ENDED = "ended formations";
    public const string BULLETS = "bullets";
    public const string ALTARS = "altars";
    public const string PLAYERS = "players";
    public const string GRID = "grid";
    public const string POOLS = "pools";
    public const string ACTIONS = "actions";

    public static string FormationPart(int id)
    {
        // Kept by id: the walk names every formation's part on every walk, and a walk allocates nothing.
        if (id < 0)
        {
            // A negative id cannot index the cache, so its name is built anew on each call.
            return "formation " + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        string?[] names = formationPartNames ??= new string?[256];
        if (id >= names.Length)
        {
            // The length at least doubles, or jumps straight to the id when doubling falls short:
            // with 256 names, id 300 gives 512 and id 1000 gives 1001.
            Array.Resize(ref names, Math.Max(id + 1, names.Length * 2));
            // Resize puts the new array in the local variable alone; without this line the longer
            // cache would be lost and made again on the next call.
            formationPartNames = names;
        }
        return names[id] ??= "formation " + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Each thread starts with null here, which is why FormationPart creates the array on first use
    /// instead of a field initializer doing it.
    /// </summary>
    [ThreadStatic]
    private static string?[]? formationPartNames;

    /// <summary>
    /// The list EndedFormations fills and returns. It is overwritten by the next call on the same
    /// thread, so a caller must be done with it before asking again.
    /// </summary>
    [ThreadStatic]
    private static MFList<Formation>? endedScratch;

    // The deployment layouts met so far in this walk, numbered as met: formations and rebuilds made
    // from one layout object share it, and a rebuild revives a kept formation only of the same object.
    [ThreadStatic]
    private static Dictionary<FormationData, int>? layoutsMet;

    /// <summary>
    /// Layouts are told apart by object identity, so two with equal contents get two numbers.
    /// WalkLayout dereferences the dictionary without a null check, so this must run on the thread
    /// before a layout is written.
    /// </summary>
    private static void StartLayouts() => (layoutsMet ??= new Dictionary<FormationData, int>(ReferenceEqualityComparer.Instance)).Clear();

    /// <summary>The state and the orders: what a snapshot holds.</summary>
    public static void Walk<S>(S s)
        where S : IStateSink
    {
        WalkState(s);
        WalkActions(s);
    }

    /// <summary>
    /// What the ticks made: everything but the orders waiting for their tick and the log of those
    /// applied. That is what the state hash covers, so a battle commanded live and its replay (whose
    /// orders are filed only as their tick starts) hash alike between ticks.
    /// </summary>
    public static void WalkState<S>(S s)
        where S : IStateSink
    {
        // Done once for the whole state and not per part: a rebuild met in WalkPlayers may name a
        // layout that was first met in WalkFormations, so both must count in the same numbering.
        StartLayouts();
        WalkClock(s);
        WalkFormations(s);
        WalkBullets(s);
        WalkAltars(s);
        WalkPlayers(s);
        WalkGrid(s);
        // The pool follows the formations because troops made while reading them come from the
        // pool too and move its incarnation counter, which WalkPools puts back at its end.
        WalkPools(s);
    }

    private static void WalkClock<S>(S s)
        where S : IStateSink
    {
        TickManager tm = TickManager.Instance;
        s.BeginPart(CLOCK);
        s.Begin(nameof(TickManager));
        s.Int(nameof(tm.curTickCount), ref tm.curTickCount);
        s.Float(nameof(tm.curDeltaTimeScale), ref tm.curDeltaTimeScale);
        s.Float(nameof(tm.curTickInterval), ref tm.curTickInterval);
        s.Bool(nameof(tm.isCurTickProcessing), ref tm.isCurTickProcessing);
        int skill = (int)tm.computerSkill.Level;
        // The level is compared and not restored: a read expects the battle to have been set up
        // with the same computer skill as the one that was written.
        s.Int(nameof(tm.computerSkill), ref skill);
        if (s.Reading != null)
        {
            StateReadContext.Expect((int)tm.computerSkill.Level, skill, "computer skill");
        }
        s.End();
        s.Begin(nameof(MyRandom));
        // The index travels through a local and is put back by ResetIndex when reading, so a walk
        // that writes leaves the random sequence where it was.
        int index = MyRandom.Index;
        s.Int("mRandomSeedsIndex", ref index);
        if (s.Reading != null)
        {
            MyRandom.ResetIndex(index);
        }
        s.End();
    }

    /// <summary>
    /// Walks the manager's counters and camp lists, then the ended formations, the spares and last
    /// the main list. Reading appends to FormationsList without clearing it, so entries present
    /// beforehand would stay in front of the read ones.
    /// </summary>
    private static void WalkFormations<S>(S s)
        where S : IStateSink
    {
        FormationManager fm = FormationManager.Instance;
        StateReadContext? rc = s.Reading;
        MFList<Formation> forms = fm.FormationsList ??= new MFList<Formation>(64);
        int count = forms.Count;
        s.BeginPart("formations");
        s.Begin(nameof(FormationManager));
        s.Int(nameof(fm.nextFormId), ref fm.nextFormId);
        s.Int(nameof(fm.curUpdatingFormationIndex), ref fm.curUpdatingFormationIndex);
        // The count goes out ahead of the objects. When reading, the sink replaces the local and
        // the last loop of this method makes that many formations.
        s.Int(nameof(fm.FormationsList), ref count);
        // The camp lists name formations that a read has not made yet, so WalkFormationIds leaves
        // their filling to the read context.
        WalkCampLists(s, fm);
        s.End();

        // Ended formations that left the list: an order or a reference may still name them by id,
        // and a rebuild revives the kept ones in the order they were kept.
        MFList<Formation> ended = EndedFormations(rc == null ? fm : null);
        // When reading, the list is empty because EndedFormations was given null, and the number
        // of formations to make comes from the sink.
        int endedCount = ended.Count;
        s.BeginPart(ENDED);
        s.Int(ENDED, ref endedCount);
        for (int i = 0; i < StateReadContext.Count(endedCount, ENDED); i++)
        {
            // Passing null asks WalkFormationObject to make the formation from what the sink
            // delivers; when writing it gets the existing object.
            Formation f = WalkFormationObject(s, rc == null ? ended[i] : null);
            if (rc != null)
            {
                rc.Add(f);
                // The lookup by id is where ended formations are found again: EndedFormations
                // searches it on the next write, so one left out here would vanish from later
                // snapshots.
                fm.formationDict![f.id] = f;
            }
        }
        // The scratch list outlives the walk, and emptying it keeps it from holding on to
        // formations the battle has dropped.
        ended.Clear();
        MFList<Formation> spares = fm.spareFormations;
        int spareCount = spares.Count;
        s.Int(nameof(fm.spareFormations), ref spareCount);
        if (rc != null)
        {
            spares.Clear();
        }
        for (int i = 0; i < StateReadContext.Count(spareCount, "spare formation"); i++)
        {
            // While reading there is no spare to ask for an id yet, so 0 is a placeholder that the
            // sink overwrites.
            int id = rc == null ? spares[i].id : 0;
            s.Int(nameof(fm.spareFormations), ref id);
            if (rc != null)
            {
                // A spare is resolved at once and not later, which works because the ended
                // formations were added to the context just above. The main list has not been read
                // at this point, so a spare must be among the ended ones.
                spares.Add(rc.Formation(id) ?? throw new InvalidDataException($"the kept formations name formation {id}"));
            }
        }

        for (int i = 0; i < StateReadContext.Count(count, "formation"); i++)
        {
            Formation? f = rc == null ? forms[i] : null;
            // The id of a formation being read is still inside its own data, so while reading each
            // of these parts is announced as formation 0.
            s.BeginPart(FormationPart(f?.Id ?? 0));
            f = WalkFormationObject(s, f);
            if (rc != null)
            {
                rc.Add(f);
                // Formations are appended in walk order, which keeps the main list's order the
                // same as when it was written.
                forms.Add(f);
                fm.formationDict![f.id] = f;
            }
        }
    }

    /// <summary>The per-camp lists in their own order, which removals from them change apart from the main list's.</summary>
    private static void WalkCampLists<S>(S s, FormationManager fm)
        where S : IStateSink
    {
        StateReadContext? rc = s.Reading;
        // The dictionary is created if missing, so a manager without camps writes a count of 0
        // instead of failing.
        Dictionary<int, MFList<Formation>> camps = fm.campRefsFormationsDict ??= new Dictionary<int, MFList<Formation>>();
        int count = camps.Count;
        s.Int(nameof(fm.campRefsFormationsDict), ref count);
        if (rc == null)
        {
            foreach ((int camp, MFList<Formation> list) in camps)
            {
                // A foreach variable cannot be passed by reference, hence the copy.
                int id = camp;
                s.Int(nameof(fm.campRefsFormationsDict), ref id);
                WalkFormationIds(s, nameof(fm.campRefsFormationsDict), list);
            }
            return;
        }
        // The old camps go only after their count has been taken into the local, which the sink
        // has by now replaced with the number of camps to read.
        camps.Clear();
        for (int i = 0; i < StateReadContext.Count(count, "camp"); i++)
        {
            int camp = 0;
            s.Int(nameof(fm.campRefsFormationsDict), ref camp);
            var list = new MFList<Formation>(16);
            // The list enters the dictionary while still empty. The read context keeps this same
            // object and fills it later, so it must not be swapped for another one. A camp id that
            // appears twice makes Add throw.
            camps.Add(camp, list);
            WalkFormationIds(s, nameof(fm.campRefsFormationsDict), list);
        }
    }

    /// <summary>The formations the lookup by id still holds that are not in the list, by id.</summary>
    private static MFList<Formation> EndedFormations(FormationManager? fm)
    {
        MFList<Formation> ended = endedScratch ??= new MFList<Formation>(64);
        ended.Clear();
        // Reading passes null, as there is nothing to collect then; a manager that has no lookup
        // yet gives an empty list as well.
        if (fm?.formationDict == null)
        {
            return ended;
        }
        MFList<Formation> forms = fm.FormationsList!;
        foreach (Formation f in fm.formationDict.Values)
        {
            // An ended formation that is still in the main list is walked there, so it is left out
            // here to avoid writing it twice.
            if (f.isEnd && !forms.Contains(f))
            {
                ended.Add(f);
            }
        }
        // An insertion sort by id, in place and without allocating, so that the written order does
        // not hang on the lookup's enumeration order. Ids 9, 4, 7 become 4, 9, 7 and then 4, 7, 9.
        for (int i = 1; i < ended.Count; i++)
        {
            Formation f = ended[i];
            int k = i - 1;
            // The comparison is strict, so the shifting stops at the first id that is not larger,
            // or at the front of the list when k reaches -1.
            for (; k >= 0 && ended[k].id > f.id; k--)
            {
                ended[k + 1] = ended[k];
            }
            ended[k + 1] = f;
        }
        return ended;
    }

    public static void WalkFormation<S>(S s, Formation f)
        where S : IStateSink
    {
        // A formation walked by itself numbers its layouts from 0, independent of any walk made
        // before.
        StartLayouts();
        WalkFormationObject(s, f);
    }

    /// <summary>Walks <paramref name="f"/>, or when the sink reads, makes the formation the bytes hold and returns it.</summary>
    private static Formation WalkFormationObject<S>(S s, Formation? f)
        where S : IStateSink
    {
        StateReadContext? rc = s.Reading;
        s.Begin(nameof(Formation));
        // Id, layout, roles and troop types come first because Formation.ForReading needs all of
        // them; the other fields can be passed by reference only once the object exists.
        int id = f?.id ?? 0;
        s.Int(nameof(Formation.id), ref id);
        FormationData? layout = f?.data;
        WalkLayout(s, nameof(Formation.data), ref layout);
        int roleCount = f?.CurRolesArray.Length ?? 0;
        s.Int(nameof(Formation.CurRolesArray), ref roleCount);
        // When writing this is the formation's own array. When reading it is a new one, sized by
        // the count the sink has just delivered, so this line must stay below the call that walks
        // the count.
        StoryRole[] roles = f?.CurRolesArray ?? new StoryRole[StateReadContext.Count(roleCount, "role")];
        for (int i = 0; i < roles.Length; i++)
        {
            // In a fresh array the entry is null and gives -1, which the sink then replaces with
            // the real place in the role list.
            int r = RoleIndex(roles[i]);
            s.Int(nameof(Formation.CurRolesArray), ref r);
            if (rc != null)
            {
                roles[i] = StateReadContext.Role(r);
            }
        }
        int typeCount = f?.CurTroopTypeArray.Length ?? 0;
        s.Int(nameof(Formation.CurTroopTypeArray), ref typeCount);
        TroopType[] types = f?.CurTroopTypeArray ?? new TroopType[StateReadContext.Count(typeCount, "troop type")];
        for (int i = 0; i < types.Length; i++)
        {
            int t = (int)types[i];
            s.Int(nameof(Formation.CurTroopTypeArray), ref t);
            // Storing the value back serves both directions: a sink that writes leaves t as it
            // was, so the array keeps its content.
            types[i] = (TroopType)t;
        }
        // From here on f is never null, and the remaining fields are read straight into it.
        f ??= Formation.ForReading(WarBattle.InPlay, id, roles, types, layout!);

        s.Int(nameof(f.BulletTargetType), ref f.BulletTargetType);
        s.Int(nameof(f.MoveType), ref f.MoveType);
        s.Bool(nameof(f.isEnd), ref f.isEnd);
        s.Int(nameof(f.curOrientation), ref f.curOrientation);
        s.Int(nameof(f.CurStrength), ref f.CurStrength);
        // The index is read here but can be applied only after the sub-formations have been made,
        // so it waits in the local until SetMainSubFromIndex near the end.
        int main = f.MainSubIndex();
        s.Int(nameof(f.curMainSub), ref main);
        s.Pos(nameof(f.BornPos), ref f.BornPos);
        s.Pos(nameof(f.CurFormPos), ref f.CurFormPos);
        s.Pos(nameof(f.curFormStepPos), ref f.curFormStepPos);
        s.Bool(nameof(f.isFormStepPosActive), ref f.isFormStepPosActive);
        s.Pos(nameof(f.TargetPos), ref f.TargetPos);
        s.Pos(nameof(f.guardingCenterPos), ref f.guardingCenterPos);
        s.Rect(nameof(f.guardingRect), ref f.guardingRect);
        // No formation is written as -1. The id is handed to NameFormations below, since the
        // formation it names may not have been read yet.
        int checkedForm = f.checkingGuardingForm?.Id ?? -1;
        s.Int(nameof(f.checkingGuardingForm), ref checkedForm);
        s.Int(nameof(f.checkingGuardingFormIndex), ref f.checkingGuardingFormIndex);
        s.Int(nameof(f.checkingGuardingSubFormIndex), ref f.checkingGuardingSubFormIndex);
        int enemy = f.expectedTargetEnemy?.Id ?? -1;
        s.Int(nameof(f.expectedTargetEnemy), ref enemy);
        rc?.NameFormations(f, checkedForm, enemy);
        s.Rect(nameof(f.RealStrengthRect), ref f.RealStrengthRect);
        s.Float(nameof(f.CurFPWeight), ref f.CurFPWeight);
        s.Float(nameof(f.sumUnitsFP), ref f.sumUnitsFP);
        // The flag passes through a local and is stored back in both directions; when writing,
        // that stores the value it already had.
        bool destroyed = f.WasDestroyed;
        s.Bool(nameof(f.WasDestroyed), ref destroyed);
        f.WasDestroyed = destroyed;
        bool hasMachine = f.fsmMachine != null;
        s.Bool(nameof(f.fsmMachine), ref hasMachine);
        // Reading a formation that has a machine relies on ForReading having made one, since the
        // machine is used here without being created.
        if (hasMachine)
        {
            FSMMachine machine = f.fsmMachine!;
            s.Begin(nameof(FSMMachine));
            int cur = (int)machine.State;
            int next = (int)machine.NextState;
            s.Int("curState", ref cur);
            s.Int("nextState", ref next);
            if (rc != null)
            {
                // Current and next state are restored together, so a transition that was pending
                // when the state was written is pending again.
                machine.Resume((FSMState)cur, (FSMState)next);
            }
            s.End();
        }
        else if (rc != null)
        {
            // The state says this formation had no machine, so any that came with the new object
            // is dropped.
            f.fsmMachine = null;
        }
        bool hasAI = f.myAI != null;
        s.Bool(nameof(f.myAI), ref hasAI);
        if (hasAI)
        {
            // The AI is made if the formation lacks one, in contrast to the state machine above.
            FormationAI ai = f.myAI ??= FormationAI.ForReading(f);
            s.Begin(nameof(FormationAI));
            s.Int(nameof(ai.nextUpdateTick), ref ai.nextUpdateTick);
            // Altars can be looked up immediately, because a read does not make them: they stand
            // in the altar list before the formations are read. No altar is written as -1.
            int selected = ai.selectedAltar?.AltarIndex ?? -1;
            s.Int(nameof(ai.selectedAltar), ref selected);
            int held = ai.heldAltar?.AltarIndex ?? -1;
            s.Int(nameof(ai.heldAltar), ref held);
            if (rc != null)
            {
                ai.selectedAltar = AltarAt(selected);
                ai.heldAltar = AltarAt(held);
            }
            s.Pos(nameof(ai.holdPos), ref ai.holdPos);
            s.End();
        }
        int subCount = f.subFormations.Length;
        s.Int(nameof(f.subFormations), ref subCount);
        if (rc != null)
        {
            // This must come before the loop below, which walks whatever subFormations holds and
            // would otherwise not find the sub-formations to read into.
            f.TakeReadSubFormations(subCount, hasAI);
        }
        foreach (Formation.SubFormation sub in f.subFormations)
        {
            WalkSubFormation(s, sub);
        }
        if (rc != null)
        {
            // The main sub-formation is chosen by index among those just read, so this cannot move
            // above the loop.
            f.SetMainSubFromIndex(main);
        }
        s.End();
        return f;
    }

    /// <summary>
    /// A layout by its catalogue type; one made of a single sub-formation of a catalogue layout by
    /// where it came from, and a read makes it again from there.
    /// </summary>
    private static void WalkLayout<S>(S s, string name, ref FormationData? layout)
        where S : IStateSink
    {
        // A missing layout is written as -1. A type other than TEMP is enough on its own to find
        // the layout in the catalogue; a TEMP layout needs the further values below.
        int type = layout == null ? -1 : (int)layout.MType;
        s.Int(name, ref type);
        if (type != (int)FormationType.TEMP)
        {
            if (s.Reading != null)
            {
                // The throw belongs to the lookup and not to the negative case: -1 gives null
                // quietly, while a type the catalogue lacks stops the read.
                layout = type < 0 ? null : FormationManager.Instance.FindFormationData((FormationType)type)
                    ?? throw new InvalidDataException($"the state names layout {type}, which the catalogue does not hold");
            }
            return;
        }
        // Stays -1 for a layout not met before in this walk, which announces that its origin
        // follows; 0 or more refers back to an earlier one.
        int met = -1;
        if (s.Reading == null && !layoutsMet!.TryGetValue(layout!, out met))
        {
            // TryGetValue sets met to 0 on a miss, and 0 would be taken for the first layout met.
            met = -1;
            // The count is evaluated before the entry goes in, so the first new layout gets 0 and
            // the second 1. The read must add layouts to its context in the same order for the
            // numbers to agree.
            layoutsMet.Add(layout!, layoutsMet.Count);
        }
        s.Int(name, ref met);
        if (met >= 0)
        {
            if (s.Reading != null)
            {
                // Returning the object already made keeps the sharing: formations and rebuilds
                // that had one layout in common have one in common again.
                layout = s.Reading.Layout(met);
            }
            return;
        }
        int origin = (int)(layout?.OriginType ?? 0);
        int typeIndex = layout?.OriginTypeIndex ?? 0;
        int hedge = layout?.OriginHedge ?? 0;
        int sub = layout?.OriginSub ?? 0;
        int strength = layout?.OriginStrength ?? 0;
        // These values all carry the name of the same field, so their order alone tells them
        // apart.
        s.Int(name, ref origin);
        s.Int(name, ref typeIndex);
        s.Int(name, ref hedge);
        s.Int(name, ref sub);
        s.Int(name, ref strength);
        if (s.Reading == null)
        {
            return;
        }
        FormationData from = FormationManager.Instance.FindFormationData((FormationType)origin)
            ?? throw new InvalidDataException($"the state names layout {origin}, which the catalogue does not hold");
        // The origin is checked step by step, by type index, then hedge, then place in the array,
        // before anything is indexed. With 2 sub-formations, places 0 and 1 pass and 2 throws.
        if (!from.HedgedSubDataRefsUnitTypeIndexDict.TryGetValue(typeIndex, out var variants)
            || !variants.TryGetValue(hedge, out FormationData.SubFormationData[]? subs) || sub < 0 || sub >= subs.Length)
        {
            throw new InvalidDataException($"the state names sub-formation {sub} of layout {origin} for type {typeIndex} and hedge {hedge}, which it does not have");
        }
        // Makes a new layout object from the catalogue's one, so it must be registered right
        // after, or a later reference by number would miss it.
        layout = FormationData.SingleSub(from, typeIndex, hedge, sub, strength);
        s.Reading.Add(layout);
    }

    /// <summary>
    /// Turns a written altar index back into the altar. A negative index means none, and one past
    /// the end of the list throws: with 4 altars, 0 to 3 are accepted.
    /// </summary>
    private static Altar? AltarAt(int index)
    {
        if (index < 0)
        {
            return null;
        }
        MFList<Altar> altars = AltarManager.Instance.altarsList;
        return index < altars.Count ? altars[index] : throw new InvalidDataException($"the state names altar {index} of {altars.Count}");
    }

    private static void WalkSubFormation<S>(S s, Formation.SubFormation sub)
        where S : IStateSink
    {
        StateReadContext? rc = s.Reading;
        s.Begin(nameof(Formation.SubFormation));
        // The strength comes from the layout data and is compared, not set, so a state that was
        // written against different layout data is noticed here.
        int full = sub.Data.FullStrength;
        s.Int(nameof(sub.Data), ref full);
        if (rc != null)
        {
            StateReadContext.Expect(sub.Data.FullStrength, full, "a sub-formation of strength");
        }
        int slots = sub.curFPosList.Count;
        s.Int(nameof(sub.curFPosList), ref slots);
        if (rc == null)
        {
            for (int i = 0; i < slots; i++)
            {
                // The slot is copied to a local because it is the sink's reference argument; when
                // writing, the list itself stays untouched.
                WarPos p = sub.curFPosList[i];
                s.Pos(nameof(sub.curFPosList), ref p);
            }
        }
        else
        {
            // Slots are first gathered in an array, and SlotsLike then makes the list that
            // replaces curFPosList.
            var read = new WarPos[StateReadContext.Count(slots, "slot")];
            for (int i = 0; i < read.Length; i++)
            {
                s.Pos(nameof(sub.curFPosList), ref read[i]);
            }
            sub.curFPosList = sub.SlotsLike(read);
        }
        s.Pos(nameof(sub.mainTroopExpectedStepPos), ref sub.mainTroopExpectedStepPos);
        s.Bool(nameof(sub.isMainTroopExpectedStepPosActive), ref sub.isMainTroopExpectedStepPosActive);
        s.Pos(nameof(sub.mainTroopTargetPos), ref sub.mainTroopTargetPos);
        s.Rect(nameof(sub.RealStrengthRect), ref sub.RealStrengthRect);
        s.Bool(nameof(sub.isHuntingMode), ref sub.isHuntingMode);
        int guarded = TroopRef(sub.CurGuardingTargetUnit);
        s.Int(nameof(sub.CurGuardingTargetUnit), ref guarded);
        // The guarded troop may belong to a formation further on or wait in the pool, so its
        // number is kept until the troops exist.
        rc?.NameGuardingTarget(sub, guarded);
        s.Int(nameof(sub.CurDistFromGuardingTargetToGuardingPos), ref sub.CurDistFromGuardingTargetToGuardingPos);
        s.Rect(nameof(sub.guardingHuntingRect), ref sub.guardingHuntingRect);
        int count = sub.troopList.Count;
        s.Int(nameof(sub.troopList), ref count);
        for (int i = 0; i < StateReadContext.Count(count, "troop"); i++)
        {
            Troop t = WalkTroopObject(s, rc == null ? sub.troopList[i] : null);
            if (rc != null)
            {
                // Troops are appended in walk order to the sub-formation that
                // TakeReadSubFormations prepared; nothing is cleared here.
                sub.troopList.Add(t);
                // The link back to the sub-formation is not among the values WalkTroopObject
                // walks, so it has to be restored where the owner is known.
                t.bindingSubFormation = sub;
            }
        }
        s.End();
    }

    public static void WalkTroop<S>(S s, Troop t)
        where S : IStateSink
    {
        // A troop carries no layout, so unlike WalkFormation this needs no fresh layout numbering.
        WalkTroopObject(s, t);
    }

    /// <summary>Walks <paramref name="t"/>, or when the sink reads, makes the troop the bytes hold and returns it.</summary>
    private static Troop WalkTroopObject<S>(S s, Troop? t)
        where S : IStateSink
    {
        StateReadContext? rc = s.Reading;
        s.Begin(nameof(Troop));
        // Incarnation, type and role go first, since a troop has to be borrowed with its role and
        // catalogue data before its other fields can be read into it.
        int incarnation = t?.incarnation ?? 0;
        s.Int(nameof(Troop.incarnation), ref incarnation);
        int type = t == null ? 0 : (int)t.data.MType;
        s.Int(nameof(Troop.data), ref type);
        int role = RoleIndex(t?.BindingRole);
        s.Int(nameof(Troop.BindingRole), ref role);
        // This happens when reading: writers pass an existing troop, which is also why the context
        // can be used below without a null check.
        if (t == null)
        {
            TroopData data = TroopsManager.Instance.GetTroopDataByType((TroopType)type)
                ?? throw new InvalidDataException($"troop {incarnation} is of type {type}, which the catalogue does not hold");
            t = TroopPool.Instance.BorrowTroop(StateReadContext.Role(role), data);
            // Replaces whatever number the pool gave the borrowed troop. It is set before the
            // troop is handed to the context, since other objects name it by the written number.
            t.incarnation = incarnation;
            rc!.Add(t);
        }
        s.Rect(nameof(t.CurRealRect), ref t.CurRealRect);
        // A target with incarnation 42 is written as 42 and no target as 0. The target may be
        // walked after this troop, so a read passes the number on instead of looking it up.
        int target = TroopRef(t.CurATKTargetEnemy);
        s.Int(nameof(t.CurATKTargetEnemy), ref target);
        rc?.NameAttackTarget(t, target);
        s.Float(nameof(t.fullUnitFP), ref t.fullUnitFP);
        s.Float(nameof(t.curUnitFP), ref t.curUnitFP);
        s.Int(nameof(t.moraleATKAdd), ref t.moraleATKAdd);
        s.Int(nameof(t.moraleDefAdd), ref t.moraleDefAdd);
        s.Int(nameof(t.dynamicATK), ref t.dynamicATK);
        // Announces the field's name, as the call that follows begins with the name of the type.
        s.Nested(nameof(t.tickDrawnPos));
        WalkTickDrawnPos(s, ref t.tickDrawnPos);
        s.Int(nameof(t.startOrientation), ref t.startOrientation);
        s.Pos(nameof(t.CurPos), ref t.CurPos);
        s.Int(nameof(t.nextUpdateStepTick), ref t.nextUpdateStepTick);
        s.Int(nameof(t.movementSpeedDamp), ref t.movementSpeedDamp);
        s.Int(nameof(t.nextAttackTick), ref t.nextAttackTick);
        s.Int(nameof(t.keepMovingTicks), ref t.keepMovingTicks);
        s.Bool(nameof(t.isBeingKnocked), ref t.isBeingKnocked);
        // Null for the cell storage makes a read take room for the effects from the troop pool.
        WalkEffects(s, nameof(t.CurBufferEffectList), t.CurBufferEffectList, null);
        s.Int(nameof(t.onPosTypeIndex), ref t.onPosTypeIndex);
        s.Int(nameof(t.beingBannedTicks), ref t.beingBannedTicks);
        s.Int(nameof(t.bindingFPosIndex), ref t.bindingFPosIndex);
        s.Bool(nameof(t.isDead), ref t.isDead);
        s.Nested(nameof(t.dynamicAttr));
        WalkAttribute(s, ref t.dynamicAttr);
        s.Int(nameof(t.maxLive), ref t.maxLive);
        s.Int(nameof(t.poolMark), ref t.poolMark);
        s.End();
        return t;
    }

    /// <summary>
    /// Taken by reference so that a read changes the troop's own field.
    /// </summary>
    private static void WalkTickDrawnPos<S>(S s, ref TickDrawnPos d)
        where S : IStateSink
    {
        s.Begin(nameof(TickDrawnPos));
        s.Vec(nameof(d.sourcePos), ref d.sourcePos);
        s.Vec(nameof(d.targetPos), ref d.targetPos);
        s.Int(nameof(d.startTick), ref d.startTick);
        s.Int(nameof(d.ticks), ref d.ticks);
        s.End();
    }

    /// <summary>
    /// Serves the troop's dynamicAttr, again by reference so that read values land in the troop
    /// itself.
    /// </summary>
    private static void WalkAttribute<S>(S s, ref TroopAttribute a)
        where S : IStateSink
    {
        s.Begin(nameof(TroopAttribute));
        s.Int(nameof(a.Live), ref a.Live);
        s.Int(nameof(a.Attack), ref a.Attack);
        s.Int(nameof(a.KnockingChance), ref a.KnockingChance);
        s.Int(nameof(a.TicksPerStep), ref a.TicksPerStep);
        s.Int(nameof(a.AttackInterval), ref a.AttackInterval);
        s.Int(nameof(a.AttackRange), ref a.AttackRange);
        s.Int(nameof(a.BulletRange), ref a.BulletRange);
        s.End();
    }

    /// <summary>
    /// A list of effects: its count, then the effects. A read makes room through the storage the list
    /// grows through (a cell's through the grid's, when <paramref name="cells"/> is given; a troop's through the pool's).
    /// </summary>
    private static void WalkEffects<S>(S s, string name, MFList<WarBufferEffect> list, CellEffectStorage? cells)
        where S : IStateSink
    {
        // A count of 0 writes just the number and never touches the buffer, which may then be
        // null.
        int count = list.Count;
        s.Int(name, ref count);
        if (s.Reading != null)
        {
            list.Clear();
            StateReadContext.Count(count, "effect");
            if (cells != null)
            {
                cells.MakeRoom(list, count);
            }
            else
            {
                TroopPool.Instance.MakeRoomForEffects(list, count);
            }
            // The size is set directly, ahead of the contents, and the loop below fills the slots.
            // Room must have been made before this, or the loop would run past the buffer.
            list.size = count;
        }
        for (int i = 0; i < count; i++)
        {
            // The slot in the buffer is passed and not a copy, so what is read lands in the list.
            WalkEffect(s, ref list.buffer![i]);
        }
    }

    /// <summary>
    /// Shared by the effects on troops, cells, bullets, altars and players. A new effect field
    /// therefore needs one line here and is then written and read in all those places.
    /// </summary>
    public static void WalkEffect<S>(S s, ref WarBufferEffect e)
        where S : IStateSink
    {
        s.Begin(nameof(WarBufferEffect));
        s.Int(nameof(e.ATKAdd), ref e.ATKAdd);
        s.Int(nameof(e.DefAdd), ref e.DefAdd);
        s.Int(nameof(e.EnhanceATKRange), ref e.EnhanceATKRange);
        s.Int(nameof(e.KnockVec_Row), ref e.KnockVec_Row);
        s.Int(nameof(e.KnockVec_Col), ref e.KnockVec_Col);
        s.Int(nameof(e.DamagePerTick), ref e.DamagePerTick);
        s.Int(nameof(e.HealPercentsPerTick), ref e.HealPercentsPerTick);
        s.Int(nameof(e.MovementSpeedDamp), ref e.MovementSpeedDamp);
        s.Int(nameof(e.Freeze), ref e.Freeze);
        s.Int(nameof(e.DurationTicks), ref e.DurationTicks);
        s.Int(nameof(e.EndTick), ref e.EndTick);
        s.Int(nameof(e.SourcePlayerId), ref e.SourcePlayerId);
        s.End();
    }

    /// <summary>
    /// Walks the fired bullets in list order. Reading appends to the list without clearing it, so
    /// it counts on no bullets being in flight beforehand.
    /// </summary>
    private static void WalkBullets<S>(S s)
        where S : IStateSink
    {
        StateReadContext? rc = s.Reading;
        BulletsManager bm = BulletsManager.Instance;
        MFList<Bullet> bullets = bm.mFiredBulletsList ??= new MFList<Bullet>(BulletsManager.FIRST_ALLOCATE_BULLET_INSTANCES_COUNT);
        int count = bullets.Count;
        s.BeginPart(BULLETS);
        s.Begin(nameof(BulletsManager));
        s.Int(nameof(BulletsManager.mFiredBulletsList), ref count);
        for (int i = 0; i < StateReadContext.Count(count, "bullet"); i++)
        {
            // When reading, the instance comes from the manager's own supply and is filled by
            // WalkBullet before it joins the list.
            Bullet b = rc == null ? bullets[i] : bm.BorrowBulletInstance();
            WalkBullet(s, b);
            if (rc != null)
            {
                bullets.Add(b);
            }
        }
        s.End();
    }

    public static void WalkBullet<S>(S s, Bullet b)
        where S : IStateSink
    {
        StateReadContext? rc = s.Reading;
        s.Begin(nameof(Bullet));
        // A bullet without data is written as -1; reading that gives null, while a type missing
        // from the catalogue throws.
        int type = b.data != null ? (int)b.data.MType : -1;
        s.Int(nameof(b.data), ref type);
        if (rc != null)
        {
            b.data = type < 0 ? null : BulletsManager.Instance.GetBulletData((BulletType)type)
                ?? throw new InvalidDataException($"a bullet is of type {type}, which the catalogue does not hold");
        }
        s.Nested(nameof(b.bulletEffect));
        WalkEffect(s, ref b.bulletEffect);
        s.Int(nameof(b.playerId), ref b.playerId);
        s.Int(nameof(b.attack), ref b.attack);
        s.Bool(nameof(b.isKnocking), ref b.isKnocking);
        s.Int(nameof(b.bulletRadius), ref b.bulletRadius);
        int source = TroopRef(b.sourceUnit);
        s.Int(nameof(b.sourceUnit), ref source);
        s.Pos(nameof(b.sourcePos), ref b.sourcePos);
        int target = TroopRef(b.targetUnit);
        s.Int(nameof(b.targetUnit), ref target);
        // Both troops are handed over as numbers because the waiting troops of the pool are read
        // after the bullets, and a bullet may still name one of them.
        rc?.NameBulletTroops(b, source, target);
        s.Pos(nameof(b.bulletDir), ref b.bulletDir);
        s.Int(nameof(b.movementSpeedDamp), ref b.movementSpeedDamp);
        s.Int(nameof(b.mainColor), ref b.mainColor);
        s.Int(nameof(b.expectedDist), ref b.expectedDist);
        s.Int(nameof(b.fireTick), ref b.fireTick);
        s.Bool(nameof(b.fired), ref b.fired);
        s.Int(nameof(b.costTicksCount), ref b.costTicksCount);
        s.Int(nameof(b.expectedHitTick), ref b.expectedHitTick);
        s.Bool(nameof(b.isEnd), ref b.isEnd);
        s.End();
    }

    /// <summary>
    /// A read makes no altars: it expects the same number, in the same order and of the same types,
    /// and overwrites their changing values in place.
    /// </summary>
    private static void WalkAltars<S>(S s)
        where S : IStateSink
    {
        StateReadContext? rc = s.Reading;
        MFList<Altar> altars = AltarManager.Instance.altarsList;
        s.BeginPart(ALTARS);
        s.Begin(nameof(AltarManager));
        int count = altars.Count;
        s.Int(nameof(AltarManager.altarsList), ref count);
        if (rc != null)
        {
            StateReadContext.Expect(altars.Count, count, "altar count");
        }
        for (int i = 0; i < altars.Count; i++)
        {
            Altar a = altars[i];
            s.Begin(nameof(Altar));
            int type = (int)a.mType;
            s.Int(nameof(a.mType), ref type);
            s.Int(nameof(a.index), ref a.index);
            if (rc != null)
            {
                StateReadContext.Expect((int)a.mType, type, $"altar {i} of type");
                // The index has just been overwritten by the sink, so this compares the read value
                // with the altar's place in the list, the number by which AI and altar links name
                // it.
                StateReadContext.Expect(i, a.index, "an altar at index");
            }
            s.Pos(nameof(a.CenterPos), ref a.CenterPos);
            s.Rect(nameof(a.EffectRect), ref a.EffectRect);
            s.Rect(nameof(a.DangerRect), ref a.DangerRect);
            s.Nested(nameof(a.curPlayerAddEffect));
            WalkEffect(s, ref a.curPlayerAddEffect);
            // The holding formation goes by id, -1 for none, and NameHolder receives it when
            // reading.
            int holder = a.curBindingForm?.Id ?? -1;
            s.Int(nameof(a.curBindingForm), ref holder);
            rc?.NameHolder(a, holder);
            s.Float(nameof(a.CurAIMark), ref a.CurAIMark);
            s.Bool(nameof(a.IsMoreThanOnePlayerOnPos), ref a.IsMoreThanOnePlayerOnPos);
            s.End();
        }
        s.End();
    }

    private static void WalkPlayers<S>(S s)
        where S : IStateSink
    {
        StateReadContext? rc = s.Reading;
        PlayerManager? pm = TickManager.Instance.playerMrg;
        s.BeginPart(PLAYERS);
        s.Begin(nameof(PlayerManager));
        // A battle without a player manager writes -1, which differs from one whose player list is
        // empty and writes 0.
        int count = pm?.mPlayerInfosList.Count ?? -1;
        if (pm == null)
        {
            s.Int(nameof(PlayerManager.mPlayerInfosList), ref count);
            if (rc != null && count != -1)
            {
                throw new InvalidDataException("the state has players where this battle has none");
            }
            s.End();
            return;
        }
        int myId = PlayerManager.MyId;
        s.Int("MyId", ref myId);
        s.Float(nameof(pm.CurDefaultAltarPlayerAIMark), ref pm.CurDefaultAltarPlayerAIMark);
        // The absence of a player is written as int.MinValue, so that any other number, -1
        // included, is looked up as a player id.
        int mine = pm.MyInfos?.PlayerId ?? int.MinValue;
        s.Int(nameof(pm.MyInfos), ref mine);
        s.Int(nameof(pm.mPlayerInfosList), ref count);
        if (rc != null)
        {
            // The local player and the number of players belong to the battle's setup, so they are
            // compared; the link to the local player's infos is set anew from the id.
            StateReadContext.Expect(PlayerManager.MyId, myId, "the local player");
            StateReadContext.Expect(pm.mPlayerInfosList.Count, count, "player count");
            pm.MyInfos = mine == int.MinValue ? null : pm.GetPlayerInfosByPlayerId(mine);
        }
        for (int i = 0; i < pm.mPlayerInfosList.Count; i++)
        {
            PlayerInfos p = pm.mPlayerInfosList[i];
            s.Begin(nameof(PlayerInfos));
            int id = p.PlayerId;
            int camp = p.CampId;
            s.Int(nameof(p.PlayerId), ref id);
            s.Int(nameof(p.CampId), ref camp);
            if (rc != null)
            {
                // Ids and camps are compared and not assigned, so the read values below go to the
                // player they were written for.
                StateReadContext.Expect(p.PlayerId, id, $"player {i} of id");
                StateReadContext.Expect(p.CampId, camp, $"player {id} in camp");
            }
            s.Nested(nameof(p.CurWarAddEffect));
            WalkEffect(s, ref p.CurWarAddEffect);
            s.Float(nameof(p.CurFPWeight), ref p.CurFPWeight);
            s.Float(nameof(p.CurAIMark), ref p.CurAIMark);
            s.Int(nameof(p.MainColor), ref p.MainColor);
            int roles = p.StoryRolesList.Count;
            s.Int(nameof(p.StoryRolesList), ref roles);
            if (rc == null)
            {
                for (int k = 0; k < roles; k++)
                {
                    int r = RoleIndex(p.StoryRolesList[k]);
                    s.Int(nameof(p.StoryRolesList), ref r);
                }
            }
            else
            {
                // The roles can be put back at once, because they exist before the read: a role's
                // number is its place in CurRealStoryRolesList, which a read never refills.
                p.StoryRolesList.Clear();
                for (int k = 0; k < StateReadContext.Count(roles, "role"); k++)
                {
                    int r = 0;
                    s.Int(nameof(p.StoryRolesList), ref r);
                    p.StoryRolesList.Add(StateReadContext.Role(r));
                }
            }
            s.End();
        }
        int roleCount = pm.CurRealStoryRolesList.Count;
        s.Int(nameof(pm.CurRealStoryRolesList), ref roleCount);
        if (rc != null)
        {
            // Role numbers elsewhere in the state are places in this list, so a different length
            // would make them point at other roles.
            StateReadContext.Expect(pm.CurRealStoryRolesList.Count, roleCount, "role count");
        }
        for (int i = 0; i < pm.CurRealStoryRolesList.Count; i++)
        {
            WalkRole(s, pm, pm.CurRealStoryRolesList[i]);
        }
        s.End();
    }

    /// <summary>
    /// Restores a role in place: its data id and troop types must match, while its state, player,
    /// strength, formation lists, strength requests and rebuilds are taken from the sink.
    /// </summary>
    private static void WalkRole<S>(S s, PlayerManager pm, StoryRole r)
        where S : IStateSink
    {
        StateReadContext? rc = s.Reading;
        s.Begin(nameof(StoryRole));
        int data = r.roleData.Id;
        s.Int(nameof(r.roleData), ref data);
        int state = (int)r.curWarState;
        s.Int(nameof(r.curWarState), ref state);
        int player = r.CurWarPlayerInfos?.PlayerId ?? int.MinValue;
        s.Int(nameof(r.CurWarPlayerInfos), ref player);
        if (rc != null)
        {
            StateReadContext.Expect(r.roleData.Id, data, "a role of data");
            r.curWarState = (StoryRole.WAR_STATE)state;
            r.CurWarPlayerInfos = player == int.MinValue ? null : pm.GetPlayerInfosByPlayerId(player);
        }
        s.Int(nameof(r.MoraleLevelIndex), ref r.MoraleLevelIndex);
        s.Int(nameof(r.curStrength), ref r.curStrength);
        s.Float(nameof(r.CurFPWeight), ref r.CurFPWeight);
        int infosCount = r.formAndUnitInfosArray.Length;
        s.Int(nameof(r.formAndUnitInfosArray), ref infosCount);
        if (rc != null)
        {
            StateReadContext.Expect(r.formAndUnitInfosArray.Length, infosCount, "troop types of a role");
        }
        for (int i = 0; i < r.formAndUnitInfosArray.Length; i++)
        {
            StoryRole.BindingFormAndUnitInfos infos = r.formAndUnitInfosArray[i];
            s.Begin(nameof(StoryRole.BindingFormAndUnitInfos));
            int type = (int)infos.UType;
            s.Int(nameof(infos.UType), ref type);
            if (rc != null)
            {
                StateReadContext.Expect((int)infos.UType, type, "a role's troop type");
            }
            // These lists are emptied now and filled by the read context, like the camp lists.
            WalkFormationIds(s, nameof(infos.BindingFormList), infos.BindingFormList);
            s.End();
        }
        int requests = r.curStrengthRequestsDict.Count;
        s.Int(nameof(r.curStrengthRequestsDict), ref requests);
        if (rc != null)
        {
            r.curStrengthRequestsDict.Clear();
        }
        // The requests are visited in the order of the role's troop types and not in the
        // dictionary's, so the order in which they were made does not show.
        for (int i = 0; i < r.formAndUnitInfosArray.Length; i++)
        {
            TroopType type = r.formAndUnitInfosArray[i].UType;
            // A type with 30 left is written as true and 30, one without a request as false and 0.
            // When reading, the dictionary was just cleared, so the lookup misses and the sink
            // supplies both values.
            bool has = r.curStrengthRequestsDict.TryGetValue(type, out int left);
            s.Bool(nameof(r.curStrengthRequestsDict), ref has);
            s.Int(nameof(r.curStrengthRequestsDict), ref left);
            if (rc != null && has)
            {
                r.curStrengthRequestsDict[type] = left;
            }
        }
        WalkFormationIds(s, nameof(r.bindingFormList), r.bindingFormList);
        int rebuilds = r.rebuildingFormInfoList.Count;
        s.Int(nameof(r.rebuildingFormInfoList), ref rebuilds);
        if (rc != null)
        {
            r.rebuildingFormInfoList.Clear();
        }
        for (int i = 0; i < StateReadContext.Count(rebuilds, "rebuild"); i++)
        {
            // A new rebuild is made for this role when reading; its fields are then overwritten
            // below and it joins the list at the end of the round.
            StoryRole.RebuildFormInfos b = rc == null ? r.rebuildingFormInfoList[i] : new StoryRole.RebuildFormInfos(r);
            s.Begin(nameof(StoryRole.RebuildFormInfos));
            s.Int(nameof(b.PlayerId), ref b.PlayerId);
            FormationData? layout = b.TargetData;
            // If a formation walked earlier uses the same layout object, just its number is
            // written here, and a read gives the rebuild that same object.
            WalkLayout(s, nameof(b.TargetData), ref layout);
            int unit = (int)b.BindingUnitType;
            s.Int(nameof(b.BindingUnitType), ref unit);
            b.BindingUnitType = (TroopType)unit;
            int types = b.TargetUnitTypeArray.Length;
            s.Int(nameof(b.TargetUnitTypeArray), ref types);
            if (rc != null)
            {
                b.TargetData = layout!;
                // The array is replaced before the loop, so the loop runs over the length that was
                // read and not over the new object's own.
                b.TargetUnitTypeArray = new TroopType[StateReadContext.Count(types, "troop type")];
            }
            for (int k = 0; k < b.TargetUnitTypeArray.Length; k++)
            {
                int t = (int)b.TargetUnitTypeArray[k];
                s.Int(nameof(b.TargetUnitTypeArray), ref t);
                b.TargetUnitTypeArray[k] = (TroopType)t;
            }
            int role = RoleIndex(b.BindingRole);
            s.Int(nameof(b.BindingRole), ref role);
            if (rc != null)
            {
                b.BindingRole = StateReadContext.Role(role);
            }
            s.Pos(nameof(b.DeadPos), ref b.DeadPos);
            s.Pos(nameof(b.BornPos), ref b.BornPos);
            s.Int(nameof(b.RemainedTicks), ref b.RemainedTicks);
            s.Int(nameof(b.DeadTick), ref b.DeadTick);
            s.End();
            if (rc != null)
            {
                r.rebuildingFormInfoList.Add(b);
            }
        }
        s.End();
    }

    /// <summary>A list of formations by id; a read fills it once every formation exists.</summary>
    private static void WalkFormationIds<S>(S s, string name, MFList<Formation> list)
        where S : IStateSink
    {
        // When writing, the ids follow the count directly. When reading, they are gathered in an
        // array, the list is emptied, and the context gets both to join them later.
        StateReadContext? rc = s.Reading;
        int count = list.Count;
        s.Int(name, ref count);
        if (rc == null)
        {
            for (int i = 0; i < count; i++)
            {
                int id = list[i].Id;
                s.Int(name, ref id);
            }
            return;
        }
        var ids = new int[StateReadContext.Count(count, "formation")];
        for (int i = 0; i < ids.Length; i++)
        {
            s.Int(name, ref ids[i]);
        }
        list.Clear();
        rc.NameFormationList(list, ids);
    }

    /// <summary>
    /// The cells that hold anything: live claims (a claim whose stamp no longer matches its troop's
    /// incarnation, or whose troop has left the field, reads as none, so it is written as none), lock
    /// ticks and lingering effects, with whether each effect list has grown past a cell's first size
    /// (the grid drops the spent entries of grown lists first). A cell of row -1 ends the list.
    /// </summary>
    private static void WalkGrid<S>(S s)
        where S : IStateSink
    {
        StateReadContext? rc = s.Reading;
        s.BeginPart(GRID);
        WarScene? scene = WarScene.Current;
        MFList<MFList<ScenePosInfo>>? map = scene?.scenePosInfosMap;
        // A battle without a scene or map counts as 0 rows, so it writes just the closing cell.
        int rows = map?.Count ?? 0;
        s.Begin(nameof(WarScene));
        s.Int(nameof(WarScene.scenePosInfosMap), ref rows);
        if (rc != null)
        {
            StateReadContext.Expect(map?.Count ?? 0, rows, "grid rows");
            if (scene != null)
            {
                // Blank cells are not written, so the grid must be emptied first; otherwise a cell
                // missing from the state would keep its old claims and effects.
                ClearGrid(scene);
            }
            ReadCells(s, scene);
            s.End();
            return;
        }
        // Cells go row by row and by column within a row, and blank ones are skipped without a
        // mark, which is why each written cell carries its own row and column.
        for (int r = 0; r < rows; r++)
        {
            MFList<ScenePosInfo> row = map![r];
            for (int c = 0; c < row.Count; c++)
            {
                ScenePosInfo cell = row[c];
                if (!IsBlank(cell))
                {
                    WalkCell(s, cell);
                }
            }
        }
        s.Begin(nameof(ScenePosInfo));
        // The closing cell consists of a row alone, with no column or body, and ReadCells stops
        // right after that value.
        int end = -1;
        s.Int(nameof(ScenePosInfo.Row), ref end);
        s.End();
        s.End();
    }

    private static void ReadCells<S>(S s, WarScene? scene)
        where S : IStateSink
    {
        // There is no count of cells, so reading goes on until a negative row appears. Without a
        // scene, the closing cell is the one thing accepted here.
        while (true)
        {
            s.Begin(nameof(ScenePosInfo));
            int row = 0;
            s.Int(nameof(ScenePosInfo.Row), ref row);
            if (row < 0)
            {
                s.End();
                return;
            }
            int col = 0;
            s.Int(nameof(ScenePosInfo.Col), ref col);
            // The place is checked before the cell is looked up, so a row or column outside the
            // scene throws instead of indexing the map.
            if (scene == null || !scene.SceneRect.Contains(new WarPos(row, col)))
            {
                throw new InvalidDataException($"the state has cell {row},{col} outside the grid");
            }
            // WalkCellBody ends the object that was begun at the top of this loop, so no End
            // belongs here.
            WalkCellBody(s, scene.GetScenePosInfo(row, col), scene);
        }
    }

    private static void WalkCell<S>(S s, ScenePosInfo cell)
        where S : IStateSink
    {
        // Begin, row and column must keep the order in which ReadCells takes them, since the
        // reading side has its own code for this head.
        s.Begin(nameof(ScenePosInfo));
        int row = cell.Row;
        int col = cell.Col;
        s.Int(nameof(cell.Row), ref row);
        s.Int(nameof(cell.Col), ref col);
        WalkCellBody(s, cell, WarScene.Current!);
    }

    private static void WalkCellBody<S>(S s, ScenePosInfo cell, WarScene scene)
        where S : IStateSink
    {
        StateReadContext? rc = s.Reading;
        // A cell has four slots, each with a troop standing on it and a troop locking it, written
        // as two numbers per slot.
        for (int k = 0; k < 4; k++)
        {
            int on = Claim(cell.CurUnitOnPos[k], cell.CurUnitOnPosIncarnation[k]);
            int locked = Claim(cell.LockedByUnit[k], cell.LockedByUnitIncarnation[k]);
            s.Int(nameof(cell.CurUnitOnPos), ref on);
            s.Int(nameof(cell.LockedByUnit), ref locked);
            rc?.NameClaims(cell, k, on, locked);
        }
        // The stamps have no values of their own in the walk, because Claim has already folded
        // them into the numbers above; they are named so that the fields count as covered.
        s.Nested(nameof(cell.CurUnitOnPosIncarnation));
        s.Nested(nameof(cell.LockedByUnitIncarnation));
        s.Int(nameof(cell.LockedSignTick), ref cell.LockedSignTick);
        for (int m = 0; m < cell.CurBufferEffectListDict.Length; m++)
        {
            // Nothing marks a missing list, so the cell being read must have lists in the same
            // places as the cell that was written.
            MFList<WarBufferEffect>? effects = cell.CurBufferEffectListDict[m];
            if (effects == null)
            {
                continue;
            }
            // Judged by the buffer's length and not by the count: a list that once grew still
            // counts as grown when it holds a single effect.
            bool grown = (effects.buffer?.Length ?? 0) > CellEffectStorage.SMALL_SIZE;
            s.Bool(nameof(cell.CurBufferEffectListDict), ref grown);
            if (rc != null && grown)
            {
                // Asking for one more than the small size forces the larger buffer even when few
                // effects follow. WalkEffects asks just for the count, so a grown list with 1
                // effect would otherwise come back small.
                scene.EffectStorage.MakeRoom(effects, CellEffectStorage.SMALL_SIZE + 1);
            }
            WalkEffects(s, nameof(cell.CurBufferEffectListDict), effects, scene.EffectStorage);
        }
        s.End();
    }

    /// <summary>Every cell as a new grid has it, before a read puts the walked cells back.</summary>
    private static void ClearGrid(WarScene scene)
    {
        // The read asks for more room but never for less, so lists that had grown must be made
        // small here.
        scene.EffectStorage.ShrinkAll();
        MFList<MFList<ScenePosInfo>> map = scene.scenePosInfosMap!;
        for (int r = 0; r < map.Count; r++)
        {
            MFList<ScenePosInfo> row = map[r];
            for (int c = 0; c < row.Count; c++)
            {
                ScenePosInfo cell = row[c];
                for (int k = 0; k < 4; k++)
                {
                    cell.CurUnitOnPos[k] = null;
                    // Troop and stamp are reset together, since a claim counts only when the two
                    // agree.
                    cell.CurUnitOnPosIncarnation[k] = 0;
                    cell.LockedByUnit[k] = null;
                    cell.LockedByUnitIncarnation[k] = 0;
                }
                // This is the value IsBlank tests for; another one would make an untouched cell be
                // written as if it had been locked.
                cell.LockedSignTick = ScenePosInfo.NEVER_LOCKED_TICK;
                foreach (MFList<WarBufferEffect>? effects in cell.CurBufferEffectListDict)
                {
                    effects?.Clear();
                }
            }
        }
    }

    /// <summary>
    /// A cell judged blank is not written and comes back as ClearGrid leaves it. A new cell field
    /// therefore has to be handled in WalkCellBody, in ClearGrid and here.
    /// </summary>
    private static bool IsBlank(ScenePosInfo cell)
    {
        if (cell.LockedSignTick != ScenePosInfo.NEVER_LOCKED_TICK)
        {
            return false;
        }
        for (int k = 0; k < 4; k++)
        {
            // Stale claims count as none here too, so a cell holding nothing else is skipped.
            if (Claim(cell.CurUnitOnPos[k], cell.CurUnitOnPosIncarnation[k]) != 0
                || Claim(cell.LockedByUnit[k], cell.LockedByUnitIncarnation[k]) != 0)
            {
                return false;
            }
        }
        foreach (MFList<WarBufferEffect>? effects in cell.CurBufferEffectListDict)
        {
            if (effects != null && effects.Count > 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Troop objects are reused, so the reference alone does not prove a claim. Stamp 17 on a
    /// living troop of incarnation 17 gives 17; if the object has since become incarnation 23, or
    /// the troop is dead, the result is 0.
    /// </summary>
    private static int Claim(Troop? troop, int stamp) => troop != null && !troop.isDead && troop.incarnation == stamp ? stamp : 0;

    /// <summary>The pool's counters and the troops waiting in it: they left the field, and a bullet or a troop may still name them.</summary>
    private static void WalkPools<S>(S s)
        where S : IStateSink
    {
        StateReadContext? rc = s.Reading;
        TroopPool pool = TroopPool.Instance;
        s.BeginPart(POOLS);
        s.Begin(nameof(TroopPool));
        // Held in a local during the loop, because the troops that a read borrows below would
        // overwrite a value set straight away.
        int last = pool.lastIncarnation;
        s.Int("lastIncarnation", ref last);
        s.Int("sweepMark", ref pool.sweepMark);
        MFList<Troop> waiting = pool.waitingTroops;
        int count = waiting.Count;
        s.Int("waitingTroops", ref count);
        for (int i = 0; i < StateReadContext.Count(count, "waiting troop"); i++)
        {
            // These troops belong to no sub-formation here, but bullets and attackers walked
            // earlier may name them, so they are walked in full.
            Troop t = WalkTroopObject(s, rc == null ? waiting[i] : null);
            if (rc != null)
            {
                waiting.Add(t);
            }
        }
        // Set after the waiting troops: making each of them counted one more.
        pool.lastIncarnation = last;
        s.End();
    }

    /// <summary>
    /// Walks three stores of orders: those queued, those scheduled for a later tick, and the log of
    /// orders by tick. The lists and the log are created if missing, so an absent one is written as
    /// empty.
    /// </summary>
    private static void WalkActions<S>(S s)
        where S : IStateSink
    {
        StateReadContext? rc = s.Reading;
        FormationManager fm = FormationManager.Instance;
        s.BeginPart(ACTIONS);
        s.Begin(nameof(FormationManager));
        MFList<FormationManager.FormAction> queued = fm.formActionList ??= new MFList<FormationManager.FormAction>(64);
        int count = queued.Count;
        s.Int(nameof(fm.formActionList), ref count);
        if (rc != null)
        {
            queued.Clear();
        }
        for (int i = 0; i < StateReadContext.Count(count, "queued order"); i++)
        {
            // An order being read starts out as default, and WalkAction replaces it before it is
            // added.
            FormationManager.FormAction a = rc == null ? queued[i] : default;
            WalkAction(s, ref a);
            if (rc != null)
            {
                queued.Add(a);
            }
        }
        MFList<FormationManager.ScheduledFormAction> scheduled = fm.scheduledActionList ??= new MFList<FormationManager.ScheduledFormAction>(64);
        // The count variable is used again for the second list, which is fine because the first
        // loop has ended.
        count = scheduled.Count;
        s.Int(nameof(fm.scheduledActionList), ref count);
        if (rc != null)
        {
            scheduled.Clear();
        }
        for (int i = 0; i < StateReadContext.Count(count, "scheduled order"); i++)
        {
            FormationManager.ScheduledFormAction a = rc == null ? scheduled[i] : default;
            s.Begin(nameof(FormationManager.ScheduledFormAction));
            s.Int(nameof(FormationManager.ScheduledFormAction.TargetTick), ref a.TargetTick);
            s.Nested(nameof(FormationManager.ScheduledFormAction.Action));
            // Passed by reference into the local scheduled order, so a read fills its action
            // before the whole is added to the list.
            WalkAction(s, ref a.Action);
            s.End();
            if (rc != null)
            {
                scheduled.Add(a);
            }
        }
        s.End();
        TickManager tm = TickManager.Instance;
        TickActionLog log = tm.tickActionsDict ??= new TickActionLog();
        s.Begin(nameof(TickManager));
        // Names the log's field as part of the tick manager; the log's contents follow as an
        // object of their own.
        s.Nested(nameof(TickManager.Instance.tickActionsDict));
        s.End();
        s.Begin(nameof(TickActionLog));
        // Both totals go first. The number of ticks cannot be worked out from the orders, as the
        // last ticks may have had none.
        int ticks = log.TickCount;
        int total = log.TotalActionCount;
        s.Int("tickStarts", ref ticks);
        s.Int("actions", ref total);
        if (rc == null)
        {
            // Logged ticks count from 1, and each order is written with its tick. With 5 ticks and
            // orders at 2, 2 and 4 this gives 5 and 3, then three pairs of tick and order; ticks
            // 1, 3 and 5 leave no entry.
            for (int t = 1; t <= ticks; t++)
            {
                ReadOnlySpan<FormationManager.FormAction> actions = log.GetTickActions(t);
                foreach (FormationManager.FormAction action in actions)
                {
                    // Loop variables stay out of the sink's reach: the tick is copied so the loop
                    // counter cannot change, and the order because a foreach variable cannot be
                    // passed by reference.
                    int tick = t;
                    FormationManager.FormAction a = action;
                    s.Int("tickStarts", ref tick);
                    WalkAction(s, ref a);
                }
            }
        }
        else
        {
            ReadLog(s, log, StateReadContext.Count(ticks, "logged tick"), StateReadContext.Count(total, "logged order"));
        }
        s.End();
    }

    /// <summary>
    /// Gathers orders of the same tick and files them when the tick changes. For 5 ticks and orders
    /// at 2, 2 and 4, it files tick 2 with two orders on reaching the third, then tick 4 after the
    /// loop, and last an empty tick 5 if the log is still shorter.
    /// </summary>
    private static void ReadLog<S>(S s, TickActionLog log, int ticks, int total)
        where S : IStateSink
    {
        log.Clear();
        var tickActions = new MFList<FormationManager.FormAction>(16);
        int pendingTick = 0;
        for (int i = 0; i < total; i++)
        {
            int tick = 0;
            FormationManager.FormAction a = default;
            s.Int("tickStarts", ref tick);
            WalkAction(s, ref a);
            // Ticks may repeat but not go back, because a tick is filed as soon as the next one
            // begins and could not take further orders.
            if (tick < 1 || tick > ticks || tick < pendingTick)
            {
                throw new InvalidDataException($"the log has an order at tick {tick}, out of order or outside ticks 1..{ticks}");
            }
            if (tick != pendingTick && tickActions.Count > 0)
            {
                // The same list serves the next tick and is emptied right away, so FileTick must
                // have taken the orders out by the time it returns.
                log.FileTick(pendingTick, tickActions);
                tickActions.Clear();
            }
            pendingTick = tick;
            tickActions.Add(a);
        }
        // The last tick is not followed by a change of tick, so its orders are filed here. Without
        // orders there is nothing to file.
        if (tickActions.Count > 0)
        {
            log.FileTick(pendingTick, tickActions);
            tickActions.Clear();
        }
        if (log.TickCount < ticks)
        {
            // Ticks without orders after the last one that had some.
            log.FileTick(ticks, tickActions);
        }
    }

    private static void WalkAction<S>(S s, ref FormationManager.FormAction a)
        where S : IStateSink
    {
        s.Begin(nameof(FormationManager.FormAction));
        // The values pass through locals, and a read builds a whole new order from them instead of
        // setting fields one by one.
        int source = a.SourceId;
        int type = (int)a.ActionType;
        int value = a.Value;
        s.Int(nameof(a.SourceId), ref source);
        s.Int(nameof(a.ActionType), ref type);
        s.Int(nameof(a.Value), ref value);
        if (s.Reading != null)
        {
            a = new FormationManager.FormAction(source, (FormationManager.FormActionType)type, value);
        }
        s.End();
    }

    /// <summary>
    /// Unlike Claim, this does not ask whether the troop is dead: a troop waiting in the pool may
    /// still be a target and has to keep its name. No troop is 0.
    /// </summary>
    private static int TroopRef(Troop? t) => t?.incarnation ?? 0;

    /// <summary>
    /// Gives the number by which other objects name a role: its place in the battle's role list, -1
    /// for no role, and -2 for a role in a battle without a player manager.
    /// </summary>
    private static int RoleIndex(StoryRole? role)
    {
        if (role == null)
        {
            return -1;
        }
        PlayerManager? pm = TickManager.Instance.playerMrg;
        return pm == null ? -2 : pm.CurRealStoryRolesList.IndexOf(role);
    }
}
