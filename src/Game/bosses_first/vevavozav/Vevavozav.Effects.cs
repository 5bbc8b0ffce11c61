using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Presentation;

namespace Brassholm.BossesFirst;

/// <summary>The boss's effects: lightning, quakes and leaves, stomps, shock waves, the beam, the eggs and the hatch.</summary>
public partial class Vevavozav
{
    /// <summary>Fades the glows to the hit's colour, then strikes the chest with lightning.</summary>
    public void LightningTimer(Charge charge)
    {
        var colour = charge == Charge.Positive ? redColor : blueColor;
        foreach (var glow in chargeGlows)
        {
            if (glow.Exists())
            {
                glow.Fade(colour);
            }
        }

        Waiter(delayTilLightning, () =>
        {
            SetActive(internalKillZone, true);
            BlockChest();
            ResetGlows();
            FireLightning();
            Waiter(0.1, () =>
            {
                mainBodyAnim?.Play("lightning strike");
                OnHitAnimationTimer();
                Waiter(LengthOf("lightning strike"), () =>
                {
                    onHitSmoke?.Play();
                    SetActive(internalKillZone, false);
                    Waiter(4, () =>
                    {
                        if (onHitSmoke.Exists())
                        {
                            onHitSmoke!.EmissionEnabled = false;
                        }

                        Waiter(1, () =>
                        {
                            if (onHitSmoke.Exists())
                            {
                                onHitSmoke!.Stop();
                                onHitSmoke.EmissionEnabled = true;
                            }
                        });
                    });
                });
            });
        });
    }

    /// <summary>Strikes: the lightning visuals flash, its sound and haptic play, and the bolt goes again at once.</summary>
    public void FireLightning()
    {
        SetEnabled(blackLightningRenderers, true);
        SetEnabled(lightningDecals, true);
        Play(groups.lightningSound);
        Entity? bolt = null;
        if (lightning.Exists() && mainBodyTrans.Exists())
        {
            bolt = World.Instantiate(lightning!, mainBodyTrans!.Position, lightning!.Rotation);
            bolt?.SetActive(true);
        }

        HapticsBrassholm.Instance?.OnLightning(1000);
        Waiter(0.1, () => SetEnabled(blackLightningRenderers, false), important: true);
        Waiter(0.21, () =>
        {
            SetEnabled(lightningDecals, false);
            DestroyIfAny(bolt);
        }, important: true);
    }

    /// <summary>Shows the electricity overlays for one run of the front one's clip.</summary>
    public void OnHitAnimationTimer()
    {
        SetActive(electricityFront?.Entity, true);
        SetActive(electricityBack?.Entity, true);
        PlayDefault(electricityFront);
        PlayDefault(electricityBack);
        var length = electricityFront.Exists() && electricityFront!.State is { } state ? state.Clip.Length : 0;
        Waiter(length, () =>
        {
            SetActive(electricityFront?.Entity, false);
            SetActive(electricityBack?.Entity, false);
        });
    }

    /// <summary>Restarts the camera quake; the leaves fall a moment later.</summary>
    public void QuakeScreen()
    {
        CameraController.StopShakeScreen();
        CameraController.StartShakeScreen();
        Waiter(0.2, LeavesFall);
    }

    /// <summary>About three leaves in four fall, each at its own moment.</summary>
    public void LeavesFall()
    {
        foreach (var leaf in leavesThatFall)
        {
            if (World.Random.Value() <= 0.25f || !leaf.Exists())
            {
                continue;
            }

            var falling = leaf;
            Waiter(World.Random.Range(0f, 0.5f), () =>
            {
                if (falling.Exists())
                {
                    falling.Play("LeafSlow");
                }
            });
        }
    }

    /// <summary>Dust rises beneath the platforms and the screen quakes.</summary>
    public void FootStomp()
    {
        foreach (var dust in dustBeneathPlatforms)
        {
            if (dust.Exists())
            {
                dust.Play();
            }
        }

        QuakeScreen();
    }

    /// <summary>The dead boss hits the ground: rumble, stomp and sound; the platforms are told, and stay.</summary>
    public void HitGroundWhileDying() => Waiter(delayBeforeFinalHitGround, () =>
    {
        ConsoleUtility.CustomRumble(0.5f, 0.7f, 0.5f);
        FootStomp();
        Play(groups.finalHitGround);
        foreach (var platform in platforms)
        {
            if (platform.Exists())
            {
                platform.Die(CauseOfDeath.Hit);
            }
        }
    });

