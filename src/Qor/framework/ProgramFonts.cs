using Qor.Engine;
using Qor.Engine.UI;

namespace Qor.Framework;

/// <summary>The interface's fonts, shipped in the resource root so text never depends on the system's fonts.</summary>
public static class ProgramFonts
{
    public const string Regular = "Fonts/Andika-Regular";
    public const string Bold = "Fonts/Andika-Bold";

    /// <summary>Makes them the default of every label; a missing file leaves the renderer's fallback.</summary>
    public static void Apply(App app)
    {
        app.Theme.DefaultFont = app.Resources.LoadFont(Regular);
        app.Theme.DefaultBoldFont = app.Resources.LoadFont(Bold);
    }
}
