using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Presentation;

/// <summary>Keeps a beam body between its own object and an end point, re-aimed and re-centred every 0.05 s.</summary>
public class StretchyBeam : Behavior
{
    /// <summary>Seconds between two updates.</summary>
    public const double Interval = 0.05;

    /// <summary>Where the beam ends.</summary>
    public Entity? endPoint;

    /// <summary>The beam's body.</summary>
    public Entity? mainBody;

    /// <summary>Degrees added to the aim.</summary>
    public float zOffset;

    /// <summary>Where the beam starts: this object.</summary>
    [NotSerialized]
    public Entity? startPoint;

    /// <summary>The angle of the direction from start to end, counter-clockwise from x, in degrees 0 to 360.</summary>
    public float GetZTargetAngle()
    {
        var start = startPoint?.Position ?? Entity.Position;
        var end = endPoint?.Position ?? start;
        var d = new Vector2(end.X - start.X, end.Y - start.Y);
        if (d != Vector2.Zero)
        {
            d = Vector2.Normalize(d);
        }

        var a = MathF.Acos(Math.Clamp(d.X, -1f, 1f)) * 57.29578f;
        return end.Y - start.Y >= 0 ? a : 360 - a;
    }

    /// <summary>Aims and centres the body, waits, and does it again: one routine that loops, so no step makes a new one.</summary>
    public IEnumerator<Wait> UpdateStretchyBeam()
    {
        while (true)
        {
            if (mainBody.Exists() && endPoint.Exists())
            {
                mainBody!.EulerAngles = mainBody.EulerAngles with { Z = zOffset + GetZTargetAngle() };
                var start = startPoint!.Position;
                mainBody.Position = start + ((endPoint!.Position - start) / 2);
            }

            yield return Wait.Seconds(Interval);
        }
    }

    protected override void OnWake()
    {
        startPoint = Entity;
        StartRoutine(UpdateStretchyBeam(), nameof(UpdateStretchyBeam));
    }
}

/// <summary>Puts a copy of an effect where the player, or an object of a given name, enters its box.</summary>
public class SpriteAtEntry : Behavior
{
    /// <summary>The effect copied.</summary>
    public Entity? particleToPlayAtEntryPoint;

    /// <summary>Seconds a copy lives.</summary>
    public float lengthOfParticleAnimation = 5f;

    /// <summary>An object of this name fires the effect too.</summary>
    public string nameToTriggerBy = "None";

    /// <summary>Only the name fires the effect, not the player.</summary>
    public bool triggerOnlyByName;

    /// <summary>The box on this object.</summary>
    [NotSerialized]
    public BoxShape? boxCollider;

    /// <summary>Waits the effect's length and destroys the copy.</summary>
    public IEnumerator<Wait> WaitAndDestroy(Entity copy)
    {
        yield return Wait.Seconds(lengthOfParticleAnimation);
        copy.Destroy();
    }

    protected override void OnWake()
    {
        boxCollider = Entity.Get<BoxShape>();
        if (boxCollider is null)
        {
            World.Log.Error(Entity.Path + ": a sprite at entry needs a box on its object", Entity);
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        var other = report.OtherEntity;
        var byPlayer = !triggerOnlyByName && other.Get<Player>() is not null;
        var byName = nameToTriggerBy.Length > 0 && other.Name == nameToTriggerBy;
        if (!(byPlayer || byName) || boxCollider is null || !particleToPlayAtEntryPoint.Exists())
        {
            return;
        }

        var (min, max) = CameraBoxes.WorldBounds(Entity, boxCollider);
        var at = other.Position;
        var p = new Vector3(Math.Clamp(at.X, min.X, max.X), Math.Clamp(at.Y, min.Y, max.Y), Entity.Position.Z);
        if (World.Instantiate(particleToPlayAtEntryPoint!, p, Entity.Rotation) is { } copy)
        {
            // The copy times its own end, so it goes even when this object goes first.
            copy.Add<TimedDestruction>().Begin(lengthOfParticleAnimation);
        }
    }
}

/// <summary>Destroys its object a set time after it is told to begin.</summary>
public sealed class TimedDestruction : Behavior
{
    /// <summary>Destroys the object after <paramref name="seconds"/> of game time.</summary>
    public void Begin(float seconds) => StartRoutine(After(seconds), nameof(After));

    private IEnumerator<Wait> After(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Entity.Destroy();
    }
}

/// <summary>Turns its object about its own axes at a set speed every frame.</summary>
public class RotateObject : Behavior
{
    /// <summary>Degrees per second about x.</summary>
    public float xspeed;

    /// <summary>Degrees per second about y.</summary>
    public float yspeed;

    /// <summary>Degrees per second about z.</summary>
    public float zspeed = 5f;

    /// <summary>Turns an object about its own axes by Euler degrees.</summary>
    public static void Turn(Entity e, Vector3 degrees) => e.LocalRotation *= EulerMath.FromEuler(degrees);

    protected override void OnStep() => Turn(Entity, new Vector3(xspeed, yspeed, zspeed) * (float)World.Clock.DeltaTime);
}

/// <summary>Turns its object like <see cref="RotateObject"/>, or with <see cref="isPhysics"/> its body in physics steps.</summary>
public class RotateObjectSpinner : Behavior
{
    /// <summary>Degrees per second about x.</summary>
    public float xspeed;

