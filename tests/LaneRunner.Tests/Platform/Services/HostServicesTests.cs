/*
 * Checks the host's service registry: how a slot for a type is filled, refused or replaced, and
 * how ticking services follow the host's frames and its disposal. Register refuses a second
 * instance, Offer yields to a live component, and Set replaces whatever is there. A journal shared
 * by the ticking services records the order of their calls. The last test checks that the current
 * host is kept per thread.
 */
using LaneRunner.Platform;
using LaneRunner.Platform.Services;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Services;

public class HostServicesTests
{
    private sealed class Ticking(List<string> journal, string name) : IHostService
    {
        public void Tick() => journal.Add(name + ":tick");
        public void Dispose() => journal.Add(name + ":dispose");
    }

    internal sealed class Probe : LaneRunner.Platform.Scenes.Component { }

    [Fact]
    public void A_service_is_registered_once_and_a_second_one_is_refused()
    {
        var services = new HostServices();
        Assert.Null(services.Get<IAdNetwork>());
        var first = new List<string>();
        services.Register(first);
        // Registering the same instance again is accepted; a different one under that type throws
        // and leaves the first in place.
        services.Register(first);
        Assert.Same(first, services.Get<List<string>>());
        Assert.Throws<InvalidOperationException>(() => services.Register(new List<string>()));
        Assert.Same(first, services.Get<List<string>>());
    }

    [Fact]
    public void An_offer_keeps_a_live_component_and_replaces_a_destroyed_one()
    {
        using var t = new TestHost();
        var services = t.Host.Services;
        var kept = t.Host.CreateObject("a").AddComponent<Probe>();
        var later = t.Host.CreateObject("b").AddComponent<Probe>();
        Assert.True(services.Offer(kept));
        Assert.False(services.Offer(later));
        Assert.Same(kept, services.Get<Probe>());

        // The registry still holds the destroyed component, but Offer treats it as an empty slot.
        t.Host.DestroyNow(kept.SceneObject);
        Assert.True(services.Offer(later));
        Assert.Same(later, services.Get<Probe>());
    }

    [Fact]
    public void Ticking_services_run_once_a_frame_in_registration_order_and_are_disposed_with_the_host()
    {
        var journal = new List<string>();
        // There is no using here because disposing the host is itself under test.
        var t = new TestHost();
        var a = new Ticking(journal, "a");
        t.Host.Services.Register(a);
        // The first service already holds the slot for Ticking, so the second is registered under
        // its interface.
        t.Host.Services.Register<IHostService>(new Ticking(journal, "b"));
        // The same service under a second type still ticks once.
        t.Host.Services.Register<IDisposable>(a);
        t.Step(2);
        Assert.Equal(["a:tick", "b:tick", "a:tick", "b:tick"], journal);

        journal.Clear();
        t.Dispose();
        // Disposal runs in reverse order of registration, and once for the service registered
        // under two types.
        Assert.Equal(["b:dispose", "a:dispose"], journal);
    }

    [Fact]
    public void A_replaced_ticking_service_stops_ticking()
    {
        var journal = new List<string>();
        using var t = new TestHost();
        t.Host.Services.Set(new Ticking(journal, "old"));
        t.Host.Services.Set(new Ticking(journal, "new"));
        t.Step();
        // Disposal would be in the journal too, so this also shows that Set did not dispose the
        // old service by then.
        Assert.Equal(["new:tick"], journal);
    }

    [Fact]
    public void Each_thread_sees_the_host_it_made_or_last_ran()
    {
        GameHost? seenA = null, seenB = null;
        TestHost? a = null, b = null;
        // Current is read inside the thread, since reading it after the join would give the test
        // thread's value.
        var ta = new Thread(() => { a = new TestHost(); a.Step(); seenA = GameHost.Current; });
        var tb = new Thread(() => { b = new TestHost(); b.Step(); seenB = GameHost.Current; });
        ta.Start(); tb.Start(); ta.Join(); tb.Join();
        try
        {
            Assert.Same(a!.Host, seenA);
            Assert.Same(b!.Host, seenB);
        }
        finally { a?.Dispose(); b?.Dispose(); }
    }
}
