/*
 * Checks the staff: aiming and firing, the beam's pieces and materials, the charging hand at its
 * far end, and the protection zones that react to that hand. Most tests use Fixture, which gives a
 * player with the staff and preloaded beam materials, then press a charge key and run frames until
 * the beam and hand exist. Others build a StaffBeam directly and place it with Reposition to check
 * its geometry without a shot. Expected positions follow from where the walls and boxes are put,
 * so moving one means recalculating the numbers.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class StaffTests
{
    /// <summary>
    /// The arrow keys choose the charge and fire, while the letter keys walk and aim, so the two
    /// can be held together.
    /// </summary>
    private const int Positive = KeyCodes.RightArrow;
    private const int Negative = KeyCodes.LeftArrow;

    [Fact]
    public void Right_held_with_positive_pressed_fires_forward_while_right_stays_held_and_a_new_right_press_runs()
    {
        using var f = Fixture();
        f.Wall(4);
        f.World.Input.Feed.KeyDown('d');
        f.World.Press(Positive);
        f.World.RunFrames(20);

        var p = f.Player;
        Assert.Equal(Player.ShootPhase.Active, p.shootingPhase);
        Assert.Equal(Player.ShootDirection.Forward, p.shootingDirection);
        Assert.Equal(Player.Animations.shoot_forward, p.currentAnimation);
        // The right key is still down, yet the player stands: a shot forward takes precedence over
        // a run that was already being held.
        Assert.InRange(p.localbody!.Velocity.X, -0.05f, 0.05f);
        // The beam ends at the wall's face at X = 4, and the hand is placed at that same point.
        Assert.Equal(4, p.staffChargeHand!.Entity.Position.X, 2);
        Assert.Equal(4, p.staffBeam!.target.X, 2);
        Assert.Contains(p.chargeSoundEmitter!.playingSources, l => l.audioSource.Clip?.Name == "staffMaintainCharge Positive");

        // Only a new press breaks off the shot. The charge key stays down throughout, so it is the
        // fresh walking press that removes the beam and hand.
        f.World.Release('d');
        f.World.Press('d');
        f.World.RunFrames(10);
        Assert.False(p.shooting);
        Assert.Null(p.staffBeam);
        Assert.Null(p.staffChargeHand);
        Assert.True(p.localbody.Velocity.X > 1);
    }

    [Fact]
    public void Negative_during_a_positive_shot_turns_the_beam_blue_without_a_new_pull_out()
    {
        using var f = Fixture();
        f.Wall(4);
        f.World.Press(Positive);
        f.World.RunFrames(10);
        var beam = f.Player.staffBeam!;
        Assert.Equal("StaffBeamRed", beam.beamAnimationRend!.SharedMaterial!.Name);

        var pullouts = 0;
        f.World.Press(Negative);
        for (var i = 0; i < 10; i++)
        {
            // The phase is read before each frame as well as between frames, so a pull-out that
            // starts right at the second press would be counted too.
            pullouts += f.Player.shootingPhase == Player.ShootPhase.Pullout ? 1 : 0;
            f.World.RunFrame();
        }

        Assert.Equal(0, pullouts);
        // The beam object survives the change of charge; only its materials and the charge of the
        // hand are replaced.
        Assert.Same(beam, f.Player.staffBeam);
        Assert.Equal("StaffBeamBlue", beam.beamAnimationRend.SharedMaterial!.Name);
        Assert.Equal("StaffBeamSplashBlue", beam.endSplashAnimationRend!.SharedMaterial!.Name);
        Assert.Equal(Charge.Negative, f.Player.staffChargeHand!.charge);

        // Negative is still held, so letting go of the first key must neither end the shot nor
        // change its charge.
        f.World.Release(Positive);
        f.World.RunFrames(3);
        Assert.True(f.Player.shooting);
        Assert.Equal(Charge.Negative, f.Player.shootCharge);
        f.World.Release(Negative);
        Assert.False(f.Player.shooting);
        // Shooting ends before the phase does. The staff is still being put back for some frames,
        // and the beam is gone once the phase is None.
        f.World.RunFramesUntil(() => f.Player.shootingPhase == Player.ShootPhase.None, 30, "the put-back");
        Assert.False(beam.Entity.IsAlive);
    }

    /// <summary>
    /// The lengths lie on either side of two limits: the beam appears somewhere between 0.6 and
    /// 0.8, and its end pieces between 0.8 and 1.5. The splash shows at all three lengths.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false, false)]
    [InlineData(0.8f, true, false)]
    [InlineData(1.5f, true, true)]
    public void A_short_beam_shows_only_the_splash_and_then_the_beam_before_its_ends(float length, bool beamShown, bool endsShown)
    {
        using var f = Fixture();
        var holder = f.World.CreateEntity("Holder");
        var beam = StaffBeam.CreateBeam(holder, out _, Charge.Positive, Vector3.One, new Vector3(0, 10, 0), Vector3.UnitX);
        beam.Reposition(Vector3.One, Vector3.Zero, new Vector3(length, 0, 0));

        Assert.Equal(beamShown, beam.beamAnimationRend!.Enabled);
        Assert.Equal(endsShown, beam.startAnimationRend!.Enabled);
        Assert.Equal(endsShown, beam.endAnimationRend!.Enabled);
        Assert.True(beam.endSplashAnimationRend!.Enabled);
        // The beam piece is centred between its start at 0.55 and the target: a length of 0.8
        // gives 0.675 and one of 1.5 gives 1.025.
        Assert.Equal((0.55f + length) / 2, beam.beamTransform!.Position.X, 4);
    }

    [Fact]
    public void Pieces_of_an_up_beam_start_at_the_origin_and_a_left_facing_beam_extends_its_end_leftwards()
    {
        using var f = Fixture();
        var holder = f.World.CreateEntity("Holder");
        var beam = StaffBeam.CreateBeam(holder, out _, Charge.Positive, Vector3.One, new Vector3(0, 10, 0), Vector3.UnitX);
        beam.Reposition(Vector3.One, Vector3.Zero, new Vector3(0, 4, 0));
        Assert.Equal(Vector3.Zero, beam.startTransform!.Position);
        // The end piece sits 1.5 beyond the target, so a target at height 4 gives 5.5. Unlike a
        // sideways beam, an upward one has no offset at its start.
        Assert.Equal(new Vector3(0, 5.5f, 0), beam.endTransform!.Position);

        // Facing left is a mirrored scale, set on the holder and also passed to Reposition, so the
        // offsets change sign with it.
        holder.LocalScale = new Vector3(-1, 1, 1);
        beam.Reposition(new Vector3(-1, 1, 1), Vector3.Zero, new Vector3(-4, 0, 0));
        Assert.Equal(-0.55f, beam.startTransform.Position.X, 4);
        // The target at -4 is extended by 1.5 to the left, giving -5.5, while the splash stays 0.4
        // on the shooter's side of it, at -3.6.
        Assert.Equal(-5.5f, beam.endTransform.Position.X, 4);
        Assert.Equal(-3.6f, beam.endSplashTransform!.Position.X, 4);
    }

    [Fact]
    public void A_body_inside_the_staff_hand_is_charged_again_at_every_pulse()
    {
        using var f = Fixture();
        var box = f.Box(new Vector3(3, 0.5f, 0), Charge.Negative, size: 1);
        f.World.Press(Positive);
        var charged = new System.Collections.Generic.List<double>();
        for (var frame = 0; frame < 60; frame++)
        {
            f.World.RunFrame();
            if (box.charge == Charge.Positive)
            {
                charged.Add(f.Now);
                // Setting the box back to Negative makes the next pulse visible; if it stayed
                // Positive, a repeated charge could not be told from the first.
                box.SetCharge(Charge.Negative);
            }
        }

        // The first entry comes with the hand's creation, before its pulse begins.
        Assert.True(charged.Count >= 4);
        for (var i = 2; i < charged.Count; i++)
        {
            Assert.Equal(0.2, charged[i] - charged[i - 1], 3);
        }
    }

    [Theory]
    [InlineData(Charge.Positive, true)]
    [InlineData(Charge.Negative, false)]
    public void A_protection_zone_glows_while_a_hand_of_its_polarity_stays_and_then_fades_to_its_resting_opacity(Charge shot, bool glows)
    {
        using var f = Fixture();
        f.Wall(4);
        var zone = f.World.CreateEntity("Zone");
        // The zone is kept inactive until its shape, tint, charge and listener are set, so it
        // starts with its final values.
        zone.SetActive(false);
        // The zone spans X from 3.5 to 4.5 and heights from 0 to 2, so the hand that forms at the
        // wall's face at X = 4 lies inside it.
        zone.Position = new Vector3(4, 1, 0);
        var shape = zone.Add<BoxShape>();
        shape.size = new Vector2(1, 2);
        shape.trigger = true;
        zone.Add<SpriteDrawable>().Material.SetColor(Material.TintColorProperty, new ColorRgba(1, 0.5f, 0, 0.2f));
        var protection = zone.Add<StaffProtection>();
        protection.bottomAlpha = 0.2f;
        protection.charge = Charge.Positive;
        var protectedObject = f.World.CreateEntity("Protected");
        var told = protectedObject.Add<ProtectionProbe>();
        protection.listener = protectedObject;
        zone.SetActive(true);

        f.World.Press(shot == Charge.Positive ? Positive : Negative);
        f.World.RunFrames(30);

        // The glow peaks while the pulsing hand is switched on and sinks while it is off.
        var brightest = 0f;
        // The hand pulses every 0.2 s, or 12 frames, so 20 frames contain at least one whole pulse
        // and the peak cannot be missed.
        for (var frame = 0; frame < 20; frame++)
        {
            f.World.RunFrame();
            brightest = MathF.Max(brightest, zone.Get<SpriteDrawable>()!.Material.GetColor(Material.TintColorProperty).A);
        }

        Assert.Equal(glows ? 1f : 0.2f, brightest, 2);
        Assert.Equal(glows, told.Count > 0);
        // The hand's collider is tracked for either polarity; only the glow and the call to the
        // listener depend on a matching charge.
        Assert.Single(protection.activeColliders);

        f.World.Release(shot == Charge.Positive ? Positive : Negative);
        f.World.RunFrames(50);
        Assert.Empty(protection.activeColliders);
        // The charge sinks towards the resting opacity gradually, so the check allows a small
        // remainder above 0.2.
        Assert.InRange(protection.currentCharge, 0.2f, 0.21f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_protection_zone_goes_when_the_player_lacks_the_staff_and_is_never_drawn_before_it_goes(bool staff)
    {
        using var f = new AbilityFixture(staff: staff);
        var zone = f.World.CreateEntity("Zone");
        var renderer = zone.Add<SpriteDrawable>();
        zone.Add<StaffProtection>();

        // Made during a frame, the zone would be drawn in it before its removal takes effect.
        Assert.Equal(staff, renderer.Enabled);
        f.World.RunFrames(2);
        Assert.Equal(staff, zone.IsAlive);
        Assert.Equal(staff, renderer.Enabled);
    }

    [Fact]
    public void Side_rays_that_start_on_a_walls_face_log_once_per_run_of_failures_and_make_no_hand()
    {
        using var f = Fixture();
        // Collisions between the two layers are switched off so that the wall can stand in the
        // player without pushing it away, while the beam's rays still meet it.
        f.World.Physics.Settings.SetLayersMeet(0, 12, false);
        // This is where a sideways ray starts, in the player's own space. Putting the wall's face
        // at exactly this X makes the ray begin on the surface.
        var origin = f.Player.Entity.TransformPoint(new Vector3(0.15f, -0.08f, 0));
        var wall = f.Wall(origin.X, layer: 12);
        f.World.Press(Positive);
        f.World.RunFrames(20);

        Assert.True(f.Player.staffBeam!.raycastFail);
        Assert.Null(f.Player.staffChargeHand);
        Assert.Single(Failures(f));

        // Moving the wall away lets a ray succeed and ends the first run of failures. Putting it
        // back starts a second run, which logs once more however many frames it lasts.
        var onFace = wall.Position;
        wall.Position += new Vector3(2, 0, 0);
        f.World.RunFrames(3);
        Assert.NotNull(f.Player.staffChargeHand);
        wall.Position = onFace;
        f.World.RunFrames(3);
        Assert.Equal(2, Failures(f).Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_up_beam_starting_on_its_shooters_top_face_passes_it_but_not_another_body(bool ownBody)
    {
        using var f = Fixture();
        var shooter = f.World.CreateEntity("Shooter");
        shooter.Position = new Vector3(20, 0.7f, 0);
        // Centred at 0.7 and 1.4 high, the shooter has its top at 1.4, exactly where the beam
        // starts. The ceiling's underside is at 5 - 0.5 = 4.5, the expected target.
        shooter.Add<BoxShape>().size = new Vector2(0.6f, 1.4f);
        var ceiling = f.World.CreateEntity("Ceiling");
        ceiling.Position = new Vector3(20, 5, 0);
        ceiling.Add<BoxShape>().size = new Vector2(4, 1);
        // The shooter's box is in place in both cases; only the beam's holder differs, and that
        // decides whether the ray may ignore the box.
        var holder = ownBody ? shooter : f.World.CreateEntity("Holder");

        var beam = StaffBeam.CreateBeam(holder, out _, Charge.Positive, Vector3.One, new Vector3(20, 1.4f, 0), Vector3.UnitY);

        Assert.Equal(!ownBody, beam.raycastFail);
        if (ownBody)
        {
            Assert.Equal(4.5f, beam.target.Y, 3);
        }
        else
        {
            f.Log.At(LogLevel.Info);
        }
    }

    [Fact]
    public void A_beam_without_preloaded_materials_logs_the_error_loads_them_and_is_built()
    {
        using var f = new AbilityFixture(staff: true);
        f.BeamSets(preload: false);
        f.World.Press(Positive);
        f.World.RunFrames(5);

        // Missing materials are reported as an error but do not stop the shot: the beam is still
        // built with the right material.
        Assert.Contains(f.Log.At(LogLevel.Error), e => e.Message == "ERROR: Materials for staff/beam not preloaded");
        Assert.Equal("StaffBeamRed", f.Player.staffBeam!.beamAnimationRend!.SharedMaterial!.Name);
    }

    [Fact]
    public void A_beam_that_hits_nothing_puts_the_hand_at_its_full_reach()
    {
        using var f = Fixture();
        f.World.Press(Positive);
        f.World.RunFrames(5);

        // With no wall in the way, the hand goes 50 units from the ray's start, which lies 0.15 in
        // front of the player at X = 0.
        Assert.Equal(50.15f, f.Player.staffChargeHand!.Entity.Position.X, 2);
    }

    // Pressed while the body is moved kinematically, as in a climb over a ledge, where the staff cannot fire, and held
    // on, the charge fires once the player stands again; let go before, it fires nothing.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_charge_pressed_during_a_climb_over_fires_once_the_player_stands_if_still_held(bool held)
    {
        using var f = Fixture();
        var p = f.Player;
        p.localbody!.Kind = BodyKind.Kinematic;
        // This key is never released, so a shot that fires later is aimed upwards.
        f.World.Input.Feed.KeyDown('w');
        f.World.Press(Positive);
        f.World.RunFrames(5);
        Assert.False(p.shooting);
        if (!held)
        {
            f.World.Release(Positive);
        }

        p.localbody.Kind = BodyKind.Dynamic;
        f.World.RunFrames(20);

        Assert.Equal(held, p.shooting);
        Assert.Equal(held, p.staffBeam is not null);
        if (held)
        {
            Assert.Equal(Player.ShootDirection.Up, p.shootingDirection);
            Assert.Equal(Charge.Positive, p.shootCharge);
        }
    }

    /// <summary>
    /// Picks the raycast failures out of the Info entries by the start of their text, so other Info
    /// messages do not disturb the counts.
    /// </summary>
    private static System.Collections.Generic.List<LogEntry> Failures(AbilityFixture f)
    {
        var found = new System.Collections.Generic.List<LogEntry>();
        foreach (var entry in f.Log.At(LogLevel.Info))
        {
            if (entry.Message.StartsWith("Raycast failed.", System.StringComparison.Ordinal))
            {
                found.Add(entry);
            }
        }

        return found;
    }

    /// <summary>
    /// Preloads the beam materials, without which a shot would log an error. The caller disposes
    /// the fixture.
    /// </summary>
    private static AbilityFixture Fixture()
    {
        var f = new AbilityFixture(staff: true);
        f.BeamSets();
        return f;
    }

    /// <summary>
    /// Stands in for a protected object and counts the calls, so a test can tell whether the zone
    /// told its listener at all.
    /// </summary>
    private sealed class ProtectionProbe : Behavior, IStaffProtected
    {
        public int Count { get; private set; }

        public void OnProtected() => Count++;
    }
}
