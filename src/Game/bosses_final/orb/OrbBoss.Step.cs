/*
 * Returns the fight to its start and advances it step by step. Reset puts back transforms, clips,
 * sounds, flags, ring pieces and colliders from what OnWake recorded, so it must not run before
 * OnWake: the guardian would move to the zero position. OnStep handles the shake's end and the
 * wake-up wobble at any time, and the rest only while bossActive is set: it shows the current
 * charge on overlays, hiss and smoke, drains it, and moves the sclera and the shields. The small
 * functions at the end do the arithmetic for those movements.
 */
using System;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Players;
using Brassholm.Presentation;

namespace Brassholm.BossesFinal;

public partial class OrbBoss
{
    /// <summary>Returns the arena to its state before the fight.</summary>
    public void Reset()
    {
        ResetTransform();
        ResetAnimations();
        ResetEyeBeam();
        ResetEyeMegaBeam();
        StaticMagnetsReset();
        StopTimedRoutines();
        if (secondaryMusicController.Exists())
        {
            secondaryMusicController!.StopSecondaryMusic();
        }

        shieldRotateSpeed = 30;
        OrbSparkController.controller?.StopAllSparks();
        OrbBlackout.instance?.ResetFight();
        FloorReset();
        if (fallingRail.Exists())
        {
            CameraController.LeaveRail(fallingRail!);
        }

        PlayClip(CameraController.controller?.CameraClips, "QuakeRotationReset");
        if (springConstraint.Exists())
        {
            // While online, the spring writes the guardian's height from the player's at every
            // step and would override the position just restored.
            springConstraint!.online = false;
        }

        StopSource(frameRotationSource);
        StopSource(damagePsshSource);
        StopEmitter(shakeParticles);
        StopEmitter(fallingParticles);
        StopSource(beamSoundSource);
        StopSource(spinningAttackSource);
        livesLeft = 3;
        SetMainChargeAlpha(0);
        SetAlpha(scleraOverlayRed, 0);
        SetAlpha(scleraOverlayBlue, 0);
        falling = false;
        rotateShieldPreBoss = false;
        SetEmission(chargeSmoke, false);
        if (mainBodyKillZone.Exists())
        {
            mainBodyKillZone!.Enabled = false;
        }

        mainBodyCanRecieve = false;
        currentCharge = 0;
        starting = false;
        canMoveSclera = false;
        // From here OnStep returns early, so charge, overlays and shields stand still until the
        // flag is set again.
        bossActive = false;
        scleraXTarget = 0;
        scleraYTarget = 0;
        resetting = true;
        scleraMovementSpeed = 0.007f;
        shieldPiecesLeft = 4;
        if (eyeShieldRoot.Exists())
        {
            eyeShieldRoot!.EulerAngles = Vector3.Zero;
        }

        if (eyeShieldOuterRoot.Exists())
        {
            // Only z is cleared, the other two angles being kept, while the inner shield above is
            // zeroed on all three axes.
            eyeShieldOuterRoot!.EulerAngles = eyeShieldOuterRoot.EulerAngles with { Z = 0 };
        }

        rotateShield = false;
        outerShieldRotate = false;
        eyeShieldRotTarget = Vector3.Zero;
        // The second bound covers a list not filled yet, or shorter than the array.
        for (var i = 0; i < outerLayerPieces.Length && i < outerLayerOriginPositions.Count; i++)
        {
            if (outerLayerPieces[i].rigidbody is { } body && body.Exists())
            {
                // The piece is made active, free of gravity and kinematic before it is placed, so
                // that physics does not carry it off again.
                body.Entity.SetActive(true);
                body.UseGravity = false;
                body.Kind = BodyKind.Kinematic;
                body.Entity.LocalPosition = outerLayerOriginPositions[i];
            }
        }

        // Runs after the kill zone and the side pushers have been set, so a collider that belongs
        // to the guardian's tree ends with the flag it had at wake, whatever those steps gave it.
        for (var i = 0; i < colliderStates.Count; i++)
        {
            if (colliderStates[i].collider.Exists())
            {
                colliderStates[i].collider!.Enabled = colliderStates[i].enabled;
            }
        }

        for (var i = 0; i < lightningOverlayArms.Length; i++)
        {
            if (lightningOverlayArms[i].Exists())
            {
                // Stopped first, then held at the opening frame, so that no arm stays frozen in
                // the middle of its lightning.
                lightningOverlayArms[i].Stop();
                ShowDefault(lightningOverlayArms[i]);
            }
        }
    }

