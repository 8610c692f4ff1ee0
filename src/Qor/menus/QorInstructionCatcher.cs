using System.Numerics;
using Qor.Engine;

namespace Qor.Menus;

/// <summary>
/// In the instruction mode, a pane over the whole chooser that takes every tap, so that a
/// tapped element only explains itself and nothing behind a dialog or a panel is reached. The
/// question mark (to leave the mode) and the instruction panel itself stay in reach.
/// </summary>
public sealed class QorInstructionCatcher : Component, IPointerTarget, IPointerDownHandler
{
    /// <summary>The objects whose rectangles a tap still reaches.</summary>
    public List<SceneObject> passThrough = new();

    public bool RaycastTarget { get; set; } = true;

    public bool HitTest(Vector2 canvasPoint) => !PassesThrough(canvasPoint);

    /// <summary>True when a tap at the point goes to the control there rather than to the pane.</summary>
    public bool PassesThrough(Vector2 point) => passThrough.Any(o => o.ActiveInHierarchy && o.Transform.WorldRect.Contains(point));

    // Taking the press is the point: the controls behind never hear it.
    public void OnPointerDown(Vector2 position) { }

    /// <summary>The front-most object under the point that the pane covers: what the child meant.</summary>
    public SceneObject? Under(Vector2 point)
    {
        RaycastTarget = false;
        try { return App.Pointer.HitTest(point); }
        finally { RaycastTarget = true; }
    }
}
