/*
 * Exercises the battle's particle effects through WarParticleManager: pooling, length of play,
 * pausing, flight along an arc, tinting, loading by path and drawing without allocation. Play
 * borrows an instance and starts it, and Frames then steps the manager, which moves the effects,
 * ends them and returns them to the pool. StartPlay alone shows nothing yet: the first update
 * after it starts the effect, so the tests run a frame before they look at particles. Borrowing
 * works only after Reset and ApplyWarDatas, which the constructor calls.
 */
using System.Numerics;
using FourAltars.Battle;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Presentation;
using FourAltars.Presentation.Particles;
using FourAltars.Tests.Battle;

namespace FourAltars.Tests.Presentation;

/// <summary>
/// xunit does not run the classes of one collection in parallel, so tests that touch the same
/// singletons cannot disturb each other midway.
/// </summary>
[Collection("Singletons")]
public sealed class WarParticleTests
{
    /// <summary>
    /// Twenty frames make a second, so Frames(200) stands for 10 s of battle.
    /// </summary>
    private const float DT = 0.05f;
    /// <summary>
    /// xunit builds a new test class for each test, so each starts with its own manager and the
    /// same seed; the instance counts below rely on that.
    /// </summary>
    private readonly WarParticleManager mgr = new() { Random = new SeededGeneralRandom(3) };

    public WarParticleTests()
    {
        mgr.Reset();
        mgr.ApplyWarDatas();
    }