    /// <summary>The guardian back at its place.</summary>
    public void ResetTransform() => Entity.Position = originalPosition;

    /// <summary>Every clip of the arena back to its pose before the fight.</summary>
    public void ResetAnimations()
    {
        // Also called from OnWake, so the arena takes these poses before any fight. Missing
        // players or clips are skipped one by one and do not stop the others.
        PlayAfresh(magnetArms, "magnetArmsReset");
        PlayAfresh(eyeShield, "eyeShieldReset");
        PlayAfresh(gorbIdleParent, "gorbIdleReset");
        PlayAfresh(blackOverlay, "gorb light fade out");
        PlayAfresh(gorb, "orbBossReset");
        PlayAfresh(sidePusherObject, "SidePushersReset");
        ShowSidePushers(true);
        PlayAfresh(floorKillField, "floorKillFieldReset");
        PlayAfresh(eyeMegaBeam, "MegaBeamReset");
        ShowDefault(cable1);
        ShowDefault(cable2);
        ShowDefault(cable3);
    }

    // Shows or hides the side pushers, picture, collider, walkable surface and ledges: they go with the floor at the
    // last cable and stand again for the next fight.
    private void ShowSidePushers(bool on)
    {
        if (!sidePusherObject.Exists())
        {
            return;
        }

        if (sidePusherObject!.Get<Drawable>() is { } renderer)
        {
            renderer.Enabled = on;
        }

        if (sidePusherObject.Get<Collider>() is { } collider)
        {
            collider.Enabled = on;
        }

        // A switched-off collider ends no contact, so whoever stands on the girder is told it has gone; else he would
        // fall down the shaft still standing on it.
        if (sidePusherObject.Get<DestroyableWalkableSurface>() is { } surface)
        {
            surface.Enabled = on;
        }

        // Its ledges go with it, or a player falling past would catch hold of a girder no longer there.
        var parts = sidePusherObject.Children;
        for (var i = 0; i < parts.Count; i++)
        {
            parts[i].SetActive(on);
        }
    }

    /// <summary>The floor whole again.</summary>
    public void FloorReset() => OrbFloorController.controller?.ResetFloor();

    /// <summary>Moves the sclera textures towards the player's side of the eye.</summary>
    public void LookAtPlayerSclera()
    {
        // Without a player the last targets stay, and the sclera finishes its move towards them.
        if (Player.player is { } player && player.Exists())
        {
            scleraXTarget = ScleraTarget(TargetXDist(player.Entity.Position));
            scleraYTarget = ScleraTarget(TargetYDist(player.Entity.Position));
        }

        var target = new Vector2(scleraXTarget, scleraYTarget);
        for (var i = 0; i < eyeDiskMats.Count; i++)
        {
            var offset = eyeDiskMats[i].GetTextureOffset(Material.MainTextureProperty);
            // The step is per call and not scaled by time. At 0.007 a move from 0 to 0.08 along
            // one axis takes 12 calls, the last one shortened to land exactly.
            eyeDiskMats[i].SetTextureOffset(Material.MainTextureProperty, MoveTowards(offset, target, scleraMovementSpeed));
        }
    }

    /// <summary>The position's x minus the guardian's.</summary>
    public float TargetXDist(Vector3 position) => position.X - Entity.Position.X;

    /// <summary>The position's y minus the guardian's.</summary>
    public float TargetYDist(Vector3 position) => position.Y - Entity.Position.Y;

