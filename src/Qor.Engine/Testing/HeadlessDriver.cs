using System.Numerics;
using Qor.Engine.UI;

namespace Qor.Engine.Testing;

/// <summary>
/// Drives a headless app the way a person would: steps frames or seconds, finds objects,
/// moves the pointer, clicks, presses keys and types. Every action goes through the same
/// input path as the window, so a covered or disabled control ignores a click here too.
/// </summary>
public sealed class HeadlessDriver
{
    public HeadlessDriver(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public App App => Host.App;
    public double Time => App.Clock.Time;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of host time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var until = App.Clock.Time + seconds - 1e-7;
        while (App.Clock.Time < until && !App.QuitRequested) Host.Step();
    }

    /// <summary>Steps until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 30 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (App.QuitRequested) return condition();
            Host.Step();
        }
        return condition();
    }

    public SceneObject? Find(string name) => App.Find(name);

    /// <summary>Finds by a path of names from a root ("Canvas/Panel/Ok") in any loaded scene.</summary>
    public SceneObject? FindPath(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var scene in App.Scenes.DrawOrder())
            foreach (var root in scene.Roots)
                if (root.Name == parts[0])
                {
                    var found = parts.Length == 1 ? root : root.Find(parts[1]);
                    if (found != null) return found;
                }
        return null;
    }

    public SceneObject Get(string name) => Find(name) ?? throw new InvalidOperationException($"No active object named '{name}'.");

    public T? FindComponent<T>() where T : class => App.FindObjectOfType<T>();
    public IEnumerable<T> FindComponents<T>() where T : class => App.FindObjectsOfType<T>();

    public void MoveTo(Vector2 point)
    {
        Host.NextInput.Pointer = point;
        Host.Step();
    }

    public void MoveTo(SceneObject target) => MoveTo(target.Transform.WorldRect.Center);

    /// <summary>Presses and releases the pointer at a canvas point (two frames).</summary>
    public void ClickAt(Vector2 point)
    {
        PressAt(point);
        Release();
    }

    /// <summary>Puts the pointer down at a canvas point (one frame); it stays down, while frames step, until <see cref="Release"/>.</summary>
    public void PressAt(Vector2 point)
    {
        Host.NextInput.Pointer = point;
        Host.NextInput.PointerHeld = true;
        Host.Step();
    }

    /// <summary>Puts the pointer down on the centre of an object; whatever is in front of it gets the press instead.</summary>
    public void Press(SceneObject target) => PressAt(target.Transform.WorldRect.Center);

    /// <summary>Lets the pointer go where it is (one frame).</summary>
    public void Release()
    {
        Host.NextInput.PointerHeld = false;
        Host.Step();
    }

    /// <summary>Clicks the centre of an object. Whatever is in front of it gets the click instead.</summary>
    public void Click(SceneObject target) => ClickAt(target.Transform.WorldRect.Center);

    public void Click(string name) => Click(Get(name));

    /// <summary>Drags the pointer from one point to another over a few frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 5)
    {
        Host.NextInput.Pointer = from;
        Host.NextInput.PointerHeld = true;
        Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            Host.NextInput.Pointer = Vector2.Lerp(from, to, i / (float)frames);
            Host.Step();
        }
        Host.NextInput.PointerHeld = false;
        Host.Step();
    }

    /// <summary>Clicks the centre of a component's object (a button, a toggle).</summary>
    public void Click(Component target) => Click(target.Owner);

    /// <summary>
    /// Moves a slider the way a person does: presses on its handle (or the current value's
    /// point) and drags to the point of the wanted value.
    /// </summary>
    public void MoveSlider(Slider slider, float value, int frames = 5)
    {
        var from = slider.Handle is { } handle ? handle.Transform.WorldRect.Center : slider.PointFor(slider.Value);
        var track = slider.TrackRect;
        // A point on the very edge lies outside the rectangle; start just inside it.
        from = Vector2.Clamp(from, track.Min, track.Min + track.Size - new Vector2(0.5f));
        Drag(from, slider.PointFor(value), frames);
    }

    /// <summary>Opens a dropdown with a click and clicks the option at the index in its list.</summary>
    public void ChooseOption(Dropdown dropdown, int index)
    {
        if (!dropdown.IsExpanded) Click(dropdown);
        var item = dropdown.List?.FindDeep($"Item {index}: {dropdown.Options[index]}")
            ?? throw new InvalidOperationException($"{dropdown.Name} has no open option {index}.");
        var viewport = dropdown.List.GetComponentInChildren<ScrollView>()!.Viewport!;
        // Wheel the option into view first, as a person would.
        for (int i = 0; i < 100; i++)
        {
            var view = viewport.Transform.WorldRect;
            var at = item.Transform.WorldRect;
            if (at.Y >= view.Y - 0.5f && at.Bottom <= view.Bottom + 0.5f) break;
            Scroll(viewport, at.Y < view.Y ? 1 : -1);
        }
        Click(item);
    }

    public void PressKey(Key key)
    {
        Host.NextInput.KeysPressed.Add(key);
        Host.Step();
    }

    /// <summary>Clicks the object to focus it, then types the text and a frame to take it in.</summary>
    public void Type(SceneObject input, string text)
    {
        Click(input);
        Host.NextInput.Typed = text;
        Host.Step();
    }

    public void Scroll(SceneObject target, float delta)
    {
        Host.NextInput.Pointer = target.Transform.WorldRect.Center;
        Host.NextInput.Scroll = delta;
        Host.Step();
    }
}
