using System;
using System.Collections.Generic;
using System.Globalization;

namespace Brassholm.Engine;

/// <summary>The playback state of a sprite player: which clip, where in it, how fast.</summary>
public sealed class SpritePlayback
{
    private double speed = 1;

    internal SpritePlayback(SpriteClip clip, double time, bool playing)
    {
        Clip = clip;
        Restart(time, playing);
    }

    /// <summary>Makes the state as new at a time: speed 1, forward, entering its frame at the next advance if playing.</summary>
    internal void Restart(double time, bool playing)
    {
        speed = 1;
        Direction = 1;
        Time = time;
        Frame = Clip.FrameAtTime(time);
        IsPlaying = playing;
        EnterPending = playing;
    }

    /// <summary>The clip being shown.</summary>
    public SpriteClip Clip { get; internal set; }

    /// <summary>Seconds from the clip's start to the current position.</summary>
    public double Time { get; internal set; }

    /// <summary>The playback speed (1 = as authored; negative plays backward); non-finite values are ignored.</summary>
    public double Speed
    {
        get => speed;
        set
        {
            if (double.IsFinite(value))
            {
                speed = value;
            }
        }
    }

    /// <summary>The time each frame of the clip ends.</summary>
    public IReadOnlyList<double> FrameEndTimes => Clip.FrameEndTimes;

    /// <summary>The index of the frame shown in the clip (-1 for a clip without frames).</summary>
    public int Frame { get; internal set; }

    /// <summary>True until the clip is stopped or a once-clip ends.</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>+1 or -1: the ping-pong direction.</summary>
    internal int Direction { get; set; } = 1;

    internal bool EnterPending { get; set; }
}

/// <summary>
/// Plays sprite-sheet clips by name on its entity. Frame events call named operations on the entity each time a
/// frame is entered during an advance, skipped frames included.
/// </summary>
public sealed class SpritePlayer : AnimatedComponent
{
    // Bounds the work of one advance if a tiny frame duration meets a huge delta.
    private const int MaxFramesPerAdvance = 100_000;

    private readonly List<SpriteClip> clips = [];
    private readonly Dictionary<string, SpriteClip> byName = new(StringComparer.Ordinal);

    // Plays and shown frames take their states from a ring, so that playing allocates nothing once it is full; each
    // is a new object to anyone who kept one of the last few, as a fresh state would be.
    private readonly SpritePlayback?[] states = new SpritePlayback?[4];
    private int nextState;

    // Counts plays and shown frames: an advance stops when a frame event started something new.
    private long starts;

    /// <summary>The clip played when the player starts, if any.</summary>
    public string? DefaultClip { get; set; }

    /// <summary>Whether the default clip plays at start (default true).</summary>
    public bool PlayDefaultOnStart { get; set; } = true;

    /// <summary>When set, the entity is destroyed as soon as a once-clip ends.</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>The current state, or null before anything was played or shown.</summary>
    public SpritePlayback? State { get; private set; }

    /// <summary>
    /// The clips the player knows, in the order added. Setting it replaces them all, as a document's <c>clips</c>
    /// list and a template copy do; a playing state stops where it is, and empty entries are skipped.
    /// </summary>
    public IReadOnlyList<SpriteClip> Clips
    {
        get => clips;
        set
        {
            // The new list may be this player's own: take the clips before clearing.
            var incoming = value is null ? [] : new List<SpriteClip>(value);
            ClearClips();
            foreach (var clip in incoming)
            {
                if (clip is not null)
                {
                    AddClip(clip);
                }
            }
        }
    }

    /// <summary>True while a clip plays.</summary>
    public bool IsPlaying => State is { IsPlaying: true };

    /// <summary>Counts changes of the shown frame, so a renderer can tell when to refresh.</summary>
    public long FrameVersion { get; private set; }

    /// <summary>Adds a clip; one with the same name is replaced.</summary>
    public void AddClip(SpriteClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (byName.TryGetValue(clip.Name, out var old))
        {
            RemoveClip(old.Name);
        }

        byName.Add(clip.Name, clip);
        clips.Add(clip);
    }

    /// <summary>Removes a clip by name; a state playing it stops where it is.</summary>
    public bool RemoveClip(string name)
    {
        if (!byName.Remove(name, out var clip))
        {
            return false;
        }

        clips.Remove(clip);
        if (State is { } s && s.Clip == clip)
        {
            s.IsPlaying = false;
        }

        return true;
    }

    /// <summary>Removes every clip; a playing state stops where it is.</summary>
    public void ClearClips()
    {
        clips.Clear();
        byName.Clear();
        if (State is { } s)
        {
            s.IsPlaying = false;
        }
    }

    /// <summary>True if the player has a clip of that name.</summary>
    public bool Has(string name) => name is not null && byName.ContainsKey(name);

    /// <summary>The named clip, or null.</summary>
    public SpriteClip? Find(string name) => name is not null && byName.TryGetValue(name, out var c) ? c : null;

    /// <summary>The length of the named clip in seconds; an unknown name is refused and reads 0.</summary>
    public double LengthOf(string name)
    {
        if (Find(name) is { } clip)
        {
            return clip.Length;
        }

        RefuseUnknown(name);
        return 0;
    }

    /// <summary>True if the named clip is the one playing.</summary>
    public bool IsPlayingClip(string name) => State is { IsPlaying: true } s && s.Clip.Name == name;