    /// <summary>Degrees per second about y.</summary>
    public float yspeed;

    /// <summary>Degrees per second about z.</summary>
    public float zspeed = 5f;

    /// <summary>Turn the body through the physics engine, in physics steps.</summary>
    public bool isPhysics;

    /// <summary>The body on this object.</summary>
    [NotSerialized]
    public PhysicsBody? localRigi;

    protected override void OnWake()
    {
        localRigi = Entity.Get<PhysicsBody>();
        if (isPhysics && localRigi is null)
        {
            World.Log.Error(Entity.Path + ": a physics spinner needs a body on its object", Entity);
        }
    }

    protected override void OnStep()
    {
        if (!isPhysics)
        {
            RotateObject.Turn(Entity, new Vector3(xspeed, yspeed, zspeed) * (float)World.Clock.DeltaTime);
        }
    }

    protected override void OnFixedStep()
    {
        if (!isPhysics || !localRigi.Exists())
        {
            return;
        }

        // The plane's physics turns bodies about z only.
        var target = Entity.Rotation * EulerMath.FromEuler(new Vector3(xspeed, yspeed, zspeed) * (float)World.Clock.FixedStep);
        localRigi!.MoveAngle(EulerMath.ToEuler(target).Z * (MathF.PI / 180f));
    }
}

/// <summary>Holds its object's rotation at what it was at start.</summary>
public class NoRotation : Behavior
{
    /// <summary>The angles recorded at start.</summary>
    [NotSerialized]
    public Vector3 rot;

    /// <summary>This object.</summary>
    public Entity localTrans => Entity;

    protected override void OnStart() => rot = Entity.EulerAngles;

    protected override void OnStep()
    {
        if (Entity.EulerAngles != rot)
        {
            Entity.EulerAngles = rot;
        }
    }
}

/// <summary>Holds its object's world angle about the depth axis at 0.</summary>
public class Antirotation : Behavior
{
    /// <summary>This object.</summary>
    public Entity localTransform => Entity;

    protected override void OnStep() => Entity.EulerAngles = Entity.EulerAngles with { Z = 0 };
}

/// <summary>Makes the camera on its object sort transparent objects by depth along its view.</summary>
public class Perspective2DSortMode : Behavior
{
    protected override void OnWake()
    {
        if (Entity.Get<Camera>() is { } camera)
        {
            camera.TransparencySortMode = TransparencySortMode.Orthographic;
        }
    }
}

/// <summary>Shifts the render queue of its object's own material.</summary>
public class RenderQueueDelta : Behavior
{
    /// <summary>Added to the render queue.</summary>
    public int delta;

    private Material? material;

    protected override void OnWake()
    {
        if (delta != 0 && Entity.Get<Drawable>() is { } renderer)
        {
            material = renderer.Material;
            material.RenderQueue += delta;
        }
    }

    protected override void OnDestroy() => material?.Destroy();
}

/// <summary>Tiles its object's texture by its whole-number local scale times a multiplier.</summary>
public class AutomaticTextureScaler : Behavior
{
    /// <summary>Texture repeats per unit of scale.</summary>
    public float scaleMultiplier;

    private Drawable? renderer;

    protected override void OnWake()
    {
        renderer = Entity.Get<Drawable>();
        if (!World.Platform.IsPlaying && renderer?.SharedMaterial is { } shared)
        {
            renderer.SharedMaterial = new Material(shared);
        }
    }

    // The renderer's own material: writing the shared one would retile every object that uses it.
    protected override void OnStep()
    {
        if (!renderer.Exists())
        {
            return;
        }

        var s = Entity.LocalScale;
        var sx = MathF.Round(s.X, System.MidpointRounding.ToEven);
        var sy = MathF.Round(s.Y, System.MidpointRounding.ToEven);
        renderer!.Material.SetTextureScale(Material.MainTextureProperty, new Vector2(sx * scaleMultiplier, sy * scaleMultiplier));
    }
}

/// <summary>Queues the decor doll's run, jump, run, punch and endless run.</summary>
public class Quorldoll : Behavior
{
    protected override void OnStart()
    {
        if (Entity.Get<PropertyClipPlayer>() is not { } clips)
        {
            return;
        }

        for (var i = 0; i < 10; i++)
        {
            clips.PlayQueued("quorldoll_run");
        }

        clips.PlayQueued("quorldoll_jump");
        for (var i = 0; i < 15; i++)
        {
            clips.PlayQueued("quorldoll_run");
        }

        clips.PlayQueued("quorldoll_punch");
        clips.PlayQueued("quorldoll_run_looping");
    }
}

/// <summary>A child and the parent it had, so that it can be put back.</summary>
public sealed class OldChildPosition
{
    /// <summary>The child.</summary>
    public Entity? child;

    /// <summary>Its parent before; nothing for a root.</summary>
    public Entity? oldParent;

    /// <summary>An empty record, as a document starts it.</summary>
    public OldChildPosition()
    {
    }

    /// <summary>The child and the parent it has now.</summary>
    public OldChildPosition(Entity child, Entity? oldParent)
    {
        this.child = child;
        this.oldParent = oldParent;
    }

    /// <summary>Puts the child back under its old parent, keeping its world placement; nothing when either is gone.</summary>
    public void Restore()
    {
        if (child.Exists() && (oldParent is null || oldParent.IsAlive))
        {
            child!.SetParent(oldParent);
        }
    }
}
