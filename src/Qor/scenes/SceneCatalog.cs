using Qor.Engine;

namespace Qor.Scenes;

/// <summary>Every scene of the program, registered by name; the executable starts at <see cref="FirstScene"/>.</summary>
public static class SceneCatalog
{
    public const string FirstScene = DemoScene.Name;

    public static void RegisterAll(App app)
    {
        app.Scenes.Register(DemoScene.Name, DemoScene.Build);
        app.Scenes.Register(UiGalleryScene.Name, UiGalleryScene.Build);
    }
}
