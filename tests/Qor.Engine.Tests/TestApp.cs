/*
 * Gives each test its own HeadlessHost and a HeadlessDriver to step it, over a uniquely named
 * temporary folder, so tests do not share files.
 */
using Qor.Engine;
using Qor.Engine.Testing;

namespace Qor.Engine.Tests;

/// <summary>A headless app over a temporary resource root and data folder, removed afterwards.</summary>
public sealed class TestApp : IDisposable
{
    public TestApp(Action<App>? setup = null, IPlatform? platform = null)
    {
        Root = Directory.CreateTempSubdirectory("qor-engine-test-").FullName;
        Directory.CreateDirectory(ResourceRoot);
        Host = new HeadlessHost(new AppOptions { ResourceRoot = ResourceRoot, DataFolder = DataFolder }, platform);
        Driver = new HeadlessDriver(Host);
        // Log is static, so this silences console output for the whole process.
        Log.ToConsole = false;
        // Runs after the host is built, because App comes from it.
        setup?.Invoke(App);
    }

    public string Root { get; }
    public string ResourceRoot => Path.Combine(Root, "assets");
    public string DataFolder => Path.Combine(Root, "data");
    public HeadlessHost Host { get; }
    public HeadlessDriver Driver { get; }
    public App App => Host.App;

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it at once.</summary>
    public Scene Load(string name, Action<Scene> build)
    {
        App.Scenes.Register(name, build);
        return App.Scenes.LoadNow(name);
    }

    public string WriteResource(string relativePath, string content)
    {
        var path = Path.Combine(ResourceRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    public void Dispose()
    {
        // The host goes first, so that it is finished with the folder before the deletion. An
        // IOException there only leaves the folder behind and does not fail the test.
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
