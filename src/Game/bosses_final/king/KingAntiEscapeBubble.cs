using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.BossesFinal;

/// <summary>
/// The King's anti-escape bubble: once grown it chases the player on the side it guards, swallows the player, carries
/// the player to its home at the King and calls for his sword slash; a player who gets out at the King makes him abort.
/// </summary>
public class KingAntiEscapeBubble : Behavior
{
    /// <summary>The bubble growing.</summary>
    public const string StartClip = "KingBubbleStart";

    /// <summary>The bubble live.</summary>
    public const string LoopClip = "KingBubbleLoop";

    /// <summary>The bubble bursting.</summary>
    public const string BurstClip = "KingBubbleBurst";

    /// <summary>Extra speed while it flies home with a catch.</summary>
    public const float ReturnSpeed = 10;

    /// <summary>Speed gained per second since the bubble was made.</summary>
    public const float SpeedRamp = 1.3f;

    /// <summary>Current speed in units per second, recomputed every physics step.</summary>
    public float speed = 10;

    /// <summary>The bubble's look.</summary>
    public SpritePlayer[] allSprites = [];

    /// <summary>The volume that counts as inside the bubble.</summary>
    public Collider? containmentCollider;

    /// <summary>Shown while the bubble is live.</summary>
    public Entity? bubbleHeatField;

    /// <summary>Shown while the bubble is live.</summary>
    public Entity? bubbleHighLight;

    /// <summary>The bubble's own body.</summary>
    [NotSerialized]
    public PhysicsBody? localRigi;

    /// <summary>The player's body, taken at the first catch.</summary>
    [NotSerialized]
    public PhysicsBody? playerRigid;

    /// <summary>The player is caught.</summary>
    [NotSerialized]
    public bool collidersOn;

    /// <summary>The bubble chases the player.</summary>
    [NotSerialized]
    public bool chasePlayer;

    /// <summary>The caught player is carried along.</summary>
    [NotSerialized]
    public bool updateSpring;

    /// <summary>Game time when the bubble woke.</summary>
    [NotSerialized]
    public double startTime;

    /// <summary><see cref="speed"/> when the bubble woke.</summary>
    [NotSerialized]
    public float startSpeed;

    /// <summary>Extra speed while returning with a catch.</summary>
    [NotSerialized]
    public float addedSpeed;

    /// <summary>The bubble waits at its home.</summary>
    [NotSerialized]
    public bool atKing = true;

    /// <summary>Its home; set by its creator.</summary>
    [NotSerialized]
    public Entity? origin;

    /// <summary>The King; set by its creator.</summary>
    [NotSerialized]
    public King? king;

    /// <summary>The bubble moves.</summary>
    [NotSerialized]
    public bool canMove;

    /// <summary>Speed factor by the King's lives.</summary>
    [NotSerialized]
    public float multiplier = 1;

    /// <summary>Chase again.</summary>
    public void GetPlayer()
    {
        addedSpeed = 0;
        chasePlayer = true;
        atKing = false;
    }

    /// <summary>Fly home; the home check then calls the slash even when empty.</summary>
    public void Return()
    {
        atKing = false;
        addedSpeed = ReturnSpeed;
        chasePlayer = false;
    }

    /// <summary>Stops, bursts and goes when its burst clip is over.</summary>
    public void Burst()
    {
        canMove = false;
        Show(false);
        PlayAll(BurstClip);
        StartRoutine(WaitForDestroy(FirstLength(BurstClip)), nameof(WaitForDestroy));
    }

    /// <summary>Removes the bubble at once.</summary>
    public void RemoveBubble() => Entity.Destroy();

    /// <summary>At the King with the player: the slash.</summary>
    public void ArriveAtKing()
    {
        if (king.Exists())
        {
            king!.BubbleSwordSlash();
        }
    }

    /// <summary>The player got out at the King: no slash.</summary>
    public void KingAbortAttack()
    {
        if (king.Exists())
        {
            king!.BubbleSwordAbort();
        }
    }

    /// <summary>After the grow clip: the bubble goes live and chases.</summary>
    public IEnumerator<Wait> WaitForLoopAnimation(double delay)
    {
        yield return Wait.Seconds(delay);
        Show(true);
        PlayAll(LoopClip);
        canMove = true;
        atKing = false;
        addedSpeed = 0;
        chasePlayer = true;
    }