    /// <summary>
    /// Plays the named clip from a time (clamped into the clip) with a fresh state of speed 1; the next advance enters
    /// the starting frame. An unknown name is refused and the current state stays.
    /// </summary>
    public bool Play(string name, double time = 0)
    {
        if (!CheckAlive("play a clip on"))
        {
            return false;
        }

        if (Find(name) is not { } clip)
        {
            RefuseUnknown(name);
            return false;
        }

        if (!double.IsFinite(time))
        {
            World.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Start time {time} refused for clip {name}; playing from 0"), Entity);
            time = 0;
        }

        State = Restarted(clip, Math.Clamp(time, 0, clip.Length), playing: clip.FrameCount > 0);
        FrameVersion++;
        return true;
    }

    /// <summary>
    /// Enters the starting frame of the clip just played at once, firing its events now instead of at the next advance;
    /// false when no entry waits or an event replaced or stopped the state.
    /// </summary>
    public bool EnterStartingFrame()
    {
        if (State is not { IsPlaying: true, EnterPending: true } s || !IsActiveAndEnabled)
        {
            return false;
        }

        s.EnterPending = false;
        return Enter(s, s.Frame);
    }

    /// <summary>Stops playback; the frame shown stays.</summary>
    public void Stop()
    {
        if (State is { } s)
        {
            s.IsPlaying = false;
        }
    }

    /// <summary>Shows frame <paramref name="frame"/> of the named clip without playing it or firing events.</summary>
    public bool ShowFrame(string name, int frame)
    {
        if (!CheckAlive("show a frame on"))
        {
            return false;
        }

        if (Find(name) is not { } clip)
        {
            RefuseUnknown(name);
            return false;
        }

        if (frame < 0 || frame >= clip.FrameCount)
        {
            World.Log.Warning($"Clip {name} has no frame {frame}; refused", Entity);
            return false;
        }

        State = Restarted(clip, clip.StartOf(frame), playing: false);
        FrameVersion++;
        return true;
    }

    private SpritePlayback Restarted(SpriteClip clip, double time, bool playing)
    {
        starts++;
        var state = states[nextState];
        if (state is null)
        {
            state = states[nextState] = new SpritePlayback(clip, time, playing);
        }
        else
        {
            state.Clip = clip;
            state.Restart(time, playing);
        }

        nextState = (nextState + 1) % states.Length;
        return state;
    }

    /// <summary>The sheet and sheet frame shown now; false when nothing is shown.</summary>
    public bool TryGetFrame(out SpriteSheet? sheet, out SheetFrame frame)
    {
        sheet = null;
        frame = default;
        if (State is not { Frame: >= 0 } s || s.Clip.Sheet is not { } clipSheet)
        {
            return false;
        }

        var index = s.Clip.FrameAt(s.Frame).SheetFrame;
        if (index < 0 || index >= clipSheet.Frames.Count)
        {
            return false;
        }

        sheet = clipSheet;
        frame = clipSheet.Frames[index];
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnStart()
    {
        if (PlayDefaultOnStart && !string.IsNullOrEmpty(DefaultClip) && State is null)
        {
            Play(DefaultClip);
        }
    }

    internal override void Advance(double delta)
    {
        var s = State;
        if (s is null || !s.IsPlaying)
        {
            return;
        }

        var clip = s.Clip;
        if (s.EnterPending)
        {
            s.EnterPending = false;
            if (!Enter(s, s.Frame))
            {
                return;
            }
        }

        var step = delta * s.Speed;
        if (step == 0)
        {
            return;
        }

        var sign = step > 0 ? 1 : -1;
        var remaining = Math.Abs(step);
        var count = clip.FrameCount;
        for (var guard = 0; guard < MaxFramesPerAdvance; guard++)
        {
            var dir = sign * s.Direction;
            var frame = s.Frame;
            var boundary = dir > 0 ? clip.EndOf(frame) : clip.StartOf(frame);
            var distance = Math.Max(0, dir > 0 ? boundary - s.Time : s.Time - boundary);
            if (remaining < distance)
            {
                s.Time += dir * remaining;
                return;
            }

            remaining -= distance;
            s.Time = boundary;
            var next = frame + dir;
            if (next < 0 || next >= count)
            {
                switch (clip.Wrap)
                {
                    case SpriteWrap.Once:
                        s.IsPlaying = false;
                        if (DestroyWhenDone)
                        {
                            Entity.Destroy();
                        }

                        return;
                    case SpriteWrap.Loop:
                        next = dir > 0 ? 0 : count - 1;
                        s.Time = dir > 0 ? 0 : clip.Length;
                        break;
                    default:
                        // Ping-pong turns on the end frame, so it is shown once per pass and not twice.
                        s.Direction = -s.Direction;
                        next = count == 1 ? 0 : frame - dir;
                        if (count > 1)
                        {
                            s.Time = dir > 0 ? clip.EndOf(next) : clip.StartOf(next);
                        }

                        break;
                }
            }

            if (!Enter(s, next))
            {
                return;
            }
        }
    }

    /// <summary>Makes a frame current and fires its events; false if an event replaced or stopped the state.</summary>
    private bool Enter(SpritePlayback s, int frame)
    {
        s.Frame = frame;
        FrameVersion++;
        var events = s.Clip.FrameAt(frame).Events;
        var started = starts;
        for (var i = 0; i < events.Length; i++)
        {
            NamedOperations.Call(Entity, events[i].Operation, events[i].Argument);
            if (starts != started || State != s || !s.IsPlaying || !IsActiveAndEnabled)
            {
                return false;
            }
        }

        return true;
    }

    private void RefuseUnknown(string? name) =>
        World.Log.Warning($"{Entity.Name} has no sprite clip named {name ?? "(null)"}; refused", Entity);
}
