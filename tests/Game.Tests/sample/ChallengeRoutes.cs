using System;
using Brassholm.BossesFinal;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// Each challenge level won by keys on conditions, from its player standing at the start to its goal, as a player
/// who reads the level's sign plays it; what the recorder pressed becomes the level's script.
/// </summary>
internal static class ChallengeRoutes
{
    private const int D = 'd';

    public static void Play(PlaythroughRecorder keys, string scene)
    {
        switch (scene)
        {
            case "301FurnaceChallenge":
                Furnace(keys);
                break;
            case "601FoundryChallenge":
                Foundry(keys);
                break;
            case "501AviaryChallenge":
                Aviary(keys);
                break;
            case "801BattlementsChallenge":
                Battlements(keys);
                break;
            case "912OrbShaftChallenge":
                OrbShaft(keys);
                break;
            case "708MoatChallenge":
                Moat(keys);
                break;
            case "950ThroneChallenge":
                Throne(keys);
                break;
            default:
                throw new ArgumentException("no route known for " + scene);
        }
    }

    // The walk in wakes the furnace; the player stops on the ledge off its belt and waits while it eats its coal.
    private static void Furnace(PlaythroughRecorder keys)
    {
        var fernus = keys.World.FindOfType<Fernus>()!;
        PlaythroughRoute.StandStill(keys);
        keys.Down(D);
        keys.Until(() => fernus.fernusEntrance!.entered, 300, "the walk in wakes the furnace");
        keys.Up(D);
    }

    // The hound let out behind the player: a run, hopping the steps, onto the balcony, and a wait there.
    private static void Foundry(PlaythroughRecorder keys)
    {
        var world = keys.World;
        var nico = world.FindOfType<Nikolas>()!;
        var balcony = world.Find("/601Foundry/Arena/Balcony")!.Position;
        PlaythroughRoute.StandStill(keys);
        keys.Down(D);
        keys.Until(() => nico.activeChaseModeVereroz is not null, 300, "the walk in lets the hound out");
        PlaythroughRoute.RunHopping(keys, () => X > balcony.X && P.Entity.Position.Y > balcony.Y, "up onto the balcony");
    }

    // The walk in starts the crow; under its back, marked by the red glow, a jump and a punch up (W held, then the punch)
    // hit it, three times.
    private static void Aviary(PlaythroughRecorder keys)
    {
        var world = keys.World;
        var crow = world.FindOfType<Crow>()!;
        PlaythroughRoute.StandStill(keys);
        keys.Down(D);
        keys.Until(() => crow.bossFightHasStarted, 300, "the walk in starts the crow");
        keys.Up(D);
        for (var frame = 0; crow.Exists() && crow.deathCounter < 3; frame++)
        {
            if (frame > 60 * 120)
            {
                throw new Xunit.Sdk.XunitException("the crow was hit only " + crow.deathCounter + " times");
            }

            if (Player.player is not { } player || player.dying)
            {
                throw new Xunit.Sdk.XunitException("the player died under the crow");
            }

            var back = crow._crowBehind!.Entity.Position.X;
            if (crow.canGetHit && MathF.Abs(back - X) < 0.3f && player.Grounded)
            {
                keys.UpAll();
                keys.Down(KeyCodes.Space);
                keys.Run(8);
                keys.Down('w');
                keys.Run(1);
                keys.Tap(KeyCodes.RightArrow);
                keys.UpAll();
                keys.Until(() => P.Grounded, 120, "the landing after the punch");
                continue;
            }

            var way = back > X + 0.2f ? D : back < X - 0.2f ? 'a' : 0;
            if (way != D)
            {
                keys.Up(D);
            }

            if (way != 'a')
            {
                keys.Up('a');
            }

            if (way != 0)
            {
                keys.Down(way);
            }

            keys.Run(1);
        }

        keys.UpAll();
    }

