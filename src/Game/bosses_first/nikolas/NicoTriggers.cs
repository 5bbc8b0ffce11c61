using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.BossesFirst;

/// <summary>One of the two start triggers: the player's first entry disarms both and starts the fight.</summary>
public class NicoStartTrigger : SceneBehaviour
{
    /// <summary>The fight.</summary>
    public Nikolas? nico;

    /// <summary>The other trigger of the pair.</summary>
    public NicoStartTrigger? otherTrigger;

    /// <summary>The next entry starts the fight.</summary>
    public bool isActive = true;

    /// <summary>Disarms this trigger.</summary>
    public void OtherTriggerActive() => isActive = false;

    /// <summary>Re-arms the trigger; it stays enabled.</summary>
    public override void OnSceneExit() => isActive = true;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (!isActive || (report.OtherBodyEntity ?? report.OtherEntity).Get<Player>() is null)
        {
            return;
        }

        isActive = false;
        if (otherTrigger.Exists())
        {
            otherTrigger!.isActive = false;
        }

        nico?.StartBossFight();
    }
}

/// <summary>Asks for a fight start when the player enters during a shooting stage.</summary>
public class StartCollider : Behavior
{
    /// <summary>The fight.</summary>
    public Nikolas? boss;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Tag != "Player" || !boss.Exists() || boss!.stageState == Nikolas.Stage.zero)
        {
            return;
        }

        boss.StartBossFight();
    }
}

/// <summary>The lever: the companion running into it pulls it.</summary>
public class NicoLeverPuller : Behavior
{
    protected override void OnTriggerEnter(TriggerReport report)
    {
        if ((report.OtherBodyEntity ?? report.OtherEntity).Get<Vereroz>() is not null)
        {
            Nikolas.boss?.StartLevelPulled(Entity);
        }
    }
}

/// <summary>Turns the animation events of the boss's clips into shots and prop clips.</summary>
public class NicoAnimEventLink : Behavior
{
    /// <summary>The fight.</summary>
    public Nikolas? nico;

    /// <summary>The gun locker and the gun.</summary>
    public PropertyClipPlayer? locker, gun;

    /// <summary>The arena's switches.</summary>
    public List<SpritePlayer> switches = [];

    /// <summary>The circuit lamps.</summary>
    public List<PropertyClipPlayer> curcuitlamps = [];

    /// <summary>The floor pieces of the gun pick-up and drop.</summary>
    public PropertyClipPlayer? gunpickupfloor, gundropfloor;

    /// <summary>The power chord of the gun.</summary>
    public SpritePlayer? powerchord;

    /// <summary>Fires a red shot.</summary>
    public void FireShotRed() => nico?.NewShot(true);

    /// <summary>Fires a blue shot.</summary>
    public void FireShotBlue() => nico?.NewShot(false);

    /// <summary>Opens the locker.</summary>
    public void OpenLocker() => locker?.Play("locker open");

    /// <summary>The gun is picked up.</summary>
    public void GunPickup() => gun?.Play("gunpickup");

    /// <summary>Flips every switch.</summary>
    public void Switch()
    {
        foreach (var flip in switches)
        {
            flip?.Play("flipswitch");
        }
    }

    /// <summary>Lights every circuit lamp.</summary>
    public void CurcuitLamp()
    {
        foreach (var lamp in curcuitlamps)
        {
            lamp?.Play("lightson");
        }
    }

    /// <summary>The floor under the gun pick-up.</summary>
    public void GunPickUpFloor() => gunpickupfloor?.Play("gunpickupfloor");

    /// <summary>The floor under the gun drop.</summary>
    public void GunDropFloor() => gundropfloor?.Play("gundropfloor");

    /// <summary>Power chord clips.</summary>
    public void PowerChordPickup() => powerchord?.Play("Pickup");

    /// <summary>Power chord clips.</summary>
    public void FireBlueA() => powerchord?.Play("fireABlue");

    /// <summary>Power chord clips.</summary>
    public void FireBlueB() => powerchord?.Play("fireBBlue");

    /// <summary>Power chord clips.</summary>
    public void FireBlueC() => powerchord?.Play("fireCBlue");

