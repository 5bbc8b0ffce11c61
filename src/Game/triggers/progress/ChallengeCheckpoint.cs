using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>
/// A checkpoint of a challenge level: touching it records nothing, and a death makes a new player here with every
/// ability, leaving the saved game as it is.
/// </summary>
public sealed class ChallengeCheckpoint : Checkpoint
{
    /// <inheritdoc/>
    public override bool recordsProgress => false;

    /// <summary>Touching it neither saves it nor hands it to the player.</summary>
    public override void CheckCheckpoint(IPlayerPort? player)
    {
    }

    /// <summary>Makes a new player here after the respawn delay.</summary>
    public override void NewTarget()
    {
        if (!Entity.ActiveInHierarchy)
        {
            World.Log.Error("No respawn: challenge checkpoint " + Entity.Path + " is inactive", Entity);
            return;
        }

        respawnPending = true;
        StartRoutine(ChallengeRespawn(), nameof(ChallengeRespawn));
    }

    private IEnumerator<Wait> ChallengeRespawn()
    {
        yield return Wait.Seconds(RespawnDelay);
        respawnPending = false;
        if (!RespawnParticipants.ResetWorld(this) || PlayerChallengeSpawner.TemplateOf(this) is not { } template)
        {
            yield break;
        }

        var at = PlayerChallengeSpawner.SpawnPosition(this, box, Entity.LocalScale, template);
        if (World.Instantiate(template, at, Quaternion.Identity) is not { } player)
        {
            yield break;
        }

        player.ignoreKillZones = false;
        player.haveGlove = true;
        player.haveBlink = true;
        player.haveSuit = true;
        player.haveStaff = true;
        player.RestartIdleAnimation();
        player.checkpoint = this;
        Port<ICameraRig>.Of(World)?.Spawn(0.5f);
    }
}
