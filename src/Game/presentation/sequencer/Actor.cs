using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>One entry of an actor manager's timeline: what to do to which object, when and for how long.</summary>
public sealed class Actor
{
    /// <summary>The target object; when unset, <see cref="actorHint"/> finds it.</summary>
    public Entity? actor;

    /// <summary>The name or path the target is found by when <see cref="actor"/> is unset.</summary>
    public string actorHint = string.Empty;

    /// <summary>The action.</summary>
    public ActorAnimType type;

    /// <summary>The clip name of the two animation actions.</summary>
    public string name = string.Empty;

    /// <summary>Seconds from the start of the timeline until the action.</summary>
    public float delay;

    /// <summary>Seconds from play to stop for the animation actions (0 or less: never stopped); a fade's duration.</summary>
    public float length;

    /// <summary>The actions of an entry.</summary>
    public enum ActorAnimType
    {
        /// <summary>Plays a clip on the object's sprite-sheet player and stops it after the length.</summary>
        SpriteAnimation = 0,

        /// <summary>Plays a clip on the object's clip player and stops its clips after the length.</summary>
        ClipAnimation = 1,

        /// <summary>Activates the object.</summary>
        EnableObject = 2,

        /// <summary>Deactivates the object.</summary>
        DisableObject = 3,

        /// <summary>Flips the object's own active flag.</summary>
        ToggleObject = 4,

        /// <summary>Fades the object's material alpha from 0 to 1 over the length.</summary>
        FadeInn = 5,

        /// <summary>Fades the object's material alpha from 1 to 0 over the length.</summary>
        FadeOut = 6,

        /// <summary>Fires every push-button receiver on the object.</summary>
        PushButton = 7,
    }
}

/// <summary>Marks the object that holds a set piece's actor managers; no data, no behaviour.</summary>
public sealed class ActorManagerParent : Behavior
{
}
