using System.Reflection;
using System.Runtime.Loader;
using Sdk.Notifications;
using Sdk.Tests.Support;

namespace Sdk.Tests.Notifications;

/// <summary>
/// The bus library costs the game's process its code and types from the start, and most runs post nothing:
/// it is loaded by the first post. Checked on a copy of the services' assembly in a context of its own, which
/// sees every assembly that copy asks for (this test process has the library loaded by other tests).
/// </summary>
public sealed class FreedesktopNotifierLoadingTests
{
    private const string BusLibrary = "Tmds.DBus.Protocol";

    private sealed class WatchingContext() : AssemblyLoadContext("notifier-loading", isCollectible: true)
    {
        private readonly string _folder = Path.GetDirectoryName(typeof(FreedesktopNotifier).Assembly.Location)!;

        public List<string> Asked { get; } = new();

        protected override Assembly? Load(AssemblyName name)
        {
            lock (Asked) Asked.Add(name.Name!);
            // The bus library in here too, so that each load of it is seen; everything else is shared with the test.
            return name.Name == BusLibrary ? LoadFromAssemblyPath(Path.Combine(_folder, BusLibrary + ".dll")) : null;
        }
    }

    [Fact]
    public async Task The_bus_library_is_loaded_by_the_first_post_not_by_the_notifier()
    {
        var context = new WatchingContext();
        try
        {
            var sdk = context.LoadFromAssemblyPath(typeof(FreedesktopNotifier).Assembly.Location);
            var type = sdk.GetType(typeof(FreedesktopNotifier).FullName!, throwOnError: true)!;
            var log = new MemoryLog();

            // The session's own bus (the address looked up later) and a given one.
            var session = Activator.CreateInstance(type, "推理パズル", log, null)!;
            var given = Activator.CreateInstance(type, "推理パズル", log, "unix:path=/nonexistent/bus")!;
            Assert.DoesNotContain(BusLibrary, context.Asked);

            type.GetMethod(nameof(FreedesktopNotifier.Post))!.Invoke(given, ["Come Back!!", "新しい事件"]);
            var last = (Task<bool>)type.GetProperty(nameof(FreedesktopNotifier.Last))!.GetValue(given)!;
            Assert.False(await last.WaitAsync(TimeSpan.FromSeconds(10)));
            Assert.Contains(BusLibrary, context.Asked);
            Assert.True(log.Has("shown in the window only"));
            GC.KeepAlive(session);
        }
        finally
        {
            context.Unload();
        }
    }
}
