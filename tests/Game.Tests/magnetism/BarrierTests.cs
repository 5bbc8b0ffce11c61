/*
 * Exercises breakable and openable scenery in a simulated world: a barrier struck by a staff,
 * barriers already saved as open, a tower gate, fading rubble, falling rocks and objects with
 * incomplete data. xUnit makes a new instance for each case, so the constructor and Dispose
 * surround each one with its own world and sounds. A test builds objects through w, runs frames up
 * to a game time, then reads component state, the log or the saved game. The debris barrier tests
 * rest on two helpers: Barrier wires up the object, and Hit brings in a staff tip and itself
 * spends three frames.
 */
using System;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class BarrierTests : IDisposable
{
    private readonly MechanismWorld w = new();
    private readonly PlayerSoundsFixture sounds;

    public BarrierTests()
    {
        // A fixed seed makes the random impulses of a breaking barrier the same on each run, so
        // the velocity checks cannot pass one time and fail the next.
        w.World.Random.Reseed(0);
        sounds = new PlayerSoundsFixture(w.World, new DebriSounds());
    }

    public void Dispose()
    {
        // The sounds were built on the world, so they are released before it, in the reverse order
        // of construction.
        sounds.Dispose();
        w.Dispose();
    }

    [Fact]
    public void Four_staff_hits_leave_the_barrier_rumbling_only_just_after_each_and_the_fifth_breaks_it_once_for_good()
    {
        // In an expression the short name Barrier binds to the helper method of this class, so
        // enum values are written with their namespace; where a type is expected, as in a local
        // declaration, the short name still finds the enum.
        var barrier = Barrier(Brassholm.Persistence.Barrier.Pipes);
        var rumble = barrier.rumbleAnim![DebrisBarrier.RumbleClip]!;
        var particles = barrier.loopingHurtParticles!;
        // After the first frames the rumble clip is enabled but held at speed 0, so a later hit
        // has to change its speed, not merely enable it.
        w.World.RunFramesUntil(0.1);
        Assert.True(rumble.Enabled);
        Assert.Equal(0, rumble.Speed);

        for (var hit = 1; hit <= 4; hit++)
        {
            // The hit is off centre so that the particle position check below can tell the tip's
            // place from the barrier's own origin.
            var tip = Hit(0.3f, 0.2f);
            Assert.True(barrier.activeAnim);
            Assert.Equal(1, rumble.Speed);
            Assert.True(particles.EmissionEnabled);
            Assert.Equal(tip.Position, particles.Entity.Position);
            // Each hit costs 10 of 50 health: 40, 30, 20 and 10 after the four hits here, leaving
            // the fifth to reach 0.
            Assert.Equal(50 - (10 * hit), barrier.health);

            // The clip's time must grow during the shake and then stand still for five frames. The
            // four shakes together last well under the clip's 10 seconds, so it does not wrap back
            // to 0 and spoil the comparison.
            var shaken = rumble.Time;
            w.World.RunFramesUntil(w.Now + 0.3);
            Assert.False(barrier.activeAnim);
            Assert.Equal(0, rumble.Speed);
            Assert.False(particles.EmissionEnabled);
            Assert.True(rumble.Time > shaken);
            shaken = rumble.Time;
            w.World.RunFrames(5);
            Assert.Equal(shaken, rumble.Time);
        }

        Assert.True(barrier.hittable);
        Assert.All(barrier.debrisPieces, p => Assert.Equal(BodyKind.Kinematic, p.Kind));
        // Nothing may be written to the saved game while the barrier still has health, and the log
        // shows that, since saving leaves a SaveBarrierOpen entry.
        Assert.DoesNotContain(w.Log.Entries, e => e.Message.StartsWith("SaveBarrierOpen", StringComparison.Ordinal));

        Hit(0, 0);
        // The break happened during the three frames of Hit, so this time is slightly later than
        // the break itself. The removal checks below allow for it by looking 0.2 seconds early for
        // a barrier that is still alive.
        var broke = w.Now;
        Assert.False(barrier.hittable);
        Assert.False(barrier.activeAnim);
        Assert.False(rumble.Enabled);
        Assert.False(particles.EmissionEnabled);
        Assert.False(barrier.staffCollider!.ActiveSelf);
        Assert.False(barrier.backgroundPiece!.ActiveSelf);
        Assert.Equal(["debriExplode"], PlayerSoundsFixture.Played(barrier.audioSources!));
        Assert.Equal(SoundPriority.Default, barrier.audioSources!.pool[0].Priority);
        foreach (var piece in barrier.debrisPieces)
        {
            // The impulse is up 2.33 to 4.33 and at most 1.17 sideways, on a mass of 1, less one step of gravity.
            Assert.Equal(BodyKind.Dynamic, piece.Kind);
            Assert.True(piece.UseGravity);
            Assert.InRange(piece.Velocity.Y, (350f / 150) - 0.2f, 650f / 150);
            Assert.InRange(piece.Velocity.X, -175f / 150, 175f / 150);
        }

        // Two pieces with equal velocities would mean that one random impulse was shared instead
        // of drawn for each piece.
        Assert.NotEqual(barrier.debrisPieces[0].Velocity, barrier.debrisPieces[1].Velocity);
        Barrier saved = 0;
        // The saved game hands its data to a callback, so the flags are copied out to a local to
        // be compared afterwards.
        SavedGame.Load(s => saved = s.openBarriers);
        Assert.Equal(Brassholm.Persistence.Barrier.Pipes, saved);

        // A hit on a broken barrier must neither take health below 0 nor save again, which the
        // single log entry then confirms.
        Hit(0, 0);
        Assert.Equal(0, barrier.health);
        var opened = Assert.Single(w.Log.Entries, e => e.Message.StartsWith("SaveBarrierOpen b = Pipes", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, opened.Level);

        w.World.RunFramesUntil(broke + DebrisBarrier.RemoveAfterBreakSeconds - 0.2);
        Assert.True(barrier.IsAlive);
        w.World.RunFramesUntil(broke + DebrisBarrier.RemoveAfterBreakSeconds);
        Assert.False(barrier.IsAlive);
    }

    [Fact]
    public void A_barrier_whose_bit_is_set_is_gone_after_its_first_frame_with_the_deactivators_of_that_bit_and_saves_nothing()
    {
        // The bit has to be set before the barrier is built. This call also leaves the one
        // SaveBarrierOpen entry counted at the end, so a second entry would come from the barrier
        // saving again.
        SavedGame.SaveBarrierOpen(Brassholm.Persistence.Barrier.Drill1);
        var barrier = Barrier(Brassholm.Persistence.Barrier.Drill1);
        var same = w.Object<DeactivateIfBarrierOpen>("Same", d => d.barrier = Brassholm.Persistence.Barrier.Drill1);
        // Its bit differs from the saved one, so it shows that the deactivator looks at its own
        // bit and not at whether some barrier is open.
        var other = w.Object<DeactivateIfBarrierOpen>("Other", d => d.barrier = Brassholm.Persistence.Barrier.Drill2);
        w.World.RunFrame();

        Assert.False(barrier.IsAlive);
        Assert.False(same.Entity.ActiveSelf);
        Assert.True(other.Entity.ActiveSelf);
        Assert.Single(w.Log.Entries, e => e.Message.StartsWith("SaveBarrierOpen", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tower_barrier_shows_open_at_once_when_saved_and_otherwise_opens_and_saves_when_told()
    {
        // The gate and its clip are added in the before step so that they exist when the tower
        // component arrives. The clip raises the gate's local Y from 0 to 3 over one second and
        // plays once.
        TowerBarrier Tower(string name) => w.Object<TowerBarrier>(name, t => t.barrier = Brassholm.Persistence.Barrier.Tower3, before: e =>
        {
            w.World.CreateEntity("Gate", e);
            var clips = e.Add<PropertyClipPlayer>();
            clips.AddClip(new PropertyClip(TowerBarrier.OpenClip, [new PropertyBinding("Gate", PropertyTarget.PositionY, HermiteCurve.Linear(0, 0, 1, 3))], null, ClipWrap.Once, 1));
        });

        var closed = Tower("Closed");
        // With the bit still clear, the scene initialisation must leave the gate alone: the
        // component stays enabled and no clip plays.
        closed.OnSceneInit();
        Assert.True(closed.Enabled);
        Assert.False(closed.Entity.Get<PropertyClipPlayer>()!.IsPlaying);
        closed.OpenBarrier();
        Assert.True(closed.Entity.Get<PropertyClipPlayer>()!.IsPlayingClip(TowerBarrier.OpenClip));
        Barrier saved = 0;
        SavedGame.Load(s => saved = s.openBarriers);
        Assert.Equal(Brassholm.Persistence.Barrier.Tower3, saved);

        // Uses the same bit that the first tower has just saved, so the order of the two halves
        // matters.
        var reloaded = Tower("Reloaded");
        reloaded.OnSceneInit();
        // No frame has run since the initialisation, so a Y of 3 means the gate was put straight
        // into the clip's end pose instead of being animated there.
        Assert.Equal(3f, w.World.Find("/Reloaded/Gate")!.LocalPosition.Y, 4);
        Assert.Single(w.Log.Entries, e => e.Message.StartsWith("SaveBarrierOpen", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_rubble_piece_fades_at_half_per_second_with_its_parts_and_goes_just_under_two_seconds_later(int wait)
    {
        // The part is not a child of the piece; the piece reaches it through partsOfThisDebris,
        // and the two alphas must match during the fade.
        var part = w.World.CreateEntity("Part");
        part.Add<SpriteDrawable>();
        var piece = w.Object<Debris>("Piece", d => (d.timeToWaitBeforeFading, d.partsOfThisDebris) = (wait, [part]), before: e => e.Add<SpriteDrawable>());
        // With a wait of 1 this stops at 0.9 seconds, just short of the fade. A wait of 0 means no
        // fade by itself, so ten seconds pass and the piece must still be opaque until FadeOutNow
        // is called.
        w.World.RunFramesUntil(wait == 0 ? 10 : wait - 0.1);
        Assert.False(piece.fadeOut);
        Assert.Equal(1f, piece.Entity.Get<SpriteDrawable>()!.Material.Color.A);
        if (wait == 0)
        {
            piece.FadeOutNow();
        }
        else
        {
            w.World.RunFramesUntil(wait);
            Assert.True(piece.fadeOut);
        }

        // From here alpha falls by 0.5 a second: 0.5 after one second and about 0.03 after 1.94,
        // when the piece must still exist. By 2.02 it has reached 0 and the piece is gone.
        var fading = w.Now;
        w.World.RunFramesUntil(fading + 1);
        Assert.Equal(0.5f, piece.Entity.Get<SpriteDrawable>()!.Material.Color.A, 1);
        Assert.Equal(piece.Entity.Get<SpriteDrawable>()!.Material.Color.A, part.Get<SpriteDrawable>()!.Material.Color.A, 4);
        w.World.RunFramesUntil(fading + 1.94);
        Assert.True(piece.IsAlive);
        w.World.RunFramesUntil(fading + 2.02);
        Assert.False(piece.IsAlive);
    }

    [Fact]
    public void Falling_debris_drops_the_rock_through_the_floor_and_a_reset_makes_a_fresh_rock_at_the_marker_under_the_same_parent()
    {
        var template = w.World.Resources.CreateTemplate("Rock", b => b.Add<PhysicsBody>().Add<BoxShape>());
        var holder = w.World.CreateEntity("Holder");
        w.Floor(0, -0.5f, 10);
        var rock = w.Box("Rock", 0, 0.5f, kind: BodyKind.Dynamic, parent: holder);
        var marker = w.World.CreateEntity("Marker");
        marker.Position = new Vector3(0, 1.5f, 0);
        var fall = w.Volume<RoxFallAway>("Fall", 0, 3, 1, r => (r.attachedTo, r.rockTemplate, r.positionOfPrefab) = (rock, template, marker));
        // The rock was made dynamic, and the fall component has to turn it kinematic, or gravity
        // would act on it before any debris arrives.
        w.World.RunFramesUntil(0.5);
        Assert.Equal(BodyKind.Kinematic, rock.Get<PhysicsBody>()!.Kind);
        Assert.False(rock.Get<BoxShape>()!.trigger);
        Assert.Equal(0.5f, rock.Position.Y, 3);

        w.Box("Stone", 5, 3, 0.3f, 0.3f, gravity: false, setup: e => e.Add<FallingDebris>());
        w.World.RunFrame();
        // Lands inside the fall's volume at (0, 3), whereas the stone is placed five units to the
        // side.
        w.Box("Debris", 0, 3, 0.3f, 0.3f, gravity: false, setup: e => e.Add<FallingDebris>());
        w.World.RunFrames(2);
        // As a trigger the rock no longer collides with the floor, so once dynamic it sinks
        // through it, which the check for a Y below -1 confirms.
        Assert.True(rock.Get<BoxShape>()!.trigger);
        Assert.Equal(BodyKind.Dynamic, rock.Get<PhysicsBody>()!.Kind);
        w.World.RunFramesUntil(w.Now + 1.5);
        Assert.True(rock.Position.Y < -1);
        w.World.RunFramesUntil(w.Now + 0.6);
        Assert.False(rock.IsAlive);

        // The old rock has been destroyed by now, yet the replacement must still come from the
        // template, stand at the marker under the old parent, and be held kinematic and solid like
        // the first.
        fall.Reset();
        var fresh = fall.attachedTo!;
        Assert.Same(holder, fresh.Parent);
        Assert.Equal(marker.Position, fresh.Position);
        Assert.Equal(BodyKind.Kinematic, fresh.Get<PhysicsBody>()!.Kind);
        Assert.False(fresh.Get<BoxShape>()!.trigger);
    }

    [Fact]
    public void Fall_on_impact_drops_its_target_only_for_a_beam_stopper_and_destroys_what_struck_it()
    {
        var target = w.Box("Target", 5, 2, kind: BodyKind.Kinematic, gravity: false);
        w.Volume<FallOnImpact>("Catch", 0, 0, 1, f => f.target = target);
        // An ordinary box in the volume has no effect and survives; the layer set on the next box
        // is what makes the difference.
        var plain = w.Box("Plain", 0, 0, 0.3f, 0.3f, gravity: false);
        w.World.RunFrames(2);
        Assert.Equal(BodyKind.Kinematic, target.Get<PhysicsBody>()!.Kind);
        Assert.True(plain.IsAlive);

        var stopper = w.Box("Stopper", 0, 0, 0.3f, 0.3f, gravity: false, setup: e => e.Layer = FallOnImpact.ImpactLayer);
        w.World.RunFrames(2);
        Assert.Equal(BodyKind.Dynamic, target.Get<PhysicsBody>()!.Kind);
        Assert.True(target.Get<PhysicsBody>()!.UseGravity);
        Assert.False(stopper.IsAlive);
    }

    [Theory]
    [InlineData("barrier", "Debris barrier /Loose: its rumble player has no clip 'DebrisBarrierRumble'")]
    [InlineData("tower", "Tower barrier /Loose has no clip player for 'BarrierOpen'")]
    [InlineData("rock", "Falling rock /Loose has no rock template to reset from")]
    [InlineData("bridge", "Drawbridge /Loose has no rotateCurve; it lifts at an even pace")]
    public void Incomplete_scene_data_is_an_error_naming_the_object_and_the_rest_still_works(string kind, string error)
    {
        switch (kind)
        {
            case "barrier":
                TestWorld.Of(w.World).Expect("Loose has no clip named DebrisBarrierRumble");
                // The player exists but holds no clips, so the lookup of the rumble clip fails.
                // The hit must still count, taking health from 50 to 40.
                var barrier = w.Object<DebrisBarrier>("Loose", b => b.rumbleAnim = b.Entity.Get<PropertyClipPlayer>(), before: e =>
                {
                    var box = e.Add<BoxShape>();
                    (box.size, box.trigger) = (new Vector2(2, 2), true);
                    e.Add<PropertyClipPlayer>();
                });
                Hit(0, 0);
                Assert.Equal(40, barrier.health);
                break;
            case "tower":
                var tower = w.Object<TowerBarrier>("Loose", t => t.barrier = Brassholm.Persistence.Barrier.Tower4);
                tower.OnSceneInit();
                // There is no clip player to run the opening, but the bit must be saved all the
                // same, or the gate would count as closed on the next load.
                tower.OpenBarrier();
                Barrier saved = 0;
                SavedGame.Load(s => saved = s.openBarriers);
                Assert.Equal(Brassholm.Persistence.Barrier.Tower4, saved);
                break;
            case "rock":
                var rock = w.Box("Rock", 0, 0, kind: BodyKind.Kinematic);
                var fall = w.Object<RoxFallAway>("Loose", r => r.attachedTo = rock);
                // Without a template the reset can still remove the old rock; it then leaves
                // attachedTo null. The frame that follows lets the destruction take effect before
                // IsAlive is read.
                fall.Reset();
                w.World.RunFrame();
                Assert.False(rock.IsAlive);
                Assert.Null(fall.attachedTo);
                break;
            default:
                // Neither a curve nor a body: the bridge turns its own transform at an even pace.
                var bridge = w.Object<Drawbridge>("Loose");
                bridge.CloseBridge();
                w.World.RunFramesUntil(bridge.startTime + 2.5);
                // 315 is how a turn of -45 degrees reads on a scale from 0 to 360. The tolerance
                // of half a degree absorbs the time by which the last frame overshoots.
                Assert.Equal(315, bridge.Entity.EulerAngles.Z, 0.5);
                break;
        }

        // Single filters by the exact message, so other errors in the log do not count, but a
        // repeat of this one fails the case.
        Assert.Single(w.Log.At(LogLevel.Error), e => e.Message == error);
    }

    // A barrier at the origin: a 2 × 2 trigger volume over its staff collider and background, a looping rumble clip,
    // hurt particles and three kinematic pieces.
    private DebrisBarrier Barrier(Barrier bit)
    {
        PropertyClipPlayer? clips = null;
        Entity? collider = null, background = null;
        ParticleSpawner? particles = null;
        var pieces = new PhysicsBody[3];
        // The before step builds the children and fills the captured locals, and the setup step
        // then copies them into the component's fields. Swapping the two would assign nulls.
        return w.Object<DebrisBarrier>(
            "Barrier",
            b => (b.barrier, b.rumbleAnim, b.staffCollider, b.backgroundPiece, b.loopingHurtParticles, b.debrisPieces) = (bit, clips, collider, background, particles, pieces),
            before: e =>
            {
                var box = e.Add<BoxShape>();
                (box.size, box.trigger) = (new Vector2(2, 2), true);
                e.Add<AudioSourcePool>();
                w.World.CreateEntity("Heap", e);
                clips = e.Add<PropertyClipPlayer>();
                // The clip moves the Heap child, which gives its binding a real target; at a
                // length of 10 seconds its time can be followed through several hits without a
                // wrap.
                clips.AddClip(new PropertyClip(DebrisBarrier.RumbleClip, [new PropertyBinding("Heap", PropertyTarget.PositionX, HermiteCurve.Linear(0, 0, 10, 1))], null, ClipWrap.Loop, 10));
                collider = w.World.CreateEntity("StaffCollider", e);
                collider.Layer = 9;
                collider.Add<BoxShape>().size = new Vector2(1, 1);
                background = w.World.CreateEntity("Background", e);
                particles = w.World.CreateEntity("Particles", e).Add<ParticleSpawner>();
                (particles.Looping, particles.EmissionEnabled) = (true, false);
                // The pieces sit at X -0.5, 0 and 0.5. Their lower edges are at 1.15, above the
                // volume's top edge at 1, so they do not touch it. Being kinematic and free of
                // gravity, they stay put until the break.
                for (var i = 0; i < pieces.Length; i++)
                {
                    // The last piece lies on its side: its impulse still goes up and out in world axes.
                    var angle = i == pieces.Length - 1 ? 90f : 0f;
                    pieces[i] = w.Box("Piece" + i, -0.5f + (0.5f * i), 1.3f, 0.3f, 0.3f, kind: BodyKind.Kinematic, gravity: false, parent: e,
                        setup: p => p.LocalEulerAngles = new Vector3(0, 0, angle)).Get<PhysicsBody>()!;
                }
            });
    }

    // A staff tip that appears in the barrier's volume for one frame.
    private Entity Hit(float x, float y)
    {
        var tip = w.World.CreateEntity("StaffChargeHand");
        // The tip is configured while inactive so that its layer, place, shape and charge are all
        // set when it first meets the barrier.
        tip.SetActive(false);
        tip.Layer = Player.StaffChargeHandLayer;
        tip.Position = new Vector3(x, y, 0);
        tip.LocalScale = new Vector3(0.5f, 0.5f, 1);
        tip.Add<BoxShape>();
        tip.Add<StaffChargeHand>().charge = Charge.Positive;
        tip.SetActive(true);
        // Two frames let the contact be noticed; the third, after Destroy, clears the tip away so
        // that the next hit is a new entry. The returned entity is already destroyed and serves
        // callers just for its last position.
        w.World.RunFrames(2);
        tip.Destroy();
        w.World.RunFrame();
        return tip;
    }
}
