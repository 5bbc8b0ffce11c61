using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.Players;

/// <summary>The player as the folders below it see it: the port filled while it is the live player, and its tracked box.</summary>
public partial class Player : IPlayerPort
{
    Vector2[] ITrackedSubject.Corners => verts;

    Entity ITrackedSubject.Frame => localTransform ?? Entity;

    Vector3 IPlayerPort.Position => WorldSlot<WorldStatics>.Of(World).position;

    bool IPlayerPort.WooshSoundsMuted
    {
        get => wooshSoundsMuted;
        set => wooshSoundsMuted = value;
    }

    Checkpoint? IPlayerPort.Checkpoint => checkpoint;

    float IPlayerPort.ForcedChargeGracePeriod => forcedChargeGracePeriod;

    bool IPlayerPort.SettlesAfterBlink(Component zone) => zone is KillZone kill && quantumKillZones.Contains(kill);
}
