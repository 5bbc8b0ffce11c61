using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Finding the checkpoint's place in its scene, recording it when touched, and making a new player there.</summary>
public partial class Checkpoint
{
    /// <summary>Game seconds between the player's destruction and the new player.</summary>
    public const double RespawnDelay = 1.5;

    /// <summary>The player template a respawn copies; the game configuration's player when none is set.</summary>
    public Entity? target;

    /// <summary>The checkpoint's box collider, taken when it wakes.</summary>
    public BoxShape? box;

    /// <summary>Name of the scene root the checkpoint belongs to.</summary>
    public string scene = string.Empty;

    /// <summary>Position in the scene's checkpoint list.</summary>
    public int index;

    /// <summary>The checkpoint was found in its scene's checkpoint list.</summary>
    public bool contained;

    /// <summary>Readiness flag, unused by the game.</summary>
    public bool isReady;

    /// <summary>A respawn waits out its delay; a deactivation meanwhile ends it, and says so.</summary>
    protected bool respawnPending;

    private Vector2[]? _localAreaVertices;

    /// <summary>The box's corners in local space (the unit square without a box).</summary>
    public Vector2[] localAreaVertices
    {
        get
        {
            if (_localAreaVertices is null)
            {
                var shape = box ?? Entity.Get<BoxShape>();
                _localAreaVertices = shape is null ? [.. MathOfPlanes.StandardSquare] : MathOfPlanes.BoxCorners(shape.center, shape.size);
            }

            return _localAreaVertices;
        }
    }

    /// <summary>Name of the checkpoint's scene.</summary>
    public string GetSceneName() => scene;

    /// <summary>The readiness flag.</summary>
    public bool IsReady() => isReady;

    /// <summary>Sets the readiness flag.</summary>
    public void SetReady(bool ready) => isReady = ready;

    /// <summary>The player was placed across this checkpoint without touching it (a blink, a scripted move).</summary>
    public void OnPlayerForceEnter(IPlayerPort player) => CheckCheckpoint(player);

    /// <summary>
    /// Whether touching this checkpoint records progress; a player held by one that does not (a challenge level's)
    /// passes the story checkpoints of the arena it plays in without recording them in the saved game.
    /// </summary>
    public virtual bool recordsProgress => true;

    /// <summary>Records this checkpoint with the player, or logs that an orphan cannot be saved.</summary>
    public virtual void CheckCheckpoint(IPlayerPort? player)
    {
        if (player is not { IsAlive: true } || recordsHeld || player.Checkpoint is { recordsProgress: false })
        {
            return;
        }

        if (contained)
        {
            player.OnEnterCheckpoint(this, scene, index);
        }
        else
        {
            World.Log.Error("Orphan checkpoint won't work with saving!", Entity);
        }
    }

    /// <summary>Makes a new player here after the respawn delay.</summary>
    public virtual void NewTarget()
    {
        if (!Entity.ActiveInHierarchy)
        {
            World.Log.Error("No respawn: checkpoint " + Entity.Path + " is inactive", Entity);
            return;
        }

        respawnPending = true;
        StartRoutine(Respawn(), nameof(Respawn));
    }

    protected override void OnWake()
    {
        if (World.Platform.IsEditor && !World.Platform.IsPlaying)
        {
            target = GameConfig.config?.player;
            return;
        }

        box = Entity.Get<BoxShape>();
        var root = Entity.Root;
        if (root.Get<Scene>() is not { } owner)
        {
            return;
        }

        scene = root.Name;

        // No early exit: a checkpoint listed twice takes its last position.
        var list = owner.checkpoints;
        for (var i = 0; i < list.Length; i++)
        {
            if (ReferenceEquals(list[i], this))
            {
                index = i;
                contained = scene.Length > 0;
            }
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        var player = report.OtherEntity.Get<IPlayerPort>() ?? report.OtherBodyEntity?.Get<IPlayerPort>();
        if (player is not null)
        {
            CheckCheckpoint(player);
        }
    }

    protected override void OnDisable()
    {
        if (!respawnPending || Entity.ActiveInHierarchy)
        {
            return;
        }

        // Deactivation ends the respawn routine. A checkpoint destroyed with its scene (a return to the menu) is no
        // fault, so the error waits for the next frame and is written only if the checkpoint is still there.
        respawnPending = false;
        var path = Entity.Path;
        var world = World;
        world.Post(() =>
        {
            if (IsAlive)
            {
                world.Log.Error("No respawn: checkpoint " + path + " was deactivated while the player waited to respawn", Entity);
            }
        });
    }

    /// <summary>Where a new player stands: on the box's floor, raised by half the template's box height.</summary>
    public Vector3 SpawnPoint(Component template)
    {
        var point = Entity.Position;
        if (box is null)
        {
            return point;
        }

        // The checkpoint's own local y scale sizes its box here, not the scale it has in the world.
        point.Y -= box.size.Y * 0.5f * Entity.LocalScale.Y;
        if (template.Entity.Get<BoxShape>() is { } templateBox)
        {
            point.Y += templateBox.size.Y * 0.5f;
        }
        else
        {
            World.Log.Error("The player template " + template.Entity.Name + " has no box collider; the player spawns on the checkpoint's floor", Entity);
        }

        return point;
    }

    private IEnumerator<Wait> Respawn()
    {
        yield return Wait.Seconds(RespawnDelay);
        respawnPending = false;

        // The participants reset the world for the player, make it and greet it; one that fails ends the respawn.
        var participants = RespawnParticipants.All;
        for (var i = 0; i < participants.Count; i++)
        {
            if (!participants[i](this))
            {
                yield break;
            }
        }
    }
}
