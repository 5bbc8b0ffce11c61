using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>A wheel that scene events place at a spawn point, hold still, release to roll and remove.</summary>
public sealed class WheelRespawner : SceneBehaviour
{
    /// <summary>Where the wheel is placed.</summary>
    public Entity? spawnpoint;

    /// <summary>The wheel's template.</summary>
    public Entity? wheelSource;

    /// <summary>The object a new wheel is placed under.</summary>
    public Entity? scene;

    /// <summary>The current wheel.</summary>
    [NotSerialized]
    public Entity? wheel;

    /// <summary>Places the wheel (making one when there is none) and holds it still.</summary>
    public void Spawn()
    {
        if (!Entity.ActiveInHierarchy)
        {
            return;
        }

        StartRoutine(SpawnAndHold());
    }

    /// <summary>Lets the wheel roll.</summary>
    public void ReleaseWheel()
    {
        if (!wheel.Exists())
        {
            return;
        }

        var position = wheel!.Position;
        wheel.Position = position with { Z = 0 };
        if (wheel.Get<PhysicsBody>() is { } body)
        {
            body.Drag = 0;
            body.Kind = BodyKind.Dynamic;
        }
    }

    /// <summary>Destroys the wheel.</summary>
    public void RemoveWheel()
    {
        if (wheel.Exists())
        {
            wheel!.Destroy();
        }

        wheel = null;
    }

    public override void OnSceneEnter() => RemoveWheel();

    private IEnumerator<Wait> SpawnAndHold()
    {
        if (!spawnpoint.Exists())
        {
            World.Log.WarningOnce("wheel " + Entity.Path, "WheelRespawner on '" + Entity.Path + "' has no spawn point", Entity);
            yield break;
        }

        if (wheel.Exists())
        {
            wheel!.Position = spawnpoint!.Position;
        }
        else if (wheelSource.Exists())
        {
            wheel = World.Instantiate(wheelSource!, spawnpoint!.Position, EulerMath.FromEuler(new Vector3(270, 0, 0)), scene.Exists() ? scene : null);

            // A template kept switched off in the scene gives switched-off copies.
            wheel?.SetActive(true);
        }

        if (wheel?.Get<PhysicsBody>() is not { } body)
        {
            yield break;
        }

        body.Drag = 1000;
        yield return Wait.Seconds(5 * World.Clock.FixedStep);
        if (body.IsAlive)
        {
            body.Kind = BodyKind.Kinematic;
        }
    }
}
