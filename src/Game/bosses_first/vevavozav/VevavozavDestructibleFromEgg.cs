using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.BossesFirst;

/// <summary>
/// A platform of the winged boss's arena, built of loose pieces: present while the boss lives, gone once its defeat
/// is saved. Nothing breaks it.
/// </summary>
public class VevavozavDestructibleFromEgg : SceneBehaviour, IVulnerable
{
    /// <summary>The bodies of the platform's pieces.</summary>
    public List<PhysicsBody> debrisPieces = [];

    /// <summary>The pieces' positions at creation.</summary>
    [NotSerialized]
    public List<Vector3> originalPositions = [];

    /// <summary>Nothing: the platform does not break.</summary>
    public bool Die(CauseOfDeath cause) => false;

    /// <summary>Nothing: the platform does not break.</summary>
    public bool Die(CauseOfDeath cause, bool force) => false;

    /// <summary>Shows the platform or removes it, by the saved game.</summary>
    public override void OnSceneInit() => ResetPlatform();

    /// <summary>Shows the platform or removes it, by the saved game.</summary>
    public override void OnSceneExit() => ResetPlatform();

    protected override void OnWake()
    {
        originalPositions.Clear();
        foreach (var piece in debrisPieces)
        {
            originalPositions.Add(piece.Exists() ? piece.Entity.Position : Vector3.Zero);
        }
    }

    private void ResetPlatform()
    {
        StopAllRoutines();
        SavedGame.Load(Show);
    }

    private void Show(SavedGameState state)
    {
        var present = (state.defeatedBosses & Boss.Ruvovura) == 0;
        for (var i = 0; i < debrisPieces.Count; i++)
        {
            var piece = debrisPieces[i];
            if (!piece.Exists())
            {
                continue;
            }

            if (present && i < originalPositions.Count)
            {
                piece.Entity.Position = originalPositions[i];
            }

            piece.Entity.SetActive(present);
            piece.Kind = BodyKind.Kinematic;
            piece.UseGravity = false;
        }

        Entity.SetActive(present);
    }
}
