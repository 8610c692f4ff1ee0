/*
 * Sets up a headless app on folders of its own, so tests can write clips and data without touching
 * each other. The constructor makes the folders, then the host over them, then the driver that
 * steps it. Tests usually load a scene and write clips before they act, and Dispose stops the host
 * and clears the temporary root.
 */
using Qor.Engine;
using Qor.Engine.Testing;

namespace Qor.Tests;

/// <summary>A headless app over a temporary resource root and data folder, removed afterwards.</summary>
public sealed class PlayTestApp : IDisposable
{
    /// <summary>
    /// A folder passed in is created when missing but lies outside Root, so Dispose leaves it; two
    /// apps can share one that way, one after the other.
    /// </summary>
    public PlayTestApp(string? resourceRoot = null, string? dataFolder = null)
    {
        Root = Directory.CreateTempSubdirectory("qor-play-").FullName;
        ResourceRoot = resourceRoot ?? Path.Combine(Root, "assets");
        DataFolder = dataFolder ?? Path.Combine(Root, "data");
        Directory.CreateDirectory(ResourceRoot);
        Directory.CreateDirectory(DataFolder);
        Log.ToConsole = false;
        Host = new HeadlessHost(new AppOptions { ResourceRoot = ResourceRoot, DataFolder = DataFolder });
        Driver = new HeadlessDriver(Host);
    }

    public string Root { get; }
    public string ResourceRoot { get; }
    public string DataFolder { get; }
    public HeadlessHost Host { get; }
    public HeadlessDriver Driver { get; }
    public App App => Host.App;

    /// <summary>Registers an empty scene and loads it, so objects made afterwards belong to it.</summary>
    public Scene LoadEmpty(string name = "Test")
    {
        App.Scenes.Register(name, _ => { });
        return App.Scenes.LoadNow(name);
    }

    /// <summary>
    /// The path is relative to the resource root and has no extension; subfolders in it are made as
    /// needed.
    /// </summary>
    public string WriteClip(string resourcePath, double seconds)
    {
        var path = Path.Combine(ResourceRoot, resourcePath + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        TestWav.Write(path, seconds);
        return path;
    }

    public void Dispose()
    {
        // The host goes first, so that files it holds are released before the folder is deleted.
        // If one is still in use, the folder stays behind and the test does not fail over it.
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