    // The walk in starts the bird; beside it, once it flies low enough, a blink lands the player in its chest, where the
    // staff's beam, aimed at the heart, strikes it; then the player leaves the chest away from the heart and keeps far
    // from the bird until the heart can be struck again, four times in all, and walks on through the opened gate to the
    // goal.
    private static void Battlements(PlaythroughRecorder keys)
    {
        var world = keys.World;
        var boss = world.FindOfType<Vevavozav>()!;
        PlaythroughRoute.StandStill(keys);
        var blinkHeld = 0;
        bool? fleeRight = null;
        for (var frame = 0; world.Find("/801BattlementsChallenge") is not null && boss.Exists(); frame++)
        {
            if (frame > 60 * 180)
            {
                throw new Xunit.Sdk.XunitException("the bird still has " + boss.livesLeft + " lives");
            }

            // The goal takes the player away a frame before the level goes.
            if (Player.player is not { } player)
            {
                break;
            }

            if (player.dying)
            {
                throw new Xunit.Sdk.XunitException($"the player died on the battlements at {player.Entity.Position}, frame {frame}, lives {boss.livesLeft}, inside {boss.IsPlayerInside()}, damageable {boss.canBeDamaged}, heart {boss.heart!.Position}");
            }

            var chest = boss.blinkTarget!;
            var bird = boss.mainBodyTrans!.Position.X;
            if (blinkHeld > 0)
            {
                if (--blinkHeld == 0)
                {
                    keys.Up(KeyCodes.UpArrow);
                }
            }
            else if (boss.bossDisabled || boss.dyingPhase1 || boss.dyingPhase2 || (!boss.bossActive && boss.livesLeft == 3))
            {
                // Before the fight, the walk in starts it; from the last strike on, the walk on leads through the gate
                // as it opens.
                Hold(keys, D);
            }
            else if (boss.IsPlayerInside() && boss.canBeDamaged)
            {
                // Turned to the heart first, then the beam.
                fleeRight = null;
                var heartRight = boss.heart!.Position.X > X;
                if (heartRight != (P.Entity.LocalScale.X > 0))
                {
                    Hold(keys, heartRight ? D : 'a');
                }
                else
                {
                    // The beam starts only on a press made standing, so none is made while still landing.
                    Hold(keys, player.Grounded || player.shooting ? KeyCodes.RightArrow : 0);
                }
            }
            else if (!boss.canBeDamaged)
            {
                // Out of the chest on the side away from the heart, and on that way far from the bird.
                var right = fleeRight ??= boss.IsPlayerInside() ? X > boss.heart!.Position.X : bird < 21;
                if (right ? X > 35 : X < 7)
                {
                    fleeRight = right = !right;
                }

                Hold(keys, MathF.Abs(bird - X) > 7 && player.Grounded ? 0 : right ? D : 'a');
            }
            else
            {
                fleeRight = null;
                Approach(keys, boss, chest.Position, ref blinkHeld);
            }

            keys.Run(1);
        }
    }

    // Into the chest from the side. The blink reaches the chest once the bird flies within its height band (2), which is
    // where it starts a kick if the player is within 3.2 aside; a kick strikes only 0.3 s in and no lower than 1.2
    // under the chest's middle, so a blink at its start lands the player on the chest floor above the strike. While the
    // bird is higher the claw could come (it claws from 2.5 to 3 above, within 2.5 aside), so the player backs off
    // until the bird comes down, then turns to it and blinks.
    private static void Approach(PlaythroughRecorder keys, Vevavozav boss, System.Numerics.Vector3 chest, ref int blinkHeld)
    {
        var player = P;
        var dx = chest.X - X;
        var dy = chest.Y - player.Entity.Position.Y;
        var ax = MathF.Abs(dx);
        var facingBird = dx > 0 == player.Entity.LocalScale.X > 0;
        if (ax < Player.BlinkReach - 0.5f && MathF.Abs(dy) < 2f && boss.blinkTarget!.ActiveInHierarchy && player.Grounded && player.CanBlinkCooldown)
        {
            if (facingBird)
            {
                Hold(keys, KeyCodes.UpArrow);
                blinkHeld = 3;
            }
            else
            {
                Hold(keys, dx > 0 ? D : 'a');
            }

            return;
        }

        // Backing off from a claw on its way or a strike the blink cannot yet escape; near a wall, under the bird to
        // the other side.
        var clawing = dy > 2.2f && dy < 3.4f && (!boss.normalFlightPossible || ax < 2.5f);
        var live = boss.wings!.clawKillLeft!.ActiveInHierarchy || boss.wings.clawKillRight!.ActiveInHierarchy;
        if (ax < 3.6f && (clawing || live || dy < 2f))
        {
            var awayRight = dx < 0;
            if (awayRight ? X > 34 : X < 8)
            {
                awayRight = !awayRight;
            }

            Hold(keys, awayRight ? D : 'a');
            return;
        }

        // Waiting for the bird to come down, facing it, with room on both sides.
        var toMiddle = X < 13 ? D : X > 29 ? 'a' : 0;
        Hold(keys, toMiddle != 0 && (ax > 5f || dy > 3.5f) ? toMiddle : facingBird ? 0 : dx > 0 ? D : 'a');
    }