    /// <summary>Power chord clips.</summary>
    public void FireRedA() => powerchord?.Play("fireARed");

    /// <summary>Power chord clips.</summary>
    public void FireRedB() => powerchord?.Play("fireBRed");

    /// <summary>Power chord clips.</summary>
    public void FireRedC() => powerchord?.Play("fireCRed");

    /// <summary>Power chord clips.</summary>
    public void GunDrop() => powerchord?.Play("Drop");

    /// <summary>Power chord clips.</summary>
    public void GunGrab() => powerchord?.Play("Grab");

    /// <summary>Power chord clips.</summary>
    public void GunIdle() => powerchord?.Play("Idle");
}

/// <summary>A turret that fires bodies at a fixed rate; each start adds a firing chain.</summary>
public class NicoCannon : Behavior
{
    /// <summary>The fired body.</summary>
    public Entity? bullet;

    /// <summary>The push given to each body along the spawn point's x axis.</summary>
    public float bulletSpeed = 10f;

    /// <summary>Where bodies appear.</summary>
    public Entity? bulletSpawnPoint;

    /// <summary>Shots per second of one chain.</summary>
    public float bulletFrequency = 1f;

    /// <summary>Turns toward the player while firing.</summary>
    public bool lookAtPlayer;

    /// <summary>Fires from creation.</summary>
    public bool debugStartsOn = true;

    /// <summary>Chains fire.</summary>
    public bool canFire;

    /// <summary>Starts one more chain.</summary>
    public void StartFiring()
    {
        canFire = true;
        StartRoutine(Chain(), nameof(Chain));
    }

    /// <summary>Every chain ends at its next shot time.</summary>
    public void StopFiring() => canFire = false;

    protected override void OnWake()
    {
        if (debugStartsOn)
        {
            StartFiring();
        }
    }

    protected override void OnStep()
    {
        if (!lookAtPlayer || !canFire || Player.player is not { } player)
        {
            return;
        }

        var to = player.Entity.Position - Entity.Position;
        if (to.LengthSquared() > 0f)
        {
            Entity.Rotation = Rotations.LookAlong(to, System.Numerics.Vector3.UnitY);
        }
    }

    private IEnumerator<Wait> Chain()
    {
        yield return Wait.Seconds(bulletFrequency > 0f ? 1.0 / bulletFrequency : 1.0);
        if (!canFire)
        {
            yield break;
        }

        if (bullet.Exists() && bulletSpawnPoint.Exists())
        {
            var made = World.Instantiate(bullet!, bulletSpawnPoint!.Position, bulletSpawnPoint.Rotation, Entity.Root);
            if (made is not null)
            {
                made.SetActive(true);
                if (made.Get<PhysicsBody>() is { } body)
                {
                    var axis = bulletSpawnPoint.Right;
                    body.AddForce(new System.Numerics.Vector2(axis.X, axis.Y) * bulletSpeed);
                }
            }
        }

        StartRoutine(Chain(), nameof(Chain));
    }
}

/// <summary>A door whose clip shakes dust off the roof.</summary>
public class NicoDoor : Behavior
{
    /// <summary>The roof dust.</summary>
    public ParticleSpawner? roofParticles;

    /// <summary>Plays the roof dust.</summary>
    public void PlayRoofParticles() => roofParticles?.Play();
}

/// <summary>A door shown closed until its barrier is open in the saved game.</summary>
public class NicoDoorBarrier : SceneBehaviour
{
    /// <summary>The barrier flag that opens the door.</summary>
    public Barrier barrier;

    /// <summary>Shows the door closed when its barrier is shut; stays enabled.</summary>
    public override void OnSceneInit() => SavedGame.Load(Show);

    private void Show(SavedGameState state)
    {
        if ((state.openBarriers & barrier) != 0 || Entity.Get<PropertyClipPlayer>() is not { } clips)
        {
            return;
        }

        clips.Play("DoorPreClosed");
        if (clips["DoorPreClosed"] is { } closed)
        {
            closed.Time = closed.Length;
            clips.Sample();
        }
    }
}
