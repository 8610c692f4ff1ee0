namespace Qor.Engine.Animation;

/// <summary>
/// A named animation: tweens on objects below the animated one and callbacks at times, with
/// a known length in seconds. Built in code:
/// <code>new AnimationClip("SlideIn") { Tweens = { new PositionTween { Path = "Panel", From = a, To = b, Seconds = 0.5f } } }</code>
/// </summary>
public sealed class AnimationClip
{
    private float? length;

    public AnimationClip(string name) => Name = name;

    public string Name { get; }

    /// <summary>When set, playback starts over at the end instead of holding the last values.</summary>
    public bool Loop { get; set; }

    public List<ClipTween> Tweens { get; } = new();
    public List<AnimationEvent> Events { get; } = new();

    /// <summary>Seconds: the end of the last tween or event, unless set (for a clip that holds still a while).</summary>
    public float Length
    {
        get
        {
            if (length is { } fixedLength) return fixedLength;
            float end = 0;
            foreach (var t in Tweens) end = MathF.Max(end, t.End);
            foreach (var e in Events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => length = Math.Max(0, value);
    }

    public AnimationClip Add(ClipTween tween) { Tweens.Add(tween); return this; }

    public AnimationClip AddEvent(float time, Action callback) { Events.Add(new AnimationEvent(time, callback)); return this; }

    /// <summary>The clip time for a play time: wrapped when looping, else held at the end.</summary>
    public float ClipTime(double playTime)
    {
        var len = Length;
        if (playTime <= 0 || len <= 0) return 0;
        if (!Loop) return (float)Math.Min(playTime, len);
        return (float)(playTime % len);
    }

    /// <summary>Sets every target below <paramref name="root"/> to its value at <paramref name="time"/> seconds into the clip.</summary>
    public void Sample(SceneObject root, float time)
    {
        for (int i = 0; i < Tweens.Count; i++)
        {
            var tween = Tweens[i];
            if (!Acts(i, time)) continue;
            var target = tween.Path.Length == 0 ? root : root.Find(tween.Path);
            if (target != null && !target.IsDestroyed) tween.Sample(target, time);
        }
    }

    // The tween that acts on its channel: the one that started last by then (the later one on a
    // tie), or the first one when none has started yet.
    private bool Acts(int index, float time)
    {
        var tween = Tweens[index];
        bool started = tween.Start <= time;
        for (int j = 0; j < Tweens.Count; j++)
        {
            if (j == index) continue;
            var other = Tweens[j];
            if (other.Path != tween.Path || other.Channel != tween.Channel) continue;
            bool otherStarted = other.Start <= time;
            if (started)
            {
                if (otherStarted && (other.Start > tween.Start || (other.Start == tween.Start && j > index))) return false;
            }
            else if (otherStarted || other.Start < tween.Start || (other.Start == tween.Start && j < index)) return false;
        }
        return true;
    }

    /// <summary>
    /// Runs the callbacks whose time lies in (<paramref name="from"/>, <paramref name="to"/>] of
    /// play time, each loop over again when looping. Stops early when <paramref name="stillValid"/> turns false.
    /// </summary>
    internal void FireEvents(double from, double to, Func<bool> stillValid)
    {
        if (Events.Count == 0 || to <= from) return;
        var len = Length;
        var ordered = Events.OrderBy(e => e.Time).ToList();
        if (!Loop || len <= 0)
        {
            foreach (var e in ordered)
                if (e.Time > from && e.Time <= to)
                {
                    e.Callback();
                    if (!stillValid()) return;
                }
            return;
        }
        for (long cycle = Math.Max(0, (long)Math.Floor(from / len) - 1); cycle * len <= to; cycle++)
            foreach (var e in ordered)
            {
                double at = cycle * len + e.Time;
                if (at > from && at <= to)
                {
                    e.Callback();
                    if (!stillValid()) return;
                }
            }
    }
}
