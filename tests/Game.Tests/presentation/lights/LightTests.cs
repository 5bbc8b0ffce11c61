/*
 * Checks lighting over game time: a global light reached through static calls, the ambient colour,
 * lamps that dim in steps, and areas that switch lamps for players. Frames last 0.01 s unless a
 * test builds its own world, so 100 frames make the 1 s of a default global blend or of a full dim
 * from 0 to 1. GlobalLight.SetValue creates the light if needed and sets targets, and the
 * following frames blend towards them. DimmableLight takes its first step inside TurnOn or TurnOff
 * and the rest in later frames. The area tests run in the world of an AreaFixture.
 */
using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Triggers;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class LightTests : IDisposable
{
    private static readonly ColorRgba Grey = AmbientLighting.standardAmbientColor;
    private static readonly ColorRgba Red = new(1f, 0f, 0f, 1f);

    private readonly LogCapture capture = new();
    private readonly World world;

    public LightTests() => world = GameWorld.Create(capture, frameLengthNanoseconds: 10_000_000);

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_first_value_creates_a_directional_global_light_that_leaves_layer_14_unlit()
    {
        Assert.Null(GlobalLight.instance);
        GlobalLight.SetValue(Red, 2f);

        var light = world.Find("/" + GlobalLight.ObjectName)!.Get<Light>()!;
        Assert.Same(light.Entity.Get<GlobalLight>(), GlobalLight.instance);
        Assert.Equal(LightKind.Directional, light.Kind);
        Assert.False(light.Lights(14));
        // The neighbours 13 and 15 and the ends 0 and 31 would catch a mask that is shifted or
        // inverted.
        Assert.True(light.Lights(0) && light.Lights(13) && light.Lights(15) && light.Lights(31));
        // A second value must reuse the light; making another would leave two in the list.
        GlobalLight.SetValue(1f);
        var all = new List<GlobalLight>();
        world.FindAllOfType(all);
        Assert.Single(all);
    }

    [Fact]
    public void A_short_fade_blends_only_in_the_last_part_of_the_window()
    {
        // A fade time of 0 applies the values without a blend, which gives a known start of white
        // at intensity 0.
        GlobalLight.SetValue(ColorRgba.White, 0f, 0f);
        world.RunFrames(2);
        var light = GlobalLight.instance!.localLight!;
        Assert.Equal(0f, light.Intensity);

        var caller = world.CreateEntity("Caller").Add<StepCall>();
        // The call is made inside a frame so that it shares its game time with the first blend.
        // Made between frames, the first blend would come 0.01 s later and show 0.91 instead of
        // 0.9.
        caller.action = () => GlobalLight.SetValue(Red, 1f, 0.1f);
        world.RunFrame();

        // Set and blended in the same frame: the 1 s window began 0.9 s ago.
        Assert.Equal(0.9f, light.Intensity, 1e-5f);
        Assert.Equal(0.1f, light.Color.G, 1e-5f);
        // The light has jumped to 0.9 and blends only the rest. It is at 0.95 after 0.05 s, and
        // after 11 frames it is past the end and holds the exact targets.
        world.RunFrames(5);
        Assert.Equal(0.95f, light.Intensity, 1e-4f);
        world.RunFrames(6);
        Assert.Equal((1f, Red), (light.Intensity, light.Color));
    }

    [Fact]
    public void A_long_fade_holds_the_old_values_until_its_window_begins()
    {
        GlobalLight.SetValue(ColorRgba.White, 1f, 0f);
        world.RunFrame();
        GlobalLight.SetValue(ColorRgba.White, 0f, 3f);
        var light = GlobalLight.instance!.localLight!;

        // The blending window is the last 1 s of the 3 s. At 1.9 s nothing has changed yet; at 2.5
        // s the window is half over and the intensity half way from 1 to 0.
        world.RunFrames(190);
        Assert.Equal(1f, light.Intensity);
        world.RunFrames(60);
        Assert.Equal(0.5f, light.Intensity, 1e-4f);
    }

    [Fact]
    public void An_intensity_alone_keeps_the_colour_target_and_brings_the_ambient_back_to_grey()
    {
        GlobalLight.SetValue(Red, 2f, 0f, blackAmbientLight_: true);
        world.RunFrames(2);
        Assert.Equal(ColorRgba.Black, world.Graphics.AmbientColor);

        // With only an intensity, the red target stays, the blend takes 1 s and the ambient target
        // is grey again. After 0.5 s the intensity is (2 + 0.5) / 2 = 1.25 and the ambient 0.1,
        // half way from black to the grey's 0.2.
        GlobalLight.SetValue(0.5f);
        world.RunFrames(50);
        var light = GlobalLight.instance!.localLight!;
        Assert.Equal(Red, light.Color);
        Assert.Equal(1.25f, light.Intensity, 1e-4f);
        Assert.Equal(0.1f, world.Graphics.AmbientColor.R, 1e-4f);

        world.RunFrames(52);
        Assert.Equal((Red, 0.5f, Grey), (light.Color, light.Intensity, world.Graphics.AmbientColor));
    }

    [Fact]
    public void A_settled_global_light_writes_the_ambient_over_the_scene_colour_every_frame()
    {
        var ambient = world.CreateEntity("Ambient").Add<AmbientLighting>();
        ambient.ambientColor = Red;
        // Called by hand, as the test enters no scene.
        ambient.OnSceneEnter();
        Assert.Equal(Red, world.Graphics.AmbientColor);

        GlobalLight.SetValue(1f);
        world.RunFrames(101);
        Assert.Equal(Grey, world.Graphics.AmbientColor);
        // The scene colour lasts only until the next frame, because the light goes on writing its
        // ambient after its blend has ended.
        ambient.OnSceneEnter();
        world.RunFrame();
        Assert.Equal(Grey, world.Graphics.AmbientColor);

        ambient.OnSceneExit();
        Assert.Equal(Grey, world.Graphics.AmbientColor);
    }

    [Fact]
    public void A_switched_off_global_light_blocks_a_new_one_until_unblocked()
    {
        GlobalLight.SetValue(1f);
        var first = GlobalLight.instance!;
        // Switching the light off sets the static flag, which outlives the object and keeps
        // SetValue from making a new light until Unblock clears it.
        first.Enabled = false;
        Assert.True(GlobalLight.destructing);
        // Destroyed at once, so that the null instance below proves that SetValue made nothing.
        first.Entity.DestroyImmediate();

        GlobalLight.SetValue(Red, 1f);
        Assert.Null(GlobalLight.instance);
        Assert.Null(world.Find("/" + GlobalLight.ObjectName));

        GlobalLight.Unblock();
        GlobalLight.SetValue(Red, 1f);
        Assert.NotNull(GlobalLight.instance);
        Assert.NotSame(first, GlobalLight.instance);
    }

    [Fact]
    public void A_camera_rig_unblocks_the_global_light()
    {
        GlobalLight.destructing = true;
        world.CreateEntity("Rig").Add<CameraController>();
        Assert.False(GlobalLight.destructing);
    }

    [Theory]
    [InlineData(10_000_000)]
    [InlineData(30_000_000)]
    public void A_full_dim_takes_20_steps_each_timed_from_the_start(long frameLength)
    {
        using var w = GameWorld.Create(capture, frameLength);
        var dim = Lamp(w, "Lamp", min: 0f, max: 1f);
        var light = dim.Entity.Get<Light>()!;
        // Waking puts the light at its minimum and switches it off, whatever it held before; Lamp
        // had given it 5.
        Assert.Equal((0f, false), (light.Intensity, light.Enabled));
        var seen = new List<float>();

        dim.TurnOn();
        Assert.Equal((DimmableLight.DimMode.Up, true), (dim.currentDimMode, light.Enabled));
        // Both frame lengths are shorter than the 0.05 s between steps, so each step shows in at
        // least one frame. The 2 s limit ends the loop if the dim does not.
        while (dim.currentDimMode != DimmableLight.DimMode.None && w.Clock.GameTime < 2)
        {
            if (seen.Count == 0 || seen[^1] != light.Intensity)
            {
                seen.Add(light.Intensity);
            }

            w.RunFrame();
        }

        // Steps do not drift with frames that miss the 0.05 s marks: the dim ends at the first frame from 1 s on.
        Assert.Equal(20, seen.Count);
        // The first step is taken in TurnOn itself, at 0 s, so the 20th is due at 0.95 s. The mode
        // returns to None one interval later, at 1 s; with frames of 0.03 s that is the frame at
        // 1.02 s.
        Assert.Equal(0.05f, seen[0], 1e-6f);
        Assert.Equal(1f, light.Intensity);
        Assert.InRange(w.Clock.GameTime, 1.0 - 1e-9, 1.0 + (frameLength * 1e-9) + 1e-9);
    }

    [Fact]
    public void The_first_setup_of_a_dimmable_light_dims_it_from_nothing_to_its_present_intensity()
    {
        // Set up before the object is active, as waking sets the light to the minimum.
        var lamp = world.CreateEntity("Lamp");
        lamp.SetActive(false);
        lamp.Add<Light>().Intensity = 3f;
        var dim = lamp.Add<DimmableLight>();
        dim.halfMinIntensity = 0.7f;

        // Takes the light's intensity of 3 as the maximum and sets the minimum to 0, replacing the
        // 0.7 stored before.
        dim.Reset();

        Assert.Equal((0f, 3f), (dim.minIntensity, dim.maxIntensity));
    }

    [Fact]
    public void A_dim_down_ends_at_the_minimum_and_switches_the_light_off()
    {
        var dim = Lamp(world, "Lamp", min: 0.4f, max: 2f);
        dim.dimTime = 0.4f;
        dim.TurnOn();
        // The dim is over within 0.3 s although dimTime is 0.4, so dimTime is not the length of
        // the dim when the range is other than 1.
        world.RunFrames(30);
        var light = dim.Entity.Get<Light>()!;
        Assert.Equal((2f, true), (light.Intensity, light.Enabled));

        dim.TurnOff();
        world.RunFrames(30);
        // currentIntensity is the progress from 0 to 1, not the brightness: at 0 the light stands
        // at its minimum of 0.4, and is off.
        Assert.Equal((0f, 0.4f, false, DimmableLight.DimMode.None), (dim.currentIntensity, light.Intensity, light.Enabled, dim.currentDimMode));
    }

    [Fact]
    public void Turning_the_other_way_mid_dim_reverses_from_where_it_is()
    {
        var dim = Lamp(world, "Lamp", min: 0f, max: 1f);
        dim.TurnOn();
        world.RunFrames(50);
        var reached = dim.currentIntensity;
        Assert.InRange(reached, 0.4f, 0.6f);

        // A repeated call in the same direction is ignored and adds no step. The opposite call
        // carries on from the present value and takes its first step of 0.05 inside the call.
        dim.TurnOn();
        Assert.Equal(reached, dim.currentIntensity);
        dim.TurnOff();
        Assert.Equal((DimmableLight.DimMode.Down, reached - 0.05f), (dim.currentDimMode, dim.currentIntensity));
        world.RunFrames(100);
        Assert.Equal((0f, DimmableLight.DimMode.None), (dim.currentIntensity, dim.currentDimMode));
    }

    [Fact]
    public void Turning_on_a_light_that_is_fully_on_switches_it_on_and_ends_at_once()
    {
        var dim = Lamp(world, "Lamp", min: 0f, max: 1f);
        // The progress is full while the light is still off from waking. No step is left to take,
        // yet TurnOn must enable the light, and without a frame.
        dim.currentIntensity = 1f;

        dim.TurnOn();

        Assert.Equal(DimmableLight.DimMode.None, dim.currentDimMode);
        Assert.True(dim.Entity.Get<Light>()!.Enabled);
    }

    [Fact]
    public void Turning_an_inactive_light_starts_nothing_and_keeps_its_mode()
    {
        var dim = Lamp(world, "Lamp", min: 0f, max: 1f);
        dim.Entity.SetActive(false);

        // Both calls must leave the mode at None, and an inactive lamp is no reason for a warning.
        dim.TurnOn();
        dim.TurnOff();

        Assert.Equal((DimmableLight.DimMode.None, 0f), (dim.currentDimMode, dim.currentIntensity));
        Assert.Empty(capture.At(LogLevel.Warning));
    }

    [Fact]
    public void A_light_deactivated_mid_dim_can_be_turned_the_same_way_again()
    {
        var dim = Lamp(world, "Lamp", min: 0f, max: 1f);
        dim.TurnOn();
        world.RunFrames(20);
        // Deactivating stops the dim and has to clear the mode too. If it stayed at Up, the next
        // TurnOn would pass for a repeat and be ignored, leaving the lamp part way.
        dim.Entity.SetActive(false);
        Assert.Equal(DimmableLight.DimMode.None, dim.currentDimMode);

        dim.Entity.SetActive(true);
        dim.TurnOn();
        world.RunFrames(120);

        Assert.Equal(1f, dim.currentIntensity);
    }

    // Equal minimum and maximum, no time, a negative time: a step that cannot advance would step for ever.
    [Theory]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(1f, 1f, 1f, false)]
    [InlineData(0f, 1f, 0f, true)]
    [InlineData(0f, 1f, -1f, true)]
    [InlineData(0f, 1f, -1f, false)]
    public void A_dim_with_nothing_to_step_sets_its_end_at_once(float min, float max, float dimTime, bool up)
    {
        var dim = Lamp(world, "Lamp", min, max);
        dim.dimTime = dimTime;
        // Progress and switch start at the opposite end, so that both have to be written. For 0,
        // 1, -1 and down, the lamp goes from progress 1 and on to progress 0, off and intensity 0.
        dim.currentIntensity = up ? 0f : 1f;
        var light = dim.Entity.Get<Light>()!;
        light.Enabled = !up;

        if (up)
        {
            dim.TurnOn();
        }
        else
        {
            dim.TurnOff();
        }

        world.RunFrames(2);
        Assert.Equal((DimmableLight.DimMode.None, up ? 1f : 0f, up, up ? max : min), (dim.currentDimMode, dim.currentIntensity, light.Enabled, light.Intensity));
    }

    [Fact]
    public void A_light_area_turns_its_managers_lights_on_for_the_first_player_and_off_for_the_last()
    {
        using var fixture = new AreaFixture();
        var holder = fixture.Object("LightRoom", active: false);
        holder.Position = new System.Numerics.Vector3(0, 0, 0);
        holder.LocalScale = new System.Numerics.Vector3(4, 4, 1);
        holder.Add<BoxShape>().trigger = true;
        var manager = holder.Add<LightManager>();
        var area = holder.Add<LightArea>();
        var lamps = new[] { Lamp(fixture.World, "A", 0f, 1f), Lamp(fixture.World, "B", 0f, 1f) };
        manager.lights.AddRange(lamps);
        // On activation the area picks up the manager from its own object.
        holder.SetActive(true);
        Assert.Same(manager, area.lm);

        fixture.Body<Player>("P", 0);
        fixture.World.RunFramesUntil(1.2);
        Assert.All(lamps, l => Assert.Equal((1f, true), (l.currentIntensity, l.Entity.Get<Light>()!.Enabled)));

        // Out after 1.2 s and back at 1.25 s costs the lamps only a step or two, so they are full
        // again by 1.5 s. The last exit, at 2.6 s, leaves 1.2 s for a whole dim of 1 s.
        fixture.Play("move P 10 0; at 1.25");
        Assert.All(lamps, l => Assert.Equal(DimmableLight.DimMode.Down, l.currentDimMode));
        fixture.Play("move P 0 0; at 1.5");
        Assert.All(lamps, l => Assert.Equal((1f, DimmableLight.DimMode.None), (l.currentIntensity, l.currentDimMode)));
        fixture.Play("at 2.6; move P 10 0; at 3.8");
        Assert.All(lamps, l => Assert.Equal((0f, false), (l.currentIntensity, l.Entity.Get<Light>()!.Enabled)));
    }

    [Fact]
    public void A_light_area_compound_drives_its_lights_for_the_union_of_its_areas()
    {
        using var fixture = new AreaFixture();
        var compound = fixture.Object("Compound", active: false);
        var manager = compound.Add<LightManager>();
        compound.Add<LightAreaCompound>();
        fixture.Area<BasicPlayerArea>("Left", compound, -1.5f);
        fixture.Area<BasicPlayerArea>("Right", compound, 1.5f);
        var lamp = Lamp(fixture.World, "Lamp", 0f, 1f);
        manager.lights.Add(lamp);
        compound.SetActive(true);
        fixture.Body<Player>("P", -1.5f);

        // The player changes from one area to the other half way through the dim. Being in either
        // counts as inside, so the lamp still reaches full by 1.5 s.
        fixture.Play("at 0.5; move P 1.5 0; at 1.5");
        Assert.Equal((1f, DimmableLight.DimMode.None), (lamp.currentIntensity, lamp.currentDimMode));
        // A destroyed player counts as having left, so the lamp is dimming within 0.2 s.
        fixture.Play("destroy P; at 1.7");
        Assert.Equal(DimmableLight.DimMode.Down, lamp.currentDimMode);
    }

    [Fact]
    public void A_light_area_without_a_manager_names_its_object()
    {
        using var fixture = new AreaFixture();
        fixture.Area<LightArea>("Bare");
        fixture.Body<Player>("P", 0);
        fixture.World.RunFramesUntil(0.3);
        Assert.Contains(fixture.Capture.At(LogLevel.Error), e => e.Message.Contains("/Bare", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_editor_light_is_switched_off_in_play(bool authoring, bool stillOn)
    {
        using var w = TestWorld.Checked(new WorldOptions { Capture = capture, Authoring = authoring });
        var lamp = w.CreateEntity("EditorLamp");
        lamp.Add<Light>();
        lamp.Add<EditorLight>();
        w.RunFrame();
        // A new light is on, so a light found off here was switched off by play.
        Assert.Equal(stillOn, lamp.Get<Light>()!.Enabled);
    }

    private static DimmableLight Lamp(World w, string name, float min, float max)
    {
        var entity = w.CreateEntity(name);
        entity.SetActive(false);
        // 5 lies outside the ranges the tests use, so a light that waking failed to set would
        // show. It and the range are set before activation, since waking applies the minimum.
        entity.Add<Light>().Intensity = 5f;
        var dim = entity.Add<DimmableLight>();
        // The component stores half values and doubles them, so they are halved here to let tests
        // state full intensities.
        dim.halfMinIntensity = min / 2f;
        dim.halfMaxIntensity = max / 2f;
        entity.SetActive(true);
        return dim;
    }

    /// <summary>Runs an action from its next frame step, so that it shares that frame's game time.</summary>
    private sealed class StepCall : Behavior
    {
        public Action? action;

        protected override void OnStep()
        {
            action?.Invoke();
            // Cleared after the call, so that the action runs in one frame only. An action that
            // assigned a new one would lose it here.
            action = null;
        }
    }
}
