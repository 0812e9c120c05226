/*
 * Checks that engines living side by side keep their services and settings apart, that
 * ServiceTable disposes what it owns, and that EngineContext.Current stays right when scopes and
 * engines end out of order. The static Settings calls act on the current engine, so the tests
 * choose one with MakeCurrent first. Small disposable types write their names to a list, which
 * shows what was disposed and in which order.
 */
using BrickVolley.Engine.Hosting;
using BrickVolley.Engine.Storage;

namespace BrickVolley.Engine.Tests.Hosting;

public sealed class ServiceTableTests
{
    [Fact]
    public void Hosts_side_by_side_keep_their_own_services_and_settings()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        first.Context.Services.Set(new Marker("first"));

        using (first.Context.MakeCurrent())
        {
            Settings.SetInt("best", 1);
        }

        using (second.Context.MakeCurrent())
        {
            Assert.Null(second.Context.Services.Get<Marker>());
            Assert.False(Settings.HasKey("best"));
            Settings.SetInt("best", 2);
        }

        Assert.Equal("first", first.Context.Services.Get<Marker>()!.Name);
        // Read through each context directly, so neither engine has to be current here.
        Assert.Equal((1, 2), (first.Context.Settings.GetInt("best"), second.Context.Settings.GetInt("best")));
    }

    [Fact]
    public void Get_or_create_makes_one_service_and_the_table_disposes_what_it_owns_last_first()
    {
        var disposed = new List<string>();
        var table = new ServiceTable();
        // A service made by GetOrCreate belongs to the table. The second call returns the same
        // object, so its factory's "again" never reaches the list.
        var made = table.GetOrCreate(() => new Disposable("made", disposed));
        Assert.Same(made, table.GetOrCreate(() => new Disposable("again", disposed)));
        table.Set(new Owned("owned", disposed), owned: true);
        // Set without the owned flag leaves disposal to the caller, so "borrowed" is missing from
        // the list although the table forgets it. "owned" was added after "made" and is disposed
        // before it.
        table.Set(new Borrowed("borrowed", disposed));

        table.Dispose();

        Assert.Equal(["owned", "made"], disposed);
        Assert.Null(table.Get<Disposable>());
        Assert.Null(table.Get<Borrowed>());
    }

    [Fact]
    public void A_scope_restores_only_where_its_engine_is_current()
    {
        using var host = new HeadlessHost();
        using var other = new HeadlessHost();
        // Held without a using so that it can be ended by hand inside the inner scope, out of the
        // usual order.
        var scope = host.Context.MakeCurrent();
        using (other.Context.MakeCurrent())
        {
            // Ending the outer scope while another engine is current leaves that one in place.
            scope.Dispose();
            Assert.Same(other.Context, EngineContext.Current);
        }
    }

    [Fact]
    public void A_disposed_engine_is_no_longer_current_even_where_its_scope_was_never_ended()
    {
        // A fresh thread, as when an async test ends elsewhere and the host's scope is never closed here.
        EngineContext? before = null;
        EngineContext? after = null;
        Exception? read = null;
        var thread = new Thread(() =>
        {
            var host = new HeadlessHost();
            before = EngineContext.Current;
            host.Context.Dispose();
            after = EngineContext.Current;
            // Record.Exception keeps the expected exception inside the thread; unhandled there, it
            // would bring down the test process.
            read = Record.Exception(() => Settings.GetInt("best"));
        });
        thread.Start();
        // Join makes sure the thread has written all three variables before they are checked.
        thread.Join();

        Assert.NotNull(before);
        Assert.Null(after);
        Assert.IsType<InvalidOperationException>(read);
    }

    private sealed record Marker(string Name);

    private class Disposable(string name, List<string> log) : IDisposable
    {
        public void Dispose() => log.Add(name);
    }

    /// <summary>
    /// Owned and Borrowed are separate types because the table looks services up by type; the test
    /// needs three entries that do not replace each other.
    /// </summary>
    private sealed class Owned(string name, List<string> log) : Disposable(name, log);

    private sealed class Borrowed(string name, List<string> log) : Disposable(name, log);
}