    /// <summary>Sends the side shock wave from the scene's root.</summary>
    public void ShockWave()
    {
        if (shockWave.Exists())
        {
            activeSideBoom = World.Instantiate(shockWave!, Entity.Root.Position, Entity.Root.Rotation);
            activeSideBoom?.SetActive(true);
        }
    }

    /// <summary>Creates the beam at the beak; it goes 4 s later, whatever happens meanwhile.</summary>
    public void SpawnBeam()
    {
        Play(groups.beamTravelSound);
        if (!beamPrefab.Exists() || !beakPoint.Exists())
        {
            return;
        }

        var made = World.Instantiate(beamPrefab!, beakPoint!.Position, beamPrefab!.Rotation);
        made?.SetActive(true);
        beam = made;
        Waiter(4, () => DestroyIfAny(made), important: true);
    }

    /// <summary>Creates an egg at the egg point, facing as the body does.</summary>
    public void EggBomb()
    {
        if (!eggBomb.Exists() || !eggSpawnPoint.Exists())
        {
            return;
        }

        var rotation = mainBodyTrans.Exists() ? mainBodyTrans!.Rotation : Entity.Rotation;
        var egg = World.Instantiate(eggBomb!, eggSpawnPoint!.Position, rotation);
        if (egg is not null)
        {
            egg.Entity.SetActive(true);
            if (sceneSounds is not null)
            {
                egg.SetSceneSounds(sceneSounds);
            }
        }
    }

    /// <summary>Opens the chest's floor for half a second, so that a player inside drops out.</summary>
    public void OpenBottomHatch()
    {
        SetActive(chestFloor, false);
        Waiter(0.5, () => SetActive(chestFloor, true));
    }

    /// <summary>The egg-laying sound.</summary>
    public void EggLaySound() => Play(groups.eggLaySound);

    /// <summary>The beam's charging sound.</summary>
    public void SpawnBeamSound() => Play(groups.beamSound);

    /// <summary>The beak on the cage.</summary>
    public void PeckCage() => Play(groups.peckCageSound);

    /// <summary>The howl after the lightning.</summary>
    public void PainedHowl() => Play(groups.painAfterLightningSound);

    /// <summary>The scream at the start.</summary>
    public void StartScream() => Play(groups.startScreamSound);

    /// <summary>The claw's swish.</summary>
    public void ClawSound() => Play(groups.clawSound);

    /// <summary>The clank at the start.</summary>
    public void StartClankSound() => Play(groups.startClankSound);

    // Not a timed call: blocked delays do not stop it, but it runs under their name so that cancelling them does.
    private IEnumerator<Wait> LaunchHaptic()
    {
        yield return Wait.Seconds(3.1);

        HapticsBrassholm.Instance?.OnFloor_fall(1000);
    }

    private static void PlayDefault(SpritePlayer? player)
    {
        if (player.Exists() && player!.DefaultClip is { } clip)
        {
            player.Play(clip);
        }
    }
}

/// <summary>Forwards the animation events of the boss's body clips to the controller.</summary>
public class VevavozavMainBodyScriptLink : Behavior
{
    /// <summary>The controller.</summary>
    public Vevavozav? bird;

    /// <summary>Lays an egg.</summary>
    public void SpawnEgg() => bird?.EggBomb();

    /// <summary>The egg-laying sound.</summary>
    public void LayEggSound() => bird?.EggLaySound();

    /// <summary>Fires the lightning.</summary>
    public void Lightning() => bird?.FireLightning();

    /// <summary>Creates the beam.</summary>
    public void Beam() => bird?.SpawnBeam();

    /// <summary>The beam's charging sound.</summary>
    public void BeamSpawnSound() => bird?.SpawnBeamSound();

    /// <summary>Opens the bottom hatch.</summary>
    public void OpenHatch() => bird?.OpenBottomHatch();

    /// <summary>The beak on the cage.</summary>
    public void PeckCage() => bird?.PeckCage();

    /// <summary>Stomp dust and quake.</summary>
    public void FootStomp() => bird?.FootStomp();

    /// <summary>The howl after the lightning.</summary>
    public void PainedHowl() => bird?.PainedHowl();

    /// <summary>The scream at the start.</summary>
    public void StartScream() => bird?.StartScream();

    /// <summary>The claw's swish.</summary>
    public void ClawSound() => bird?.ClawSound();

    /// <summary>The clank at the start.</summary>
    public void StartClankSound() => bird?.StartClankSound();
}