    // Holds the one key given (none for 0) and lets go of the others the battlements and the throne use.
    private static void Hold(PlaythroughRecorder keys, int key)
    {
        foreach (var other in (int[])[D, 'a', KeyCodes.RightArrow, KeyCodes.UpArrow, KeyCodes.LeftArrow])
        {
            if (other != key)
            {
                keys.Up(other);
            }
        }

        if (key != 0)
        {
            keys.Down(key);
        }
    }

    // As the sign says: a walk right wakes the guardian; the player stands under the lowest shield plate that takes
    // charge and holds the staff's beam up into it until it bursts, four times; then jumps onto the girder in the middle,
    // whose top the floor's kill field does not reach, and holds the beam up into the bare eye until it glows and loses a
    // cable, three times, when the floor opens and the player falls.
    private static void OrbShaft(PlaythroughRecorder keys)
    {
        var world = keys.World;
        var orb = world.FindOfType<OrbBoss>()!;
        var girder = world.Find("/912OrbShaft/Arena/SidePushers")!.Position;
        PlaythroughRoute.StandStill(keys);
        keys.Down(D);
        keys.Until(() => orb.starting, 300, "the walk right wakes the guardian");
        keys.Up(D);
        var frame = 0;
        while (orb.shieldPiecesLeft > 0)
        {
            OrbGuard(orb, frame++);
            var plate = LowestPlate(orb);
            var away = plate is null ? 0 : plate.Entity.Position.X - X;
            if (plate is not null && MathF.Abs(away) < 0.3f && P.Grounded)
            {
                StopWalking(keys);
                keys.Down('w');
                keys.Down(KeyCodes.RightArrow);
            }
            else if (plate is null || MathF.Abs(away) > 0.8f || !P.Grounded)
            {
                keys.Up('w');
                keys.Up(KeyCodes.RightArrow);
                if (plate is null)
                {
                    StopWalking(keys);
                }
                else
                {
                    Walk(keys, away);
                }
            }

            keys.Run(1);
        }

        keys.Up('w');
        keys.Up(KeyCodes.RightArrow);
        var jumpedAt = -1000;
        while (!(P.Grounded && P.Entity.Position.Y > girder.Y && MathF.Abs(girder.X - X) < 0.4f))
        {
            OrbGuard(orb, frame++);
            var away = girder.X - X;
            if (MathF.Abs(away) < 0.4f)
            {
                StopWalking(keys);
            }
            else
            {
                Walk(keys, away);
            }

            // Up from the floor beside the girder; a jump that lands on the floor again is tried once more.
            if (frame - jumpedAt > 40 && MathF.Abs(away) < 1.9f && P.Grounded && P.Entity.Position.Y < girder.Y)
            {
                keys.Tap(' ');
                jumpedAt = frame;
            }

            keys.Run(1);
        }

        StopWalking(keys);
        keys.Run(10);
        while (!orb.falling)
        {
            var lives = orb.livesLeft;
            keys.Down('w');
            keys.Down(KeyCodes.RightArrow);
            keys.Until(() => orb.livesLeft < lives || orb.falling, 60 * 40, "the beam held into the bare eye snaps a cable");
            keys.Up('w');
            keys.Up(KeyCodes.RightArrow);
            OrbGuard(orb, frame++);
            keys.Run(20);
        }
    }

    private static void OrbGuard(OrbBoss orb, int frame)
    {
        if (frame > 60 * 150)
        {
            throw new Xunit.Sdk.XunitException("the guardian still has " + orb.livesLeft + " lives and " + orb.shieldPiecesLeft + " shield pieces");
        }

        if (Player.player is not { } player || player.dying)
        {
            throw new Xunit.Sdk.XunitException("the player died in the orb shaft");
        }
    }

