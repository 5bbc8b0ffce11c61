using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Math = Brassholm.Framework.FastMath.Math;

namespace Brassholm.Presentation;

/// <summary>Shows the first frame of the default clip and holds it.</summary>
public class AnimationResetter : Behavior
{
    protected override void OnStart()
    {
        if (Entity.Get<PropertyClipPlayer>() is { DefaultClip: { } name } clips && clips.Play(name))
        {
            clips[name]!.Time = 0;
            clips.Sample();
            clips.Stop();
        }
    }
}

/// <summary>Plays the default clip a while after it starts.</summary>
public class DelayActivation : Behavior
{
    /// <summary>Seconds of game time before the clip plays.</summary>
    public double waitTime;

    protected override void OnStart() => StartRoutine(Delayed(), nameof(Delayed));

    private IEnumerator<Wait> Delayed()
    {
        yield return Wait.Seconds(waitTime);
        if (Entity.Get<PropertyClipPlayer>() is { DefaultClip: { } name } clips)
        {
            clips.Play(name);
        }
    }
}

/// <summary>Fires a trigger of a state machine each time its scene turns on.</summary>
public class AnimationPlayOnSceneEnter : SceneBehaviour
{
    /// <summary>The trigger fired.</summary>
    public string animationTriggerName = "";

    /// <summary>The state machine told.</summary>
    public StateMachineRunner? animator;

    /// <summary>Nothing: the scene does not switch this behaviour.</summary>
    public override void OnSceneInit()
    {
    }

    /// <summary>Fires the trigger.</summary>
    public override void OnSceneEnter()
    {
        if (animator.Exists() && animationTriggerName.Length > 0)
        {
            animator!.SetTrigger(animationTriggerName);
        }
    }

    /// <summary>Nothing: the scene does not switch this behaviour.</summary>
    public override void OnSceneExit()
    {
    }
}

/// <summary>Plays the default clip at a speed that follows the planar speed of a body.</summary>
public class AnimationSpeedController : Behavior
{
    /// <summary>The body whose speed is read.</summary>
    public PhysicsBody? targetBody;

    /// <summary>Clip speed per unit of body speed.</summary>
    public float speedFactor = 1f;

    /// <summary>The default clip's state.</summary>
    [NotSerialized]
    public PropertyClipState? localAnimationState;

    protected override void OnWake()
    {
        if (Entity.Get<PropertyClipPlayer>() is { DefaultClip: { } name } clips && clips.Play(name))
        {
            localAnimationState = clips[name];
            SetSpeed();
        }
    }

    protected override void OnFixedStep() => SetSpeed();

    private void SetSpeed()
    {
        if (localAnimationState is { } state && targetBody.Exists())
        {
            var v = targetBody!.Velocity;
            state.Speed = speedFactor * Math.Frsqrte((v.X * v.X) + (v.Y * v.Y));
        }
    }
}

/// <summary>Gives the sprite clip playing at wake a speed that follows the planar speed of a body.</summary>
public class SpriteAnimationSpeedController : Behavior
{
    /// <summary>The body whose speed is read.</summary>
    public PhysicsBody? targetBody;

    /// <summary>Clip speed per unit of body speed.</summary>
    public float speedFactor = 1f;

    /// <summary>The state of the clip playing at wake.</summary>
    [NotSerialized]
    public SpritePlayback? animationState;

    protected override void OnWake() => animationState = Entity.Get<SpritePlayer>()?.State;

    protected override void OnFixedStep()
    {
        if (animationState is { } state && targetBody.Exists())
        {
            var v = targetBody!.Velocity;
            state.Speed = speedFactor * Math.Frsqrte((v.X * v.X) + (v.Y * v.Y));
        }
    }
}

/// <summary>Holds every clip of the clip player on its object at one speed.</summary>
public class AnimationSpeedModifier : Behavior
{
    /// <summary>The speed of every clip.</summary>
    public float speedMultiplier = 1f;

    private PropertyClipPlayer? clips;

    protected override void OnWake() => clips = Entity.Get<PropertyClipPlayer>();

    protected override void OnStep()
    {
        if (!clips.Exists())
        {
            return;
        }

        var states = clips!.States;
        for (var i = 0; i < states.Count; i++)
        {
            states[i].Speed = speedMultiplier;
        }
    }
}

/// <summary>Shows the children of its object only while the parent object is drawn.</summary>
public class ActiveWhenParentRenders : Behavior
{
    /// <summary>The parent renders as of the last frame.</summary>
    [NotSerialized]
    public bool activePreviousFrame;

    private Entity? parent;
    private Drawable? localParentRenderer;

    protected override void OnWake()
    {
        parent = Entity.Parent;
        localParentRenderer = parent?.Get<Drawable>();
        activePreviousFrame = ParentRenders();
    }

    protected override void OnLateStep()
    {
        var renders = ParentRenders();
        if (renders != activePreviousFrame)
        {
            var children = Entity.Children;
            for (var i = 0; i < children.Count; i++)
            {
                children[i].SetActive(renders);
            }
        }

        activePreviousFrame = renders;
    }

    private bool ParentRenders() =>
        parent is { IsAlive: true, ActiveInHierarchy: true } && localParentRenderer is { IsAlive: true, Enabled: true };
}

/// <summary>Destroys an object once the particle system on its own object has finished.</summary>
public class ParticleEnder : Behavior
{
    /// <summary>Seconds between two checks.</summary>
    public float waitPerCheck = 1f;

    /// <summary>The object destroyed first, when set; then this one.</summary>
    public Entity? objectToDestroy;

    private ParticleSpawner? _particleSystem;

    /// <summary>One check: once the particles are done, destroys the object given, else its own.</summary>
    public void End()
    {
        if (_particleSystem is { IsAlive: true, IsRunning: true })
        {
            return;
        }

        if (objectToDestroy.Exists())
        {
            objectToDestroy!.Destroy();
        }
        else
        {
            Entity.Destroy();
        }
    }

    protected override void OnStart()
    {
        _particleSystem = Entity.Get<ParticleSpawner>();
        InvokeRepeating(nameof(End), waitPerCheck, waitPerCheck);
    }
}
