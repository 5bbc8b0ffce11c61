using System;
using System.Collections.Generic;
using System.Globalization;

namespace Brassholm.Engine;

/// <summary>
/// Plays property clips on its entity and the entities below it: curves drive transform axes and component fields,
/// several clips blend by weight, and timed events call named operations on the player's entity.
/// </summary>
public sealed partial class PropertyClipPlayer : AnimatedComponent
{
    // Bounds the wraps one advance walks when a very short looping clip meets a long delta.
    private const int MaxWrapsPerAdvance = 10_000;

    private readonly List<PropertyClipState> states = [];
    private readonly List<PropertyClip> clips = [];
    private readonly Dictionary<string, PropertyClipState> byName = new(StringComparer.Ordinal);
    private readonly List<(PropertyClipState State, float Fade)> queue = [];

    /// <summary>The clip played when the player starts, if any.</summary>
    public string? DefaultClip { get; set; }

    /// <summary>Whether the default clip plays at start (default true).</summary>
    public bool PlayDefaultOnStart { get; set; } = true;

    /// <summary>The states of the player's clips, in the order the clips were added.</summary>
    public IReadOnlyList<PropertyClipState> States => states;

    /// <summary>
    /// The player's clips, in the order added. Setting it replaces them all with fresh, stopped states, as a
    /// document's <c>clips</c> list and a template copy do; the queue empties and empty entries are skipped.
    /// </summary>
    public IReadOnlyList<PropertyClip> Clips
    {
        get => clips;
        set
        {
            // The new list may be this player's own: take the clips before clearing.
            var incoming = value is null ? [] : new List<PropertyClip>(value);
            states.Clear();
            clips.Clear();
            byName.Clear();
            queue.Clear();
            foreach (var clip in incoming)
            {
                if (clip is not null)
                {
                    AddClip(clip);
                }
            }
        }
    }

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in states)
            {
                if (s.Enabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Adds a clip with a fresh, stopped state; one with the same name is replaced.</summary>
    public PropertyClipState AddClip(PropertyClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        RemoveClip(clip.Name);
        var state = new PropertyClipState(this, clip);
        states.Add(state);
        clips.Add(clip);
        byName.Add(clip.Name, state);
        return state;
    }

    /// <summary>Removes a clip and its state.</summary>
    public bool RemoveClip(string name)
    {
        if (name is null || !byName.Remove(name, out var state))
        {
            return false;
        }

        states.Remove(state);
        clips.Remove(state.Clip);
        queue.RemoveAll(q => q.State == state);
        return true;
    }

    /// <summary>True if the player has a clip of that name.</summary>
    public bool Has(string name) => name is not null && byName.ContainsKey(name);

    /// <summary>The state of the named clip; an unknown name is refused and gives null.</summary>
    public PropertyClipState? this[string name]
    {
        get
        {
            if (name is not null && byName.TryGetValue(name, out var s))
            {
                return s;
            }

            RefuseUnknown(name);
            return null;
        }
    }

    /// <summary>The length of the named clip; an unknown name is refused and reads 0.</summary>
    public double LengthOf(string name) => this[name]?.Length ?? 0;

    /// <summary>True if the named clip plays.</summary>
    public bool IsPlayingClip(string name) => name is not null && byName.TryGetValue(name, out var s) && s.Enabled;

    /// <summary>
    /// Plays the named clip at weight 1 and stops every other clip. A playing clip continues; a stopped one starts at
    /// its time, except at the end it runs toward (forward at or past the length starts at 0, backward at or before 0
    /// starts at the length).
    /// </summary>
    public bool Play(string name)
    {
        if (!CheckAlive("play a clip on") || Lookup(name) is not { } target)
        {
            return false;
        }

        foreach (var s in states)
        {
            if (s != target)
            {
                s.Enabled = false;
            }
        }

        target.SetWeightSilently(1);
        Start(target);
        target.Fading = false;
        return true;
    }

    /// <summary>Fades the named clip in to weight 1 and every other playing clip out to 0, linearly over the given seconds.</summary>
    public bool CrossFade(string name, double seconds)
    {
        if (!CheckAlive("cross-fade a clip on") || Lookup(name) is not { } target)
        {
            return false;
        }

        if (!double.IsFinite(seconds) || seconds <= 0)
        {
            return Play(name);
        }

        if (!target.Enabled)
        {
            target.SetWeightSilently(0);
            Start(target);
        }

        FadeTowards(target, seconds);
        return true;
    }

    /// <summary>
    /// Queues the named clip: it starts from 0 once every playing clip has stopped or has less than
    /// <paramref name="fade"/> seconds left, fading in over that time. Looping and clamp-forever clips keep it waiting.
    /// </summary>
    public bool PlayQueued(string name, double fade = 0)
    {
        if (!CheckAlive("queue a clip on") || Lookup(name) is not { } target)
        {
            return false;
        }

        if (!double.IsFinite(fade) || fade < 0)
        {
            Refuse(string.Create(CultureInfo.InvariantCulture, $"Fade length {fade} refused for clip {name}; queued without a fade"));
            fade = 0;
        }

        queue.Add((target, (float)fade));
        return true;
    }

    /// <summary>Stops the named clip; its time and the pose stay.</summary>
    public void Stop(string name)
    {
        if (Lookup(name) is { } s)
        {
            s.Enabled = false;
        }
    }

    /// <summary>Stops every clip and empties the queue; times and pose stay.</summary>
    public void Stop()
    {
        foreach (var s in states)
        {
            s.Enabled = false;
        }

        queue.Clear();
    }

    /// <summary>Sets the named clip's time to 0 without applying a pose.</summary>
    public void Rewind(string name)
    {
        if (Lookup(name) is { } s)
        {
            s.Time = 0;
        }
    }

    /// <summary>Sets every clip's time to 0 without applying a pose.</summary>
    public void Rewind()
    {
        foreach (var s in states)
        {
            s.Time = 0;
        }
    }

    /// <summary>Applies the blended pose of the playing clips at their current times, at once and without events.</summary>
    public void Sample()
    {
        if (CheckAlive("sample"))
        {
            ApplyPose();
        }
    }

    /// <inheritdoc />
    protected internal override void OnStart()
    {
        if (PlayDefaultOnStart && !string.IsNullOrEmpty(DefaultClip) && !IsPlaying)
        {
            Play(DefaultClip);
        }
    }

    internal void Refuse(string message) => World.Log.Warning(message, entity);

    internal override void Advance(double delta)
    {
        var count = states.Count;
        for (var i = 0; i < count && i < states.Count; i++)
        {
            var s = states[i];
            if (s.Enabled)
            {
                AdvanceState(s, delta);
                if (!IsActiveAndEnabled)
                {
                    return;
                }
            }
        }

        UpdateFades(delta);
        StartQueued();
        ApplyPose();
    }

    private static void Start(PropertyClipState s)
    {
        if (s.Enabled)
        {
            return;
        }

        if (s.Speed >= 0 && s.RawTime >= s.Length)
        {
            s.RawTime = 0;
        }
        else if (s.Speed < 0 && s.RawTime <= 0)
        {
            s.RawTime = s.Length;
        }

        s.Enabled = true;
    }

    private void FadeTowards(PropertyClipState target, double seconds)
    {
        foreach (var s in states)
        {
            if (!s.Enabled)
            {
                continue;
            }

            s.Fading = true;
            s.FadeTarget = s == target ? 1 : 0;
            s.FadeRate = (float)(Math.Abs(s.FadeTarget - s.Weight) / seconds);
        }
    }

    private void UpdateFades(double delta)
    {
        foreach (var s in states)
        {
            if (!s.Enabled || !s.Fading)
            {
                continue;
            }

            var step = (float)(s.FadeRate * delta);
            var w = s.Weight;
            var reached = Math.Abs(s.FadeTarget - w) <= step;
            s.SetWeightSilently(reached ? s.FadeTarget : w + (s.FadeTarget > w ? step : -step));
            if (reached)
            {
                s.Fading = false;
                if (s.FadeTarget == 0)
                {
                    s.Enabled = false;
                }
            }
        }
    }

    private void StartQueued()
    {
        while (queue.Count > 0)
        {
            var (next, fade) = queue[0];
            foreach (var s in states)
            {
                if (s.Enabled && !(TimeLeft(s) < fade))
                {
                    return;
                }
            }

            queue.RemoveAt(0);
            next.Enabled = false;
            next.RawTime = 0;
            if (fade > 0)
            {
                next.SetWeightSilently(0);
                next.Enabled = true;
                FadeTowards(next, fade);
            }
            else
            {
                next.SetWeightSilently(1);
                next.Enabled = true;
            }
        }
    }

    /// <summary>Seconds until a playing clip stops by itself; infinite for clips that never do.</summary>
    private static double TimeLeft(PropertyClipState s)
    {
        if (s.Wrap != ClipWrap.Once || s.Speed == 0)
        {
            return double.PositiveInfinity;
        }

        return s.Speed > 0 ? (s.Length - s.RawTime) / s.Speed : s.RawTime / -s.Speed;
    }

    private void AdvanceState(PropertyClipState s, double delta)
    {
        var step = delta * s.Speed;
        if (step == 0)
        {
            return;
        }

        var length = s.Length;
        var serial = s.Serial;
        var t = s.RawTime;
        if (s.Wrap is ClipWrap.Once or ClipWrap.ClampForever || length <= 0)
        {
            var end = s.Wrap == ClipWrap.Once || length <= 0;
            var t1 = t + step;
            if (step > 0)
            {
                if (end && t1 >= length)
                {
                    if (FireForward(s, serial, t, length) && FireAt(s, serial, length))
                    {
                        Finish(s, length);
                    }

                    return;
                }

                if (FireForward(s, serial, t, t1))
                {
                    s.RawTime = t1;
                }
            }
            else
            {
                if (end && t1 <= 0)
                {
                    if (FireBackward(s, serial, 0, t) && FireAt(s, serial, 0))
                    {
                        Finish(s, 0);
                    }

                    return;
                }

                if (FireBackward(s, serial, t1, t))
                {
                    s.RawTime = t1;
                }
            }

            return;
        }

        var remaining = Math.Abs(step);
        var dir = step > 0 ? 1 : -1;
        if (s.Wrap == ClipWrap.Loop)
        {
            t %= length;
            if (t < 0)
            {
                t += length;
            }

            if (dir < 0 && t == 0)
            {
                t = length;
            }
        }
        else
        {
            dir *= s.Direction;
            t = Math.Clamp(t, 0, length);
        }

        for (var wraps = 0; wraps < MaxWrapsPerAdvance; wraps++)
        {
            var room = dir > 0 ? length - t : t;
            if (remaining < room)
            {
                var t1 = t + (dir * remaining);
                if (dir > 0 ? FireForward(s, serial, t, t1) : FireBackward(s, serial, t1, t))
                {
                    s.RawTime = t1;
                }

                return;
            }

            if (!(dir > 0 ? FireForward(s, serial, t, length) : FireBackward(s, serial, 0, t)))
            {
                return;
            }

            remaining -= room;
            if (s.Wrap == ClipWrap.Loop)
            {
                t = dir > 0 ? 0 : length;
            }
            else
            {
                t = dir > 0 ? length : 0;
                dir = -dir;
                s.Direction = -s.Direction;
            }

            s.RawTime = t;
        }
    }

    private static void Finish(PropertyClipState s, double at)
    {
        s.RawTime = at;
        s.Enabled = false;
        s.PoseDue = true;
    }

    /// <summary>Fires events with from ≤ time &lt; to; false if the state was changed by one or the player went away.</summary>
    private bool FireForward(PropertyClipState s, int serial, double from, double to)
    {
        var events = s.Clip.EventArray;
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.Time >= to)
            {
                break;
            }

            if (e.Time >= from && !Fire(s, serial, e))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Fires events with from &lt; time ≤ to, latest first.</summary>
    private bool FireBackward(PropertyClipState s, int serial, double from, double to)
    {
        var events = s.Clip.EventArray;
        for (var i = events.Length - 1; i >= 0; i--)
        {
            var e = events[i];
            if (e.Time <= from)
            {
                break;
            }

            if (e.Time <= to && !Fire(s, serial, e))
            {
                return false;
            }
        }

        return true;
    }

    private bool FireAt(PropertyClipState s, int serial, double time)
    {
        var events = s.Clip.EventArray;
        for (var i = 0; i < events.Length; i++)
        {
            if (events[i].Time == time && !Fire(s, serial, events[i]))
            {
                return false;
            }
        }

        return true;
    }

    private bool Fire(PropertyClipState s, int serial, in TimedEvent e)
    {
        NamedOperations.Call(Entity, e.Operation, e.Argument);
        return s.Serial == serial && s.Enabled && IsActiveAndEnabled;
    }

    private PropertyClipState? Lookup(string name)
    {
        if (name is not null && byName.TryGetValue(name, out var s))
        {
            return s;
        }

        RefuseUnknown(name);
        return null;
    }

    private void RefuseUnknown(string? name)
    {
        if (entity is not null)
        {
            World.Log.Warning($"{Entity.Name} has no clip named {name ?? "(null)"}; refused", Entity);
        }
    }
}