    // The shield plate that takes charge and hangs lowest, or none while none does.
    private static OrbStaffReciever? LowestPlate(OrbBoss orb)
    {
        OrbStaffReciever? lowest = null;
        foreach (var piece in orb.eyeStaffRecievers)
        {
            if (piece.Exists() && piece.canRecieve && (lowest is null || piece.Entity.Position.Y < lowest.Entity.Position.Y))
            {
                lowest = piece;
            }
        }

        return lowest;
    }

    private static void Walk(PlaythroughRecorder keys, float away)
    {
        keys.Up(away > 0 ? 'a' : D);
        keys.Down(away > 0 ? D : 'a');
    }

    private static void StopWalking(PlaythroughRecorder keys)
    {
        keys.Up(D);
        keys.Up('a');
    }

    // Over the bridge past the soldier's yard to the goal on the far shore.
    private static void Moat(PlaythroughRecorder keys)
    {
        PlaythroughRoute.StandStill(keys);
        keys.Down(D);
    }

    // The crown phases are waited out past the sword waves' right stop, walking to and fro under the crown so that each
    // of its beams falls behind the player, and standing clear at the swipe. In the King's turn the player follows a
    // charge to the left and strikes his back with the staff, waits for the bubble, and when it has brought the player to
    // him, blinks through him and strikes his back again; twice, with a crown phase between.
    private static void Throne(PlaythroughRecorder keys)
    {
        var world = keys.World;
        var king = world.FindOfType<King>()!;
        var crown = world.FindOfType<Throne>()!.crown!;
        var home = king.energyAttackRightStop!.Position.X + 2;
        var (low, high) = (home - 7, home + 1);
        var strikeFrom = king.bubblePoint1!.Position.X - 2;
        PlaythroughRoute.StandStill(keys);
        float? walkTo = null;
        var struck = false;
        for (var frame = 0; world.Find("/950ThroneChallenge") is not null; frame++)
        {
            if (frame > 60 * 240)
            {
                throw new Xunit.Sdk.XunitException("the King still has " + king.livesLeft + " lives");
            }

            // The goal takes the player away a frame before the level goes.
            if (Player.player is not { } player)
            {
                break;
            }

            if (player.dying)
            {
                throw new Xunit.Sdk.XunitException($"the player died at {player.Entity.Position} in the throne room, the crown {crown.state}, the King {king.currentState} with {king.livesLeft} lives");
            }

            var crownOut = crown.Entity.ActiveInHierarchy && crown.state != Crown.State.Off;
            if (crownOut && crown.state == Crown.State.FirstAttackCycle)
            {
                var beam = crown.Entity.Position.X;
                if (crown.satBeaming && MathF.Abs(beam - X) < 1.5f)
                {
                    walkTo ??= high - beam > beam - low ? high : low;
                }
                else if (walkTo is null || MathF.Abs(walkTo.Value - X) < 0.2f)
                {
                    walkTo = X > (low + high) / 2 ? low : high;
                }
            }
            else
            {
                walkTo = null;
            }

            var state = crownOut ? King.State.Reset : king.currentState;
            var kingX = king.Entity.Position.X;
            var bubble = state is King.State.BubbleStart or King.State.BubbleActive or King.State.BubbleSwordAttack;
            var runsLeft = state is King.State.ChargingMoving or King.State.ChargingEnding && !king.FacesRight;
            var behind = king.FacesRight ? X < kingX : X > kingX;
            var toKing = kingX > X ? D : 'a';
            var facesKing = kingX > X == P.Entity.LocalScale.X > 0;

            // Struck from behind, he goes into the bubble attack at the point on the player's far side: the player waits.
            struck = !bubble && !crownOut && (struck || (runsLeft && !king.canGetHit));
            if (((runsLeft && X < strikeFrom) || state == King.State.BubbleSwordAttack) && behind && player.Grounded)
            {
                Hold(keys, facesKing || keys.Holds(KeyCodes.LeftArrow) ? KeyCodes.LeftArrow : toKing);
            }
            else if (state == King.State.BubbleSwordAttack && !behind && player.CanBlinkCooldown)
            {
                Hold(keys, facesKing ? KeyCodes.UpArrow : toKing);
            }
            else
            {
                var target = bubble || struck ? X : runsLeft ? MathF.Min(kingX + 3, home) : walkTo ?? home;
                Hold(keys, target > X + 0.15f ? D : target < X - 0.15f ? 'a' : 0);
            }

            keys.Run(1);
        }
    }

    private static Player P => Player.player!;

    private static float X => P.Entity.Position.X;
}