    /// <summary>
    /// With the default duration of -1 a one-shot effect takes over the length of its main system
    /// in its first frame, while a looping one keeps -1 and plays until it is stopped or released.
    /// </summary>
    private WarParticle Play(WarParticleType type, float duration = -1f)
    {
        WarParticle p = mgr.BorrowWarParticleInstance(type)!;
        p.StartPlay(Vector3.Zero, Vector3.Zero, Quaternion.Identity, duration);
        return p;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            mgr.Update_PerFrame(DT);
        }
    }

    [Fact]
    public void A_pool_hands_out_distinct_instances_and_the_last_one_stopped_comes_back_first()
    {
        WarParticle a = Play(WarParticleType.BULLET_HIT_SWORD_SLASH);
        WarParticle b = Play(WarParticleType.BULLET_HIT_SWORD_SLASH);
        Assert.NotSame(a, b);
        Assert.Equal(2, mgr.CreatedCount);
        b.Stop();
        a.Stop();
        // A second stop does not return it twice.
        a.Stop();
        // The pool works as a stack: b went back first and a last, so a comes out first. Had the
        // second Stop returned a twice, the next borrow would give a again instead of b. The third
        // borrow finds the pool empty and gets a new instance.
        Assert.Same(a, mgr.BorrowWarParticleInstance(WarParticleType.BULLET_HIT_SWORD_SLASH));
        Assert.Same(b, mgr.BorrowWarParticleInstance(WarParticleType.BULLET_HIT_SWORD_SLASH));
        Assert.NotSame(b, mgr.BorrowWarParticleInstance(WarParticleType.BULLET_HIT_SWORD_SLASH));
        Assert.Null(mgr.BorrowWarParticleInstance(WarParticleType.NONE));

        // Between battles nothing is lent and returns are not kept.
        mgr.Clear();
        Assert.Null(mgr.BorrowWarParticleInstance(WarParticleType.BULLET_HIT_SWORD_SLASH));
        // A return to a cleared manager is dropped. That only shows once the pools are set up
        // again and the next borrow is not a.
        mgr.ReturnWarParticleInstance(a);
        mgr.Reset();
        mgr.ApplyWarDatas();
        Assert.NotSame(a, mgr.BorrowWarParticleInstance(WarParticleType.BULLET_HIT_SWORD_SLASH));
    }

    [Fact]
    public void A_one_shot_effect_runs_its_own_length_while_a_looping_one_runs_until_stopped_or_released()
    {
        WarParticle once = Play(WarParticleType.BULLET_HIT_FIRE_BALL_EXPLOSION);
        WarParticle finger = Play(WarParticleType.WAR_TUT_FINGER);
        Frames(1);
        float own = once.MainSystem.Duration;
        Assert.Equal(own, once.duration);
        Assert.Equal(-1f, finger.duration);
        Assert.True(once.MainSystem.AliveCount > 0);
        // One frame has run already, so this makes ceil(own / DT) in total. With a length of 0.5 s
        // that is 10 frames, the first of which only starts the effect: 0.45 s have passed and it
        // still plays. Two more frames reach 0.55 s, past its end.
        Frames((int)MathF.Ceiling(own / DT) - 1);
        Assert.True(once.enabled);
        Frames(2);
        Assert.False(once.enabled);
        Assert.Equal(0, once.MainSystem.AliveCount);
        // Running out returns the instance to the pool by itself, without a call to Stop.
        Assert.Same(once, mgr.BorrowWarParticleInstance(WarParticleType.BULLET_HIT_FIRE_BALL_EXPLOSION));

        Frames(200);
        Assert.True(finger.enabled);
        Assert.False(finger.IsEnd);
        Assert.True(finger.MainSystem.AliveCount > 0);
        // The new position reaches the emitter with the next update, hence the frame before the
        // check.
        finger.UpdatePos(new Vector3(4f, 5f, 0f));
        Frames(1);
        Assert.Equal(new Vector3(4f, 5f, 0f), finger.MainSystem.EmitterPos);
        // Unlike Stop, a release does not put the instance back into the pool, so the next borrow
        // gives another one.
        finger.ReleaseNow();
        Frames(1);
        Assert.DoesNotContain(finger, mgr.playingList.ToArray());
        Assert.NotSame(finger, mgr.BorrowWarParticleInstance(WarParticleType.WAR_TUT_FINGER));
    }

    [Fact]
    public void While_the_battle_is_paused_only_the_tutorials_markers_play_on()
    {
        WarParticle blast = Play(WarParticleType.BULLET_HIT_FIRE_BALL_EXPLOSION);
        Frames(1);
        // Taken after one normal frame, so the blast already has live particles that must neither
        // age nor vanish during the 20 paused updates (1 s).
        int blastAlive = blast.MainSystem.AliveCount;
        float blastTime = blast.time;
        // Started while paused: the finger and a checkpoint show after a few paused frames, the blast stands still.
        WarParticle finger = Play(WarParticleType.WAR_TUT_FINGER);
        WarParticle checkpoint = Play(WarParticleType.WAR_TUT_CHECKPOINT);
        for (int i = 0; i < 20; i++)
        {
            mgr.UpdateTutorialMarkers_WhilePaused(DT);
        }
        Assert.True(finger.MainSystem.AliveCount > 0);
        Assert.True(checkpoint.MainSystem.AliveCount > 0);
        Assert.Equal(blastAlive, blast.MainSystem.AliveCount);
        Assert.Equal(blastTime, blast.time);
        Assert.True(blast.enabled);
    }

    [Fact]
    public void A_flight_of_three_ticks_takes_0_6_s_along_its_arc_and_follows_its_target_on_the_ground()
    {
        using var battle = new BattleFixture("0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0", 24, 24, block: 4);
        Troop target = battle.Spawn(1, BattleFixture.DUMMY, 1, new WarPos(12, 12)).CurMainTroop!;
        // The target's height (-0.5) differs from that of the flight's end (-1), so the checks
        // below can tell which of the two the shot uses.
        target.CurWorldPos = new WarVector3(10f, 0f, -0.5f);
        WarParticle p = mgr.BorrowWarParticleInstance(WarParticleType.BULLET_RANGE_GRIDS_FIRE_BALL)!;
        float h = p.SinTarget;
        // With no arc height the half-way check would pass for a straight line as well.
        Assert.True(h > 0f);
        // Three ticks last 0.6 s, which is six moving frames of 0.1 s.
        p.StartPlay(new Vector3(0f, 0f, -1f), new Vector3(10f, 0f, -1f), Quaternion.Identity, 3 * TickManager.DEFAULT_TICK_INTERVAL);
        p.LockUnit(target);
        const float dt = 0.1f;
        mgr.Update_PerFrame(dt);
        // The first update only places the shot at its start; its time begins to run with the
        // second.
        Assert.Equal(new Vector3(0f, 0f, -1f), p.LocalPosition);
        mgr.Update_PerFrame(dt);
        mgr.Update_PerFrame(dt);
        mgr.Update_PerFrame(dt);
        // Half time: half way and the whole arc height up (toward negative z).
        Assert.Equal(5f, p.LocalPosition.X, 4);
        Assert.Equal(-1f - h, p.LocalPosition.Z, 4);
        // The target walks off: the end point follows its ground position, not its height.
        target.CurWorldPos = new WarVector3(10f, 6f, -3f);
        mgr.Update_PerFrame(dt);
        mgr.Update_PerFrame(dt);
        mgr.Update_PerFrame(dt);
        // Six moving frames add up to the full 0.6 s: the shot stands on its end point and is
        // still enabled. The frame after that ends it.
        Assert.True(p.enabled);
        Assert.True(Vector3.Distance(new Vector3(10f, 6f, -1f), p.LocalPosition) < 1e-4f, p.LocalPosition.ToString());
        Assert.Equal(new Vector3(10f, 6f, -1f), p.endPos);
        mgr.Update_PerFrame(dt);
        Assert.False(p.enabled);
        // The lock is cleared at the end, so the pooled instance does not hold on to this troop.
        Assert.Null(p.lockingUnit);
    }

    [Fact]
    public void A_tint_given_before_the_first_frame_shows_on_it_and_stopping_gives_back_the_template_colours()
    {
        var red = Color32.Rgb(250, 10, 10);
        WarParticle p = mgr.BorrowWarParticleInstance(WarParticleType.BULLET_HIT_FIELD_FIRE)!;
        // ToArray matters: a lazy query would read the colours at the time of the comparison and
        // so compare the systems with themselves.
        Color32[] template = p.allPSList.Select(s => s.StartColor).ToArray();
        p.UpdateColor(red);
        p.StartPlay(Vector3.Zero, Vector3.Zero, Quaternion.Identity, -1f);
        // The tint waits until the first update; up to then the systems keep the template's
        // colours.
        Assert.False(p.isStarted);
        Assert.Equal(template, p.allPSList.Select(s => s.StartColor));
        Frames(1);
        Assert.All(p.allPSList, s => Assert.Equal(red, s.StartColor));
        // Particles[0] means something only in a system with live particles, so the others are
        // left out.
        Assert.All(p.allPSList.Where(s => s.AliveCount > 0), s => Assert.Equal(red, s.Particles[0].Color));
        p.Stop();
        Assert.Equal(template, p.allPSList.Select(s => s.StartColor));

        WarParticle again = mgr.BorrowWarParticleInstance(WarParticleType.BULLET_HIT_FIELD_FIRE)!;
        // It has to be the same instance, or a tint left over from the first use could not show.
        Assert.Same(p, again);
        again.StartPlay(Vector3.Zero, Vector3.Zero, Quaternion.Identity, -1f);
        Frames(1);
        Assert.Equal(template[0], again.MainSystem.Particles[0].Color);
    }

    [Fact]
    public void Every_effect_loads_by_path_shows_particles_and_ends_or_loops_as_made()
    {
        foreach (WarParticleType type in Enum.GetValues<WarParticleType>().Where(t => t != WarParticleType.NONE))
        {
            WarParticleTemplate? t = WarParticleLibrary.Load(WarParticleManager.WAR_PARTICLE_PREF_PATH + type);
            Assert.NotNull(t);
            Assert.Equal(type.ToString(), t!.Name);
            WarParticle p = Play(type);
            Frames(1);
            Assert.True(p.allPSList.Sum(s => s.AliveCount) > 0, $"{type} shows nothing");
            Frames(1);
            var builder = new ParticleMeshBuilder();
            builder.Begin(new BattleViewCamera());
            builder.AppendSystem(p.MainSystem);
            builder.End();
            Assert.True(builder.QuadCount > 0, $"{type} draws nothing");
            Frames(200);
            // By now 202 frames, or 10.1 s, have run, enough for each one-shot effect to end; only
            // the two tutorial markers may still play.
            bool looping = type is WarParticleType.WAR_TUT_FINGER or WarParticleType.WAR_TUT_CHECKPOINT;
            Assert.Equal(looping, p.enabled);
            if (looping)
            {
                p.ReleaseNow();
            }
        }
        Assert.Null(WarParticleLibrary.Load("Prefabs/WP/NOT_AN_EFFECT"));
        // NONE is an enum member without a template, and the path after it lacks the WP folder.
        Assert.Null(WarParticleLibrary.Load("Prefabs/WP/NONE"));
        Assert.Null(WarParticleLibrary.Load("Prefabs/UNIT_BORN"));
    }

    [Fact]
    public void A_steady_stream_of_shots_reuses_its_instances_and_allocates_nothing_per_frame()
    {
        var builder = new ParticleMeshBuilder();
        var cam = new BattleViewCamera();
        WarParticleType[] shots = [WarParticleType.BULLET_SIMPLE_ARROW, WarParticleType.BULLET_HIT_FIRE_BALL_EXPLOSION, WarParticleType.BULLET_FIRE_SNIPER_SMOKE];
        // One second of fire: a new shot in each of 20 frames, with the three effects in turn.
        // Even frames give a flight time of 0.6 s, odd ones leave the effect its own length, so
        // instances end and return at different times.
        void Second(int second)
        {
            for (int f = 0; f < 20; f++)
            {
                WarParticle? p = mgr.BorrowWarParticleInstance(shots[(second + f) % shots.Length]);
                p!.StartPlay(new Vector3(f, 0f, -1f), new Vector3(f, 8f, -1f), Quaternion.Identity, f % 2 == 0 ? 0.6f : -1f);
                p.UpdateColor(Color32.Rgb(200, 100, 50));
                mgr.Update_PerFrame(DT);
                builder.Begin(cam);
                builder.Append(mgr.playingList);
                builder.End();
            }
        }
        // Ten seconds of warm-up fill the pools and let buffers grow to their working size; only
        // then can the count of instances stay fixed and the allocation be zero.
        for (int s = 0; s < 10; s++)
        {
            Second(s);
        }
        int made = mgr.CreatedCount;
        // Counts the bytes allocated by this thread alone, so work on other threads does not blur
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 10; s < 40; s++)
        {
            Second(s);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(made, mgr.CreatedCount);
        Assert.Equal(0, allocated);
        Assert.True(builder.QuadCount > 0);
    }
}
