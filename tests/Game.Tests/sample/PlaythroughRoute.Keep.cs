using System;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The keep under the well, the furnace and the foundry beside it, played as their sample tests play them.</summary>
internal static partial class PlaythroughRoute
{
    private const string KeepRoot = "/105Keep/";

    // The pipe at the well's wall leads down to the keep.
    private static void IntoTheKeep(PlaythroughRecorder keys)
    {
        var world = keys.World;
        keys.Down(D);
        keys.Until(() => world.Find(KeepRoot + "Checkpoints/KeepStart") is { } start && P.Entity.Position.Y < -20 && P.checkpoint == start.Get<Checkpoint>(), 600, "the keep's checkpoint");
    }

    /// <summary>From the keep's checkpoint past the volt walker and, chased by the soldier, to the furnace's door.</summary>
    public static void FromKeep(PlaythroughRecorder keys)
    {
        var world = keys.World;
        StandStill(keys);

        // The volt walker: once it turns at the far curb, run at it and jump it when it is close.
        var walker = world.Find(KeepRoot + "WalkerRun/VoltWalker")!;
        var body = walker.Get<PhysicsBody>()!;
        keys.Down(D);
        keys.Until(() => P.byWall, 300, "at the west curb");
        keys.Up(D);
        keys.Run(Rest);
        keys.Until(() => body.Velocity.X < 0 && walker.Position.X > 330, 900, "the walker walks back from the east curb");
        RunHopping(keys, () => X > world.Find(KeepRoot + "Markers/AfterWalker")!.Position.X, "past the walker", () => walker.Position.X - X is > 0 and < 2.2f && body.Velocity.X < 0);
        StandStill(keys);

        // The soldier let out behind the player: run, hopping the steps, to the pipe at their end.
        var door = world.Find("/301Furnace/Checkpoints/FurnaceDoor")!;
        RunHopping(keys, () => P.checkpoint == door.Get<Checkpoint>(), "the pipe to the furnace after the chase");
    }

    /// <summary>
    /// From the furnace's door: the furnace, unless beaten already, eats three stages of coal while the player stands
    /// clear of its belt, and its defeat opens the gate; then past it to the foundry's door.
    /// </summary>
    public static void FromFurnaceDoor(PlaythroughRecorder keys)
    {
        var world = keys.World;
        StandStill(keys);
        var fernus = world.FindOfType<Fernus>()!;
        if (fernus.currentState != FernusState.dead)
        {
            keys.Down(D);
            keys.Until(() => fernus.fernusEntrance!.entered, 120, "the walk in wakes the furnace");
            keys.Up(D);
            keys.Until(() => fernus.currentState == FernusState.dead, 60 * 150, "the furnace beaten");
            keys.Run(3 * Rest);
        }

        var foundryDoor = world.Find("/601Foundry/Checkpoints/FoundryDoor")!.Get<Checkpoint>();
        keys.Down(D);
        keys.Until(() => P.checkpoint == foundryDoor, 900, "the pipe past the furnace into the foundry");
    }

    /// <summary>
    /// From the foundry's door: the hound let out behind the player, a run, hopping the steps, onto the balcony, and a
    /// wait there while the gunner's own shots bounce back into him, unless he is beaten already; his fall lifts the bars
    /// before the pipe back up into the well, and the well leads on to the crown and the credits.
    /// </summary>
    public static void FromFoundryDoor(PlaythroughRecorder keys)
    {
        var world = keys.World;
        StandStill(keys);
        var balcony = world.Find("/601Foundry/Arena/Balcony")!.Position;
        if (world.FindOfType<Nikolas>() is { isDefeated: false } nico)
        {
            keys.Down(D);
            keys.Until(() => nico.activeChaseModeVereroz is not null, 300, "the walk in lets the hound out");
            RunHopping(keys, () => X > balcony.X && P.Entity.Position.Y > balcony.Y, "up onto the balcony");
            keys.Until(() => nico.isDefeated, 60 * 60, "the gunner beaten");
            keys.Run(3 * Rest);
        }
        else
        {
            RunHopping(keys, () => X > balcony.X && P.Entity.Position.Y > balcony.Y, "up onto the balcony");
        }

        keys.Down(D);
        keys.Until(() => P.Entity.Position.Y > -5, 900, "the pipe behind the bars back into the well");
        StandStill(keys);
        Ending(keys);
    }

    // Holds the right key, jumping in full at each wall met and whenever jumpNow says so, until the condition holds with
    // the player on the ground; then lets every key go.
    internal static void RunHopping(PlaythroughRecorder keys, Func<bool> until, string what, Func<bool>? jumpNow = null)
    {
        keys.Down(D);
        var held = 0;
        for (var frame = 0; ; frame++)
        {
            if (Player.player is not { } player || player.dying)
            {
                throw new Xunit.Sdk.XunitException("the player died on the way: " + what);
            }

            if (until() && player.Grounded && held == 0)
            {
                break;
            }

            if (frame > 1200)
            {
                throw new Xunit.Sdk.XunitException("Not reached within 1200 frames: " + what);
            }

            if (held == 0 && (player.byWall || jumpNow?.Invoke() == true))
            {
                keys.Down(KeyCodes.Space);
                held = FullJump;
            }
            else if (held > 0 && --held == 0)
            {
                keys.Up(KeyCodes.Space);
            }

            keys.Run(1);
        }

        keys.UpAll();
    }
}
