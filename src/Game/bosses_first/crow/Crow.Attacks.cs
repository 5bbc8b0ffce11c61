using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Players;

namespace Brassholm.BossesFirst;

/// <summary>The crow's attack chain, its hits and the operations its clips' events call.</summary>
public partial class Crow
{
    /// <summary>Where a fetched debris piece is made, in the world.</summary>
    public static readonly Vector3 DebrisSpawnPoint = new(0f, -2f, 0f);

    /// <summary>Schedules the next attack choice after the clip's whole seconds and 1 to 4 less the hits taken.</summary>
    public void DelayNextAttack(double clipLength)
    {
        var seconds = (int)clipLength + (rand?.Range(1, 5 - deathCounter) ?? 1);
        StartRoutine(NextAttackAfter(seconds), nameof(DelayNextAttack));
    }

    /// <summary>Chooses a fly or wind attack at random; a third of one kind in a row ends the chain.</summary>
    public void DoSomething()
    {
        World.Log.Info("Doing something", Entity);
        player = Player.player;
        if (!player.Exists() || attacking)
        {
            return;
        }

        attacking = true;
        isIdle = false;
        var wind = (rand?.Range(1, 3) ?? 1) == 2;
        if (deathCounter == 2 && !hasFiredMegaWind)
        {
            hasFiredMegaWind = true;
            return;
        }

        var right = pointOfOrigin.Exists() && player!.Entity.Position.X > pointOfOrigin!.Position.X;
        if (wind)
        {
            if (previousAttack == Attack.WindSecond)
            {
                return;
            }

            BirdAttack(right ? "birdBlowRight1" : "birdBlowLeft1", 2, right);
            previousAttack = previousAttack == Attack.WindFirst ? Attack.WindSecond : Attack.WindFirst;
            return;
        }

        if (previousAttack == Attack.FlySecond)
        {
            return;
        }

        BirdAttack(right ? "birdMoveRight1" : "birdMoveLeft1", 2, right);
        mainCrowAnimate?.Fly();
        previousAttack = previousAttack == Attack.FlyFirst ? Attack.FlySecond : Attack.FlyFirst;
    }

    /// <summary>Cross-fades to the attack's clip, faces its side and schedules the next choice after the clip.</summary>
    public void BirdAttack(string clip, double crossFade, bool faceRight)
    {
        clips?.CrossFade(clip, crossFade);
        checkIfBirdNeedsDirChange(faceRight);
        DelayNextAttack(LengthOf(clip));
    }

    /// <summary>A punch on the rear: counted once while the crow can be hit; the third kills it.</summary>
    public void GotHit()
    {
        if (!canGetHit)
        {
            return;
        }

        onHitParticle?.Play();
        World.Log.Info("Got hit", Entity);
        deathCounter++;
        if (deathCounter >= 3)
        {
            Die();
        }
        else
        {
            BirdSpecialAttack();
        }

        canGetHit = false;
    }

    /// <summary>Fetches a debris piece, then rains debris down and restarts the attack chain.</summary>
    public void BirdSpecialAttack()
    {
        attacking = true;
        player = Player.player;
        if (!player.Exists())
        {
            return;
        }

        clips?.CrossFade("birdFetchDebris1", 2);
        StartRoutine(DebrisRain(LengthOf("birdFetchDebris1")), nameof(BirdSpecialAttack));
    }

    /// <summary>Starts the breath and the winds to the left.</summary>
    public void blowToTheLeftStart() => BlowStart(windLeft);

    /// <summary>Stops the breath and the winds to the left.</summary>
    public void blowToTheLeftStop() => BlowStop(windLeft);

    /// <summary>Starts the breath and the winds to the right.</summary>
    public void blowToTheRightStart() => BlowStart(windRight);

    /// <summary>Stops the breath and the winds to the right.</summary>
    public void blowToTheRightStop() => BlowStop(windRight);

    /// <summary>A wing beat at the end of a move: always a gust of 0.8 s.</summary>
    public void ReEnterIdle()
    {
        windMiddle?.GustOfWinds(0.8f);
        wingBeatParticle?.Play();
    }

    /// <summary>A wing beat while idling: a gust of 0.6 s.</summary>
    public void FlapWings()
    {
        if (!isIdle)
        {
            return;
        }

        windMiddle?.GustOfWinds(0.6f);
        wingBeatParticle?.Play();
    }

    /// <summary>Makes a random debris piece and carries it.</summary>
    public void SpawnAndAttachRandomDebris()
    {
        if (debrisArray.Count == 0)
        {
            return;
        }

        var template = debrisArray[rand?.Range(0, debrisArray.Count) ?? 0];
        if (!template.Exists())
        {
            return;
        }

        // The identity stands in for the all-zero rotation the piece was once given, which has no meaning.
        var debris = World.Instantiate(template, DebrisSpawnPoint, Quaternion.Identity);
        if (debris is null)
        {
            return;
        }

        debris.SetActive(true);
        if (debris.Get<PhysicsBody>() is { } body)
        {
            body.UseGravity = false;
        }

        debris.SetParent(Entity);
        attachedDebris = debris;
        isHoldingDebris = true;
    }

    /// <summary>Drops one piece of the debris rain at the crow.</summary>
    public void SpawnDebrisPiece()
    {
        if (FallingDebrisPrefab.Exists())
        {
            World.Instantiate(FallingDebrisPrefab!, Entity.Position, Entity.Rotation)?.SetActive(true);
        }
    }

    /// <summary>Destroys the carried piece; the crow still counts as holding it.</summary>
    public void DestroyLampPost()
    {
        if (attachedDebris.Exists())
        {
            attachedDebris!.Destroy();
        }
    }

    /// <summary>Removes the dead crow.</summary>
    public void RemoveBird() => Entity.Destroy();

    /// <summary>The body flies.</summary>
    public void FlyToTheRight() => mainCrowAnimate?.Fly();

    /// <summary>Nothing.</summary>
    public void StartFeetSparks()
    {
    }

    /// <summary>Nothing.</summary>
    public void StopFeetSparks()
    {
    }

    /// <summary>Nothing.</summary>
    public void GetHitByLightning()
    {
    }

    private void Die()
    {
        dying = true;
        clips?.CrossFade("birdDie1", 3);
    }

    private void BlowStart(WindFieldCommander? winds)
    {
        blowLeftParticle?.Play();
        mainCrowAnimate?.BlowWindStart();
        winds?.StartAllWinds();
    }

    private void BlowStop(WindFieldCommander? winds)
    {
        blowLeftParticle?.Stop();
        winds?.StopAllWinds();
    }

    private IEnumerator<Wait> NextAttackAfter(int seconds)
    {
        yield return Wait.Seconds(seconds);

        // A choice due after a reset or the third hit would take the crow out of its rest or its death.
        if (dying || !bossFightHasStarted)
        {
            yield break;
        }

        attacking = false;
        DoSomething();
    }

    private IEnumerator<Wait> DebrisRain(double fetchLength)
    {
        yield return Wait.Seconds(fetchLength);

        canGetHit = true;
        BirdAttack("birdDebrisRainDown", 0.2, false);
    }
}
