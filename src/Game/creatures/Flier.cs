using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Math = Brassholm.Framework.FastMath.Math;

namespace Brassholm.Creatures;

/// <summary>
/// A flier that hovers about its home and, while a negative player is in flying country, flies at the player. It keeps
/// moving along its own x axis and every seventh physics step turns towards its target by an angle that grows with the
/// distance, with a small random wobble, so it weaves and circles. It moves its transform directly.
/// </summary>
public class Flier : SceneBehaviour
{
    /// <summary>Physics steps between two re-aims, counted from 0.</summary>
    public const int ReaimEvery = 6;

    /// <summary>Degrees of random wobble either way at each re-aim.</summary>
    public const float Wobble = 5f;

    /// <summary>Degrees the flier may turn per unit of distance at a re-aim.</summary>
    public const float TurnPerUnit = 1600f * 0.017453292f;

    /// <summary>Euler degrees off zero beyond which an aim is not a pure turn about z.</summary>
    public const float PureTurnTolerance = 0.001f;

    /// <summary>Full forward speed.</summary>
    public float speed = 10f;

    /// <summary>Home is the position of <see cref="homeTransform"/> instead of the recorded point.</summary>
    public bool useHomeTransform;

    /// <summary>The moving home marker.</summary>
    public Entity? homeTransform;

    /// <summary>The flier runs only while its scene is on (and until it is back home).</summary>
    public bool requiresSceneActivation;

    /// <summary>Its scene is on.</summary>
    [NotSerialized]
    public bool sceneActive;

    /// <summary>The recorded home.</summary>
    [NotSerialized]
    public Vector3 home;

    /// <summary>Distance to the target measured at the last re-aim.</summary>
    [NotSerialized]
    public float deltaBias;

    /// <summary>Physics steps since the last re-aim.</summary>
    [NotSerialized]
    public int skipCount;

    /// <summary>A return home after the player vanished is under way or done.</summary>
    [NotSerialized]
    public bool resettingPos;

    private Attractor? cachedPlayerAttractor;

    /// <summary>The player's attractor, taken on first use.</summary>
    public Attractor? playerAttractor
    {
        get
        {
            if (!cachedPlayerAttractor.Exists() && Player.player is { } player)
            {
                cachedPlayerAttractor = player.attractor ?? player.Entity.Get<Attractor>();
            }

            return cachedPlayerAttractor;
        }
    }

    /// <summary>The player exists and is in a fly area.</summary>
    public bool playerInFlyArea => Player.player is { inFlyZone: true };

    /// <summary>The player is negative and in a fly area: the flier chases.</summary>
    public bool playerCharged => playerAttractor is { IsAlive: true, charge: Charge.Negative } && playerInFlyArea;

    /// <summary>Where the flier heads.</summary>
    public Vector3 target => playerCharged ? Player.player!.Entity.Position : HomeTarget;

    /// <summary>The speed when not chasing.</summary>
    public float reducedSpeed => speed * 0.4f;

    /// <summary>The forward speed now: reduced, or while chasing rising to full speed from 12 units to 3.</summary>
    public float effectiveSpeed
    {
        get
        {
            if (!playerCharged)
            {
                return reducedSpeed;
            }

            var t = float.Clamp((12f - deltaBias) / 9f, 0f, 1f);
            return reducedSpeed + ((speed - reducedSpeed) * t);
        }
    }

    private Vector3 HomeTarget => useHomeTransform && homeTransform.Exists() ? homeTransform!.Position : home;

    /// <summary>Back home and not chasing.</summary>
    public bool IsAtHome(float distance) => !playerCharged && distance < 1f;

    /// <summary>Switches a scene-bound flier on.</summary>
    public void FlierStart()
    {
        if (requiresSceneActivation)
        {
            Enabled = true;
        }
    }

    /// <summary>Switches a scene-bound flier off.</summary>
    public void FlierStop()
    {
        if (requiresSceneActivation)
        {
            Enabled = false;
        }
    }

    /// <summary>Off at set-up only when bound to its scene.</summary>
    public override void OnSceneInit()
    {
        if (requiresSceneActivation)
        {
            Enabled = false;
        }
    }

    /// <summary>The scene turned on: a bound flier runs again.</summary>
    public override void OnSceneEnter()
    {
        sceneActive = true;
        resettingPos = false;
        if (requiresSceneActivation)
        {
            Enabled = true;
        }
    }

    /// <summary>The scene turned off; the flier flies on until it is home.</summary>
    public override void OnSceneExit() => sceneActive = false;

    /// <summary>One re-aim: measure, wobble, turn towards the target within the distance's limit, flatten.</summary>
    public void Reaim()
    {
        var delta = target - Entity.Position;
        delta.Z = 0;
        deltaBias = Math.Frsqrte(delta.LengthSquared());
        var e = Entity.EulerAngles;
        Entity.EulerAngles = new Vector3(e.X, e.Y, e.Z + World.Random.Range(-Wobble, Wobble));
        var aim = Rotations.Between(Vector3.UnitX, delta);
        var aimAngles = EulerMath.ToEuler(aim);
        if (OffZero(aimAngles.X) > PureTurnTolerance || OffZero(aimAngles.Y) > PureTurnTolerance)
        {
            aim = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }

        Entity.Rotation = Rotations.TurnTowards(Entity.Rotation, aim, deltaBias * TurnPerUnit);
        e = Entity.EulerAngles;
        Entity.EulerAngles = new Vector3(0, e.Y, e.Z);
        e = Entity.EulerAngles;
        Entity.EulerAngles = new Vector3(e.X, 0, e.Z);
        if (IsAtHome(deltaBias) && !sceneActive && requiresSceneActivation)
        {
            Enabled = false;
        }
    }

    /// <summary>How far an angle read in [0, 360) lies from 0 either way.</summary>
    public static float OffZero(float degrees)
    {
        var d = degrees % 360f;
        d = d < 0 ? d + 360f : d;
        return MathF.Min(d, 360f - d);
    }

    protected override void OnWake() => home = Entity.Position;

    protected override void OnDisable()
    {
        if (Entity.Get<SpringJoint>() is { } joint)
        {
            Entity.Position = home;
            if (joint.ConnectedBody is { IsAlive: true } hanging)
            {
                hanging.Entity.Position = Entity.Position;
            }
        }
    }

    protected override void OnFixedStep()
    {
        if (Player.player is null && !resettingPos)
        {
            resettingPos = true;
            StartRoutine(GoHomeSoon(), nameof(GoHomeSoon));
        }

        if (skipCount == ReaimEvery)
        {
            skipCount = 0;
            Reaim();
        }
        else
        {
            skipCount++;
        }

        Entity.Position = Entity.TransformPoint(new Vector3((float)World.Clock.FixedStep * effectiveSpeed, 0, 0));
    }

    private IEnumerator<Wait> GoHomeSoon()
    {
        yield return Wait.Seconds(1);
        Entity.Position = HomeTarget;
    }
}
