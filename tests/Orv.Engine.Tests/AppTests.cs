/*
 * Covers what a world offers the game besides its objects: application facts, the service
 * registry, pause and the clock. Tests get a host from TestWorlds, change things through the host
 * and read them through its world. Two registry tests dispose the host by hand, since what happens
 * to services at that moment is what they check; the others leave it to a using declaration.
 */
using System.Globalization;
using System.Text;

namespace Orv.Engine.Tests;

public sealed class AppTests
{
    [Fact]
    public void Headless_app_facts_are_fixed_and_settable()
    {
        using var host = TestWorlds.Host();
        var info = host.World.AppInfo;
        Assert.Equal("un", info.Platform);
        Assert.Equal("1.0.0", info.Version);
        Assert.Equal(1920, info.ScreenWidth);
        Assert.Equal("English", info.SystemLanguage);
        Assert.Equal("en", info.SystemLanguageCode);
        var changed = 0;
        info.ScreenChanged += () => changed++;
        host.AppInfo.SetScreen(800, 600, 320);
        host.AppInfo.Language = CultureInfo.GetCultureInfo("ru-RU");
        host.AppInfo.Version = "2.3.4";
        Assert.Equal((800, 600, 320f), (info.ScreenWidth, info.ScreenHeight, info.ScreenDpi));
        Assert.Equal("Russian", info.SystemLanguage);
        Assert.Equal("ru", info.SystemLanguageCode);
        Assert.Equal("2.3.4", info.Version);
        // One SetScreen call changes three values but raises the event once, and setting the
        // language or version does not raise it.
        Assert.Equal(1, changed);
    }

    [Fact]
    public void Service_registry_keeps_one_per_type_and_disposes_with_the_world()
    {
        var host = TestWorlds.Host();
        var made = 0;
        var first = host.World.Services.GetOrAdd(() => { made++; return new DisposableService(); });
        // The second factory must not run: a service of this type is already held, so the same
        // instance comes back and made stays at 1.
        var second = host.World.Services.GetOrAdd(() => { made++; return new DisposableService(); });
        Assert.Same(first, second);
        Assert.Equal(1, made);
        Assert.Same(first, host.World.Services.Get<DisposableService>());
        Assert.False(host.World.Services.TryGet<string>(out _));
        // Get throws for a type that is not registered, where TryGet returns false.
        Assert.Throws<InvalidOperationException>(() => host.World.Services.Get<string>());
        host.Dispose();
        Assert.True(first.Disposed);
    }

    [Fact]
    public void Service_registry_replaces_and_removes_and_disposes_what_it_still_holds()
    {
        var host = TestWorlds.Host();
        var replaced = new DisposableService();
        var kept = new DisposableService();
        host.World.Services.Set(replaced);
        // Set replaces the earlier service without disposing it, so from here on the replaced one
        // belongs to the caller.
        host.World.Services.Set(kept);
        Assert.Same(kept, host.World.Services.Find<DisposableService>());
        Assert.True(host.World.Services.Remove<DisposableService>());
        Assert.False(host.World.Services.Remove<DisposableService>());
        Assert.False(host.World.Services.Contains<DisposableService>());
        // Puts the removed service back, so the registry owns it again and disposes it with the
        // host; without this step kept would stay undisposed.
        Assert.Same(kept, host.World.Services.GetOrAdd(() => kept));
        host.Dispose();
        Assert.False(replaced.Disposed);
        Assert.True(kept.Disposed);
        Assert.False(host.World.Services.Contains<DisposableService>());
    }

    [Fact]
    public void Service_look_ups_on_other_threads_see_every_service_while_others_come_and_go()
    {
        using var host = TestWorlds.Host();
        var stable = host.World.Services.GetOrAdd(() => new DisposableService());
        using var done = new CancellationTokenSource();
        var readers = Enumerable.Range(0, 3).Select(_ => Task.Run(() =>
        {
            var reads = 0;
            // Both conditions matter: a reader goes on while the registry is changing, and still
            // makes 1000 reads if it was scheduled late and the changes are already over.
            while (!done.IsCancellationRequested || reads < 1000)
            {
                // The stable service is not touched by the loop below, so a single miss or a
                // different instance means a reader saw a half-made change.
                if (!host.World.Services.TryGet<DisposableService>(out var found) || !ReferenceEquals(found, stable)) return false;
                reads++;
            }
            return true;
        })).ToArray();
        for (var i = 0; i < 20_000; i++)
        {
            host.World.Services.Set(new StringBuilder());
            host.World.Services.GetOrAdd(() => new List<int>());
            host.World.Services.Remove<StringBuilder>();
            host.World.Services.Remove<List<int>>();
        }
        // Must come before the results are read, because Result waits for readers that run until
        // this signal.
        done.Cancel();
        Assert.All(readers, r => Assert.True(r.Result));
    }

    [Fact]
    public void Pause_is_reported_once_per_change()
    {
        using var host = TestWorlds.Host();
        var seen = new List<bool>();
        host.World.PauseChanged += seen.Add;
        host.World.SetPaused(true);
        host.World.SetPaused(true);
        host.World.SetPaused(false);
        // The repeated SetPaused(true) changes nothing and is not reported: three calls, two
        // events.
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void The_clock_moves_with_frames()
    {
        using var host = TestWorlds.Host();
        var start = host.World.Clock.UtcNow;
        host.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(TimeSpan.FromSeconds(3), host.World.Clock.UtcNow - start);
        Assert.Equal(3.0, host.World.Time.RealtimeSinceStartup, 6);
        Exception? nested = null;
        // Stepping the world from inside its own frame must throw. The handler records the
        // exception instead of letting it escape, and ??= keeps the first one; RunFrame below
        // triggers it.
        host.World.Updated += () => nested ??= Record.Exception(() => host.World.Step(0.01));
        host.RunFrame();
        Assert.IsType<InvalidOperationException>(nested);
    }


    [Fact]
    public void A_time_provider_of_the_stepped_clock_keeps_its_pace_from_the_real_time_and_ignores_a_changed_device_time()
    {
        using var host = TestWorlds.Host();
        // A system clock needs no adapter and gets the platform's own provider.
        Assert.Same(TimeProvider.System, HostTimeProvider.For(new SystemClock()));

        var before = DateTimeOffset.UtcNow;
        var time = HostTimeProvider.For(host.Clock);
        var start = time.GetUtcNow();
        // The provider starts at the real time, whatever date the stepped clock shows.
        Assert.InRange(start, before, DateTimeOffset.UtcNow);

        host.Advance(TimeSpan.FromMinutes(10));
        host.Clock.SetUtcNow(new DateTimeOffset(2001, 1, 1, 0, 0, 0, TimeSpan.Zero));
        // Ten minutes of stepping are 600,000 ms; the jump to 2001 adds or removes nothing, since
        // elapsed steps count and the clock's date does not.
        Assert.Equal(600_000, (time.GetUtcNow() - start).TotalMilliseconds, 3);
    }
    /// <summary>
    /// Records its disposal, which lets the registry tests tell who was disposed and who was merely
    /// dropped.
    /// </summary>
    private sealed class DisposableService : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }
}
