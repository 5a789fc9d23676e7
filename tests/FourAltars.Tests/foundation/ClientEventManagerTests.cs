/*
 * Checks the order and membership rules of a process-wide event bus: the newest handler runs
 * first, a duplicate is registered once, and handlers may add or remove handlers while a fire is
 * running. Each test registers Listener objects that append "name:argument" to one shared list,
 * then compares that list with the expected call order. The bus outlives the tests, so it is reset
 * before and after each one.
 */
using FourAltars.Foundation;

namespace FourAltars.Tests.Foundation;

/// <summary>
/// xUnit runs classes of one collection one after another, so no other class in it can reset or
/// fire the shared bus in the middle of a test here.
/// </summary>
[Collection("Singletons")]
public sealed class ClientEventManagerTests : IDisposable
{
    private readonly List<string> calls = new();
    private readonly ClientEventManager bus = ClientEventManager.Instance;

    /// <summary>
    /// The bus field is already set when this runs, so the tests rely on Reset emptying the one
    /// instance, not replacing it.
    /// </summary>
    public ClientEventManagerTests() => ClientEventManager.Reset();

    public void Dispose() => ClientEventManager.Reset();

    private sealed class Listener
    {
        private readonly string name;
        private readonly List<string> calls;
        /// <summary>
        /// Called after the call has been logged, so a test can change registrations in the middle
        /// of a fire; it is handed the listener so that it can unregister that same one.
        /// </summary>
        public Action<Listener, object?>? OnCall;

        public Listener(string name, List<string> calls)
        {
            this.name = name;
            this.calls = calls;
        }

        public void Handle(object? arg)
        {
            calls.Add($"{name}:{arg}");
            OnCall?.Invoke(this, arg);
        }
    }

    private Listener L(string name) => new(name, calls);

    [Fact]
    public void NewestHandlerRunsFirstAndDuplicatesAreRegisteredOnce()
    {
        Listener a = L("A"), b = L("B"), c = L("C");
        bus.Register(ClientEvent.CE_ALTAR_CAMP_CHANGED, a.Handle);
        bus.Register(ClientEvent.CE_ALTAR_CAMP_CHANGED, b.Handle);
        bus.Register(ClientEvent.CE_ALTAR_CAMP_CHANGED, c.Handle);
        // Each b.Handle creates a new delegate, but delegates with the same target and method are
        // equal, so this is a duplicate: B keeps its middle place. The null handler below adds
        // nothing.
        bus.Register(ClientEvent.CE_ALTAR_CAMP_CHANGED, b.Handle);
        bus.Register(ClientEvent.CE_ALTAR_CAMP_CHANGED, null);
        bus.FireEvent(ClientEvent.CE_ALTAR_CAMP_CHANGED, 7);
        Assert.Equal(new[] { "C:7", "B:7", "A:7" }, calls);

        bus.Unregister(ClientEvent.CE_ALTAR_CAMP_CHANGED, b.Handle);
        // Removing a handler twice, or from an event it was never registered for, has no effect
        // and must not throw.
        bus.Unregister(ClientEvent.CE_ALTAR_CAMP_CHANGED, b.Handle);
        bus.Unregister(ClientEvent.CE_WAR_LOADED, a.Handle);
        calls.Clear();
        bus.FireEvent(ClientEvent.CE_ALTAR_CAMP_CHANGED, null);
        bus.FireEvent(ClientEvent.CE_BGM_MUTE_CHANGED, null);
        Assert.Equal(new[] { "C:", "A:" }, calls);
    }

    [Fact]
    public void AHandlerRegisteredDuringAFireWaitsForTheNextFire()
    {
        Listener a = L("A"), b = L("B"), late = L("late");
        a.OnCall = (_, _) => bus.Register(ClientEvent.CE_FORMATION_DISMISSED, late.Handle);
        bus.Register(ClientEvent.CE_FORMATION_DISMISSED, a.Handle);
        bus.Register(ClientEvent.CE_FORMATION_DISMISSED, b.Handle);
        bus.FireEvent(ClientEvent.CE_FORMATION_DISMISSED, 1);
        Assert.Equal(new[] { "B:1", "A:1" }, calls);
        calls.Clear();
        bus.FireEvent(ClientEvent.CE_FORMATION_DISMISSED, 2);
        // The late handler is now the newest and runs first. A registers it again during this
        // fire, which the duplicate rule absorbs.
        Assert.Equal(new[] { "late:2", "B:2", "A:2" }, calls);
    }

    [Fact]
    public void AHandlerThatUnregistersItselfDoesNotDisturbOlderHandlers()
    {
        Listener a = L("A"), b = L("B"), self = L("self"), d = L("D");
        self.OnCall = (l, _) => bus.Unregister(ClientEvent.CE_PLAYER_TRY_TO_MOVE_FORMATION, l.Handle);
        foreach (Listener l in new[] { a, b, self, d })
        {
            bus.Register(ClientEvent.CE_PLAYER_TRY_TO_MOVE_FORMATION, l.Handle);
        }
        bus.FireEvent(ClientEvent.CE_PLAYER_TRY_TO_MOVE_FORMATION, null);
        // Removing "self" moves only D, which has already run, so B and A are still met once each.
        Assert.Equal(new[] { "D:", "self:", "B:", "A:" }, calls);
        calls.Clear();
        bus.FireEvent(ClientEvent.CE_PLAYER_TRY_TO_MOVE_FORMATION, null);
        Assert.Equal(new[] { "D:", "B:", "A:" }, calls);
    }

    [Fact]
    public void RemovingAnOlderHandlerDuringAFireMeetsTheRunningOneAgain()
    {
        // Order-keeping removal shifts the running handler down one place, onto the next position visited.
        Listener a = L("A"), b = L("B"), c = L("C");
        int fired = 0;
        b.OnCall = (_, _) =>
        {
            if (fired++ == 0)
            {
                bus.Unregister(ClientEvent.CE_SOUND_MUTE_CHANGED, a.Handle);
            }
        };
        foreach (Listener l in new[] { a, b, c })
        {
            bus.Register(ClientEvent.CE_SOUND_MUTE_CHANGED, l.Handle);
        }
        bus.FireEvent(ClientEvent.CE_SOUND_MUTE_CHANGED, null);
        // With A, B, C at positions 0, 1, 2, B runs at 1 and removes A. B is then at 0, the next
        // position visited, and runs again.
        Assert.Equal(new[] { "C:", "B:", "B:" }, calls);
        Assert.Equal(2, bus.GetHandlerCount(ClientEvent.CE_SOUND_MUTE_CHANGED));
    }

    [Fact]
    public void InstanceIsOneObjectForTheProcess()
    {
        Assert.Same(ClientEventManager.Instance, bus);
        ClientEventManager.Instance.FireEvent(ClientEvent.CE_ALTAR_CAMP_CHANGED, null);
        Assert.Empty(calls);
    }
}
