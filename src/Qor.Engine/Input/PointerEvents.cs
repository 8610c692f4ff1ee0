using System.Numerics;

namespace Qor.Engine;

/// <summary>A component that pointer hit tests can land on.</summary>
public interface IPointerTarget
{
    bool RaycastTarget { get; }
    bool HitTest(Vector2 canvasPoint);
}

public interface IPointerDownHandler { void OnPointerDown(Vector2 position); }
public interface IPointerUpHandler { void OnPointerUp(Vector2 position); }
public interface IPointerClickHandler { void OnPointerClick(Vector2 position); }
public interface IPointerEnterHandler { void OnPointerEnter(); }
public interface IPointerExitHandler { void OnPointerExit(); }
public interface IDragHandler { void OnDrag(Vector2 position); }
public interface IScrollHandler { void OnScroll(float delta); }

/// <summary>
/// Opacity and pointer behaviour for an object and everything below it. A group that does
/// not block the pointer lets hits fall through to what lies behind; a group that is not
/// interactable switches off the controls below it.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of every group from the object up.</summary>
    public static float EffectiveAlpha(SceneObject o)
    {
        float alpha = 1;
        // Asked for every graphic of every frame: walk the lists without allocating.
        for (var p = o; p != null; p = p.Parent)
            foreach (var c in p.ComponentList) if (c is CanvasGroup { IsDestroyed: false, Enabled: true } g) alpha *= g.Alpha;
        return alpha;
    }

    public static bool AllowsInteraction(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            foreach (var c in p.ComponentList) if (c is CanvasGroup { IsDestroyed: false, Enabled: true, Interactable: false }) return false;
        return true;
    }

    public static bool AllowsRaycasts(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            foreach (var c in p.ComponentList) if (c is CanvasGroup { IsDestroyed: false, Enabled: true, BlocksRaycasts: false }) return false;
        return true;
    }
}

/// <summary>
/// Finds what the pointer is over, front to back, and sends pointer events to the handlers
/// on that object or, failing that, its nearest ancestor that has them.
/// </summary>
public sealed class PointerDispatcher
{
    private readonly App app;
    private SceneObject? pressed;
    private SceneObject? dragging;
    private SceneObject? hovered;
    private Vector2 downPosition;

    /// <summary>How far (canvas units) the pointer may move before a drag on another handler cancels the press.</summary>
    public float DragThreshold { get; set; } = 10;

    internal PointerDispatcher(App app) => this.app = app;

    // Taps asked for from inside the app (the automatic player): a press, then a release, one a frame.
    private readonly Queue<(Vector2 At, bool Held)> taps = new();

    /// <summary>
    /// Taps a canvas point as a finger would, over the next two frames: the press and the release
    /// go through hit testing, so whatever covers the point, or blocks it, gets the tap instead.
    /// </summary>
    public void Tap(Vector2 point)
    {
        taps.Enqueue((point, true));
        taps.Enqueue((point, false));
    }

    /// <summary>True while a tap asked for is still under way.</summary>
    public bool Tapping => taps.Count > 0;

    // This frame's pointer: the host's, unless a tap asked for is under way.
    internal void TakeTap(InputFrame frame, InputFrame scratch, out InputFrame used)
    {
        used = frame;
        if (!taps.TryDequeue(out var tap)) return;
        scratch.KeysHeld.Clear();
        scratch.KeysHeld.UnionWith(frame.KeysHeld);
        scratch.KeysPressed.Clear();
        scratch.KeysPressed.UnionWith(frame.KeysPressed);
        scratch.Typed = frame.Typed;
        scratch.Scroll = frame.Scroll;
        scratch.Pointer = tap.At;
        scratch.PointerHeld = tap.Held;
        used = scratch;
    }

    /// <summary>The object the pointer went down on, for controls that want to know they hold it.</summary>
    public SceneObject? Pressed => pressed;

    /// <summary>The front-most pointer target under a canvas point, or null.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        SceneObject? hit = null;
        foreach (var o in app.DrawList())
        {
            foreach (var c in o.ComponentList)
            {
                if (c is IPointerTarget t && c.Enabled && t.RaycastTarget && t.HitTest(point) && CanvasGroup.AllowsRaycasts(o) && InsideMasks(o, point))
                {
                    hit = o;
                    break;
                }
            }
        }
        return hit;
    }

    // What a mask hides (a list item scrolled out of view) must not take the pointer either.
    private static bool InsideMasks(SceneObject o, Vector2 point)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<RectMask>() is { Enabled: true } mask && !mask.ClipRect.Contains(point)) return false;
        return true;
    }

    internal void Dispatch(InputState input)
    {
        var hit = HitTest(input.PointerPosition);
        var hoverTarget = Bubble<IPointerEnterHandler>(hit) ?? Bubble<IPointerExitHandler>(hit);
        if (hoverTarget != hovered)
        {
            if (hovered != null && !hovered.IsDestroyed) foreach (var h in Handlers<IPointerExitHandler>(hovered)) h.OnPointerExit();
            hovered = hoverTarget;
            if (hovered != null) foreach (var h in Handlers<IPointerEnterHandler>(hovered)) h.OnPointerEnter();
        }
        if (input.PointerDown)
        {
            var downTarget = Bubble<IPointerDownHandler>(hit);
            if (downTarget != null) foreach (var h in Handlers<IPointerDownHandler>(downTarget)) h.OnPointerDown(input.PointerPosition);
            pressed = Bubble<IPointerClickHandler>(hit) ?? downTarget;
            dragging = Bubble<IDragHandler>(hit);
            downPosition = input.PointerPosition;
            app.Focus(hit);
        }
        else if (input.PointerHeld && dragging != null && !dragging.IsDestroyed && input.PointerDelta != Vector2.Zero)
        {
            // Dragging a list by one of its buttons scrolls the list; the button lets go without a click.
            if (pressed != null && pressed != dragging && Vector2.Distance(input.PointerPosition, downPosition) > DragThreshold)
            {
                if (Bubble<IPointerUpHandler>(pressed) is { } cancelled && !cancelled.IsDestroyed)
                    foreach (var h in Handlers<IPointerUpHandler>(cancelled)) h.OnPointerUp(input.PointerPosition);
                pressed = null;
            }
            foreach (var h in Handlers<IDragHandler>(dragging)) h.OnDrag(input.PointerPosition);
        }
        if (input.PointerUp)
        {
            var upTarget = Bubble<IPointerUpHandler>(pressed);
            if (upTarget != null) foreach (var h in Handlers<IPointerUpHandler>(upTarget)) h.OnPointerUp(input.PointerPosition);
            var clickTarget = Bubble<IPointerClickHandler>(hit);
            if (clickTarget != null && clickTarget == pressed && !clickTarget.IsDestroyed && clickTarget.ActiveInHierarchy)
                foreach (var h in Handlers<IPointerClickHandler>(clickTarget)) h.OnPointerClick(input.PointerPosition);
            pressed = null;
            dragging = null;
        }
        if (input.ScrollDelta != 0 && Bubble<IScrollHandler>(hit) is { } scrollTarget)
            foreach (var h in Handlers<IScrollHandler>(scrollTarget)) h.OnScroll(input.ScrollDelta);
    }

    // Only enabled components hear events, even when another handler on the object is enabled.
    private static T[] Handlers<T>(SceneObject o) where T : class =>
        o.GetComponents<T>().Where(h => h is not Component c || c.Enabled).ToArray();

    private static SceneObject? Bubble<T>(SceneObject? from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
            if (o.GetComponents<T>().Any(h => h is Component { Enabled: true })) return o;
        return null;
    }
}
