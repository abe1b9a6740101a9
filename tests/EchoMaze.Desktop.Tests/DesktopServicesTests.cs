/*
 * Checks which services an engine from DesktopHost.CreateEngine provides. Facades finds the static
 * classes with a Service property by reflection, and ServiceFacades turns their names into theory
 * cases, so a new facade in that assembly is tested without a change here. The other tests make
 * sure that the search finds known facades and that particular implementations are in place.
 */
using System.Reflection;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop.Tests;

public sealed class DesktopServicesTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test case, so each gets a folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "echomaze-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Every per-engine service the game reaches through a static <c>Service</c> property.</summary>
    public static TheoryData<string> ServiceFacades()
    {
        var data = new TheoryData<string>();
        foreach (var type in Facades())
        {
            data.Add(type.Name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ServiceFacades))]
    public void The_desktop_engine_leaves_no_service_at_a_log_only_or_in_memory_stand_in(string facade)
    {
        var engine = DesktopHost.CreateEngine(new AppFolders(Path.Combine(root, "config"), Path.Combine(root, "data")));
        // The static Service properties answer for the current engine, so this must come before
        // they are read.
        engine.MakeCurrent();

        var property = Facades().Single(t => t.Name == facade).GetProperty("Service", BindingFlags.Public | BindingFlags.Static)!;
        object service = property.GetValue(null)!;

        Assert.False(service is IHeadlessStandIn, $"{facade}.Service is still {service.GetType().Name}");
    }

    /// <summary>
    /// A facade the search missed would only mean one theory case fewer, with no failure to show
    /// it.
    /// </summary>
    [Fact]
    public void The_facades_found_include_analytics_and_the_address_opener()
    {
        Assert.Contains(nameof(Analytics), Facades().Select(t => t.Name));
        Assert.Contains(nameof(UrlOpener), Facades().Select(t => t.Name));
    }

    [Fact]
    public void Analytics_go_to_the_file_in_the_data_folder_and_pages_to_the_system_opener()
    {
        var engine = DesktopHost.CreateEngine(new AppFolders(Path.Combine(root, "config"), Path.Combine(root, "data")));
        engine.MakeCurrent();

        var analytics = Assert.IsType<JsonLinesAnalytics>(Analytics.Service);
        Assert.Equal(Path.Combine(root, "data", JsonLinesAnalytics.FileName), analytics.FilePath);
        Assert.IsType<SystemUrlOpener>(UrlOpener.Service);
        Assert.IsType<InGameReviewManager>(ReviewController.CreateManager());
    }

    /// <summary>
    /// Reflection sees a static class as both abstract and sealed. A Service property of a concrete
    /// type does not count.
    /// </summary>
    private static IEnumerable<Type> Facades() =>
        typeof(Analytics).Assembly.GetExportedTypes().Where(t =>
            t is { IsAbstract: true, IsSealed: true }
            && t.GetProperty("Service", BindingFlags.Public | BindingFlags.Static) is { PropertyType.IsInterface: true });
}