    /// <summary>Removes the bubble after its burst clip.</summary>
    public IEnumerator<Wait> WaitForDestroy(double delay)
    {
        yield return Wait.Seconds(delay);
        Entity.Destroy();
    }

    /// <summary>Whether the player at <paramref name="playerX"/> is on the side this bubble guards.</summary>
    public bool OnGuardedSide(float playerX)
    {
        var kingX = king.Exists() ? king!.Entity.Position.X : Entity.Position.X;
        var scale = Entity.LocalScale.X;
        return (scale > 0 && playerX <= kingX) || (scale < 0 && playerX >= kingX);
    }

    protected override void OnWake()
    {
        localRigi = Entity.Get<PhysicsBody>();
        startTime = World.Clock.GameTime;
        startSpeed = speed;
    }

    protected override void OnStart()
    {
        PlayAll(StartClip);
        multiplier = 1 + (0.1f * (4 - (king.Exists() ? king!.livesLeft : 2)));
        StartRoutine(WaitForLoopAnimation(FirstLength(StartClip)), nameof(WaitForLoopAnimation));
    }

    protected override void OnFixedStep()
    {
        if (!canMove || Player.player is not { } player)
        {
            return;
        }

        var dt = (float)World.Clock.FixedStep;
        speed = multiplier * (addedSpeed + startSpeed + (SpeedRamp * (float)(World.Clock.GameTime - startTime)));
        var playerPosition = player.Entity.Position;
        var home = origin.Exists() ? origin!.Position : Entity.Position;
        var target = chasePlayer && OnGuardedSide(playerPosition.X) ? playerPosition : home;
        var position = Entity.Position;
        var toTarget = new Vector2(target.X - position.X, target.Y - position.Y);
        var distance = toTarget.Length();
        var step = speed * dt;
        var next = distance <= step ? new Vector2(target.X, target.Y) : new Vector2(position.X, position.Y) + (toTarget * (step / distance));
        if (localRigi.Exists())
        {
            localRigi!.MovePosition(next);
        }
        else
        {
            Entity.Position = new Vector3(next, position.Z);
        }

        var playerBody = player.Entity.Get<PhysicsBody>();
        if (updateSpring && player.CanGetEaten)
        {
            player.Entity.Position = new Vector3(next, playerPosition.Z);
            if (playerBody.Exists())
            {
                playerBody!.Velocity = Vector2.Zero;
            }
        }

        var inside = containmentCollider.Exists() && Contains(containmentCollider!, playerPosition);
        if (!collidersOn && inside)
        {
            collidersOn = true;
            updateSpring = true;
            playerRigid ??= playerBody;
            if (playerRigid.Exists())
            {
                playerRigid!.Velocity = Vector2.Zero;
            }

            if (king.Exists())
            {
                king!.PlayerCaughtInBubbleSound();
            }

            atKing = false;
            addedSpeed = ReturnSpeed;
            chasePlayer = false;
        }
        else if (collidersOn && !inside)
        {
            if (OnGuardedSide(playerPosition.X) && atKing)
            {
                KingAbortAttack();
            }

            addedSpeed = 0;
            atKing = false;
            updateSpring = false;
            collidersOn = false;
            chasePlayer = true;
            return;
        }

        if (chasePlayer || atKing)
        {
            return;
        }

        if (MathF.Abs(Entity.Position.X - home.X) < 1e-4f)
        {
            atKing = true;
            ArriveAtKing();
        }
    }

    private static bool Contains(Collider collider, Vector3 point)
    {
        var local = collider.Entity.InverseTransformPoint(point);
        return collider switch
        {
            BoxShape box => MathF.Abs(local.X - box.center.X) <= box.size.X / 2 && MathF.Abs(local.Y - box.center.Y) <= box.size.Y / 2,
            CircleShape circle => Vector2.Distance(new Vector2(local.X, local.Y), circle.center) <= circle.radius,
            _ => false,
        };
    }

    private void Show(bool on)
    {
        if (bubbleHeatField.Exists())
        {
            bubbleHeatField!.SetActive(on);
        }

        if (bubbleHighLight.Exists())
        {
            bubbleHighLight!.SetActive(on);
        }
    }

    private void PlayAll(string clip)
    {
        for (var i = 0; i < allSprites.Length; i++)
        {
            if (allSprites[i].Exists())
            {
                allSprites[i].Play(clip);
            }
        }
    }

    private double FirstLength(string clip) => allSprites.Length > 0 && allSprites[0].Exists() ? allSprites[0].LengthOf(clip) : 0;
}