    protected override void OnStep()
    {
        var dt = (float)World.Clock.DeltaTime;
        // Tested before the bossActive check, so a shake still ends when the fight is not running.
        if (shakeStopPending && World.Clock.GameTime >= shakeStopAt)
        {
            StopShake();
        }

        // The wobble belongs to the time before the eye opens, when bossActive is false, so it too
        // must come before the return.
        if (rotateShieldPreBoss)
        {
            RotateShield();
        }

        if (!bossActive)
        {
            return;
        }

        if (!falling)
        {
            // A charge of 20 gives alpha 0.5 and 40 gives 1. Once falling, this overlay is left to
            // other code.
            SetAlpha(scleraOverlayRed, currentCharge / 40);
        }

        SetMainChargeAlpha(currentCharge / 100);
        // PingPong runs between 0 and 2.4, so the alpha swings between 0.1 and 0.5, there and back
        // in 4.8 seconds.
        SetAlpha(scleraOverlayBlue, (PingPong((float)World.Clock.GameTime, 2.4f) / 6) + 0.1f);
        if (currentCharge <= 0)
        {
            if (damagePsshSource.Exists() && damagePsshSource!.IsPlaying)
            {
                damagePsshSource.Stop();
            }
        }
        else
        {
            if (damagePsshSource.Exists())
            {
                damagePsshSource!.Loop = true;
                PlayHiss();
                // Follows the charge between 8 (volume 0.1) and 40 (volume 0.5) and is held at
                // those ends outside that range. It is set after PlayHiss so that the charge has
                // the last word on the volume.
                damagePsshSource.Volume = Math.Clamp(currentCharge / 80, 0.1f, 0.5f);
            }

            if (chargeSmoke.Exists())
            {
                chargeSmoke!.Rate = currentCharge;
            }

            // A charge of 28 drains in 7 seconds while the bare eye can take charge, but in 2
            // seconds otherwise. The last step may end slightly below zero, which is why the test
            // above is for zero or less.
            currentCharge -= dt * (mainBodyCanRecieve ? 4 : 14);
            // Compared after the drain. The crackle is started again each time it has run out, for
            // as long as the charge stays above 43.
            if (currentCharge > 43 && electricOrbAnimation.Exists() && !electricOrbAnimation!.IsPlaying)
            {
                PlayDefault(electricOrbAnimation);
            }
        }

        if (canMoveSclera)
        {
            LookAtPlayerSclera();
        }

        if (rotateShield)
        {
            RotateShield();
        }

        if (outerShieldRotate)
        {
            SpinOuterRing(dt);
        }
    }

    private void PlayHiss()
    {
        if (localSoundConfig is { } sounds)
        {
            SoundConfig.play(damagePsshSource, sounds.damagePssh, SoundPriority.Default, sceneSounds);
        }
    }

    /// <summary>
    /// Turns a distance into a texture offset: 6 units give 0.04, and 12 give 0.08. Beyond that it
    /// stays at 0.08 with the distance's sign, so -30 gives -0.08; both branches meet at 12,
    /// without a jump.
    /// </summary>
    private static float ScleraTarget(float d) => d is >= -12 and <= 12 ? d / 150 : MathF.Sign(d) * 0.08f;

    private static float PingPong(float t, float length)
    {
        // Needs a time of zero or more and a positive length. With length 2.4, time 3 is past the
        // peak and gives 4.8 - 3 = 1.8, while time 6 wraps to 1.2.
        var m = t % (2 * length);
        return m <= length ? m : (2 * length) - m;
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        // Lands exactly on the target once it is within one step, so there is no overshoot. From
        // (0, 0) to (3, 4) with step 1 the distance is 5 and the result (0.6, 0.8). The zero test
        // prevents a division by zero even for a negative step.
        return distance <= maxStep || distance == 0 ? to : from + (delta * (maxStep / distance));
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        // Works on plain components and knows nothing of angles wrapping: from z 350 to z 10 with
        // step 30 it gives 320, the long way round.
        return distance <= maxStep || distance == 0 ? to : from + (delta * (maxStep / distance));
    }
}
