/*
 * Checks which rain messages reach walkers that enter and leave rain areas, how the city rain
 * sheet moves, and how rain and lightning are switched off under the menu. Area and Box build
 * trigger boxes, and Walker builds a kinematic body with the component under test. A test places
 * the walker by setting its position and runs a few frames, so that the physics can report the
 * entry or exit. Results are read from the rainy flags, from RecordingRain's list of calls, or
 * from materials and the log.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Triggers;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class RainTests : System.IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public RainTests() => world = GameWorld.Create(log, 20_000_000);

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(RainyAreaMode.Graphical, "G+", "G-")]
    [InlineData(RainyAreaMode.Audible, "A+", "A-")]
    [InlineData(RainyAreaMode.Dual, "G+ A+", "G+ A+ G- A-")]
    public void A_rain_area_sends_the_messages_of_its_mode_graphical_first_on_entry_and_on_escape(RainyAreaMode mode, string entered, string all)
    {
        Area("Rain", 0, 4).mode = mode;
        var probe = Walker<RecordingRain>(-10);
        world.RunFrame();

        // The area spans x from -2 to 2. The walker starts at -10, well outside, so the recorded
        // list holds nothing from before the entry.
        probe.Entity.Position = Vector3.Zero;
        world.RunFrames(2);
        Assert.Equal(entered, string.Join(' ', probe.calls));

        probe.Entity.Position = new Vector3(10, 0, 0);
        world.RunFrames(8);
        // For Dual the last argument is already the whole sequence, while for the other modes it
        // is only the exit part. Graphical therefore expects "G+" joined with "G-".
        Assert.Equal(mode == RainyAreaMode.Dual ? all : entered + " " + all, string.Join(' ', probe.calls));
    }

    [Fact]
    public void The_player_and_a_soldier_are_rained_on_as_player_and_predator()
    {
        Area("Rain", 0, 4);
        var player = Walker<Player>(0);
        var soldier = Walker<Soldier>(0.5f);
        world.RunFrames(2);

        Assert.True(player.rainy);
        Assert.True(soldier.rainy);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Walking_into_an_adjoining_area_ends_the_rain_at_the_first_exit_unless_a_compound_holds_both(bool compound, bool rainyAfter)
    {
        // Left covers x from -4 to 0 and Right from 0 to 4, so they meet at 0 without overlapping.
        if (compound)
        {
            var union = world.CreateEntity("Compound");
            union.SetActive(false);
            union.Add<RainyAreaCompound>();
            Box(world.CreateEntity("Left", union), -2).Add<BasicRainyArea>();
            Box(world.CreateEntity("Right", union), 2).Add<BasicRainyArea>();
            union.SetActive(true);
        }
        else
        {
            Area("Left", -2, 4);
            Area("Right", 2, 4);
        }

        var player = Walker<Player>(-2);
        world.RunFrames(2);
        Assert.True(player.rainy);

        // The jump leaves Left and lands in Right. Separate areas end with rainy false although
        // the player stands inside Right, because the exit from Left ends the rain. The compound
        // treats both boxes as one area, so nothing has been left.
        player.Entity.Position = new Vector3(2, 0, 0);
        world.RunFrames(10);
        Assert.Equal(rainyAfter, player.rainy);
    }

    [Fact]
    public void The_city_rain_follows_the_rig_and_slides_its_texture_against_the_rig_movement()
    {
        var rig = world.CreateEntity("Rig");
        rig.Add<CameraController>();
        var sheet = world.CreateEntity("Sheet");
        sheet.Position = new Vector3(0, 3, 5);
        sheet.Add<MeshDrawable>();
        var rain = sheet.Add<CityRain>();
        // The first frame gives the sheet its starting point, so the offset is still zero. Only
        // movement after it counts.
        world.RunFrame();
        var material = rain.ourMaterial!;
        Assert.Equal(Vector2.Zero, material.GetTextureOffset(Material.MainTextureProperty));

        rig.Position = new Vector3(0.5f, 0, 0);
        world.RunFrame();

        Assert.Equal(new Vector3(0.5f, 3, 5), sheet.Position);
        // A move of 0.5 to the right gives an offset of -0.05. The sheet takes over the rig's x
        // movement and keeps its own y and z.
        Assert.Equal(-0.5f * 5 * 0.02f, material.GetTextureOffset(Material.MainTextureProperty).X, 6);
    }

    [Fact]
    public void Under_the_main_menu_the_rain_stopper_hides_the_rain_and_pushes_every_lightning_receiver_once()
    {
        world.CreateEntity(RainAutoStop.MenuScene).Add<Scene>();
        // The menu scene has to exist before the stopper is activated, since the checks follow the
        // activation directly with no frame between.
        world.RunFrame();
        var picture = world.CreateEntity("Rain");
        var material = picture.Add<SpriteDrawable>().Material;
        var switches = world.CreateEntity("Switches");
        var first = switches.Add<PushCounter>();
        var second = switches.Add<PushCounter>();
        var stop = world.CreateEntity("Stop");
        stop.SetActive(false);
        var stopper = stop.Add<RainAutoStop>();
        (stopper.rainObjects, stopper.lightningObjects) = ([picture], [switches]);
        stop.SetActive(true);

        Assert.Equal(0f, material.Color.A);
        Assert.Equal((1, 1), (first.Pushes, second.Pushes));
        var lines = log.At(LogLevel.Info).Select(e => e.Message).ToList();
        Assert.Single(lines, m => m == "Disabled Rain!");
        // The message is logged once per receiver, and both counters sit on the same entity, so
        // one entry in lightningObjects gives two lines.
        Assert.Equal(2, lines.Count(m => m == "Disabled Lightning!"));
    }

    private static Entity Box(Entity area, float x, float width = 4)
    {
        // Sets layer, place and trigger shape in one go. The position is local, so boxes under a
        // compound are placed relative to it.
        area.Layer = 11;
        area.LocalPosition = new Vector3(x, 0, 0);
        var box = area.Add<BoxShape>();
        (box.size, box.trigger) = (new Vector2(width, 4), true);
        return area;
    }

    private RainyArea Area(string name, float x, float width)
    {
        var area = world.CreateEntity(name);
        area.SetActive(false);
        var rain = Box(area, x, width).Add<RainyArea>();
        area.SetActive(true);
        return rain;
    }

    /// <summary>
    /// Everything is attached while the entity is inactive, so the component under test wakes with
    /// its body, shape and children in place. The body is kinematic and without gravity, which
    /// leaves the walker where the test puts it.
    /// </summary>
    private T Walker<T>(float x)
        where T : Component, new()
    {
        var walker = world.CreateEntity(typeof(T).Name);
        walker.SetActive(false);
        walker.Position = new Vector3(x, 0, 0);
        var body = walker.Add<PhysicsBody>();
        (body.Kind, body.UseGravity) = (BodyKind.Kinematic, false);
        walker.Add<BoxShape>().size = new Vector2(0.6f, 1.4f);
        // Only types derived from Predator get the extra parts. They are added before the
        // component itself.
        if (typeof(Predator).IsAssignableFrom(typeof(T)))
        {
            // The parts every beast is built with.
            walker.Add<ContactAwareBody>();
            var look = world.CreateEntity("Sprite", walker);
            look.Add<SpritePlayer>();
            look.Add<PredatorAnimationHandler>();
            world.CreateEntity("GrabHand", walker).Add<PredatorGrabHand>();
        }

        var component = walker.Add<T>();
        walker.SetActive(true);
        return component;
    }
}

/// <summary>A rain-dependent animation that records the messages it gets.</summary>
public sealed class RecordingRain : RainyAnimation, IRainAware
{
    public readonly List<string> calls = [];

    /// <summary>
    /// Explicit implementations are reached through the interface, so the recorder hears what a
    /// rain area sends by way of IRainAware. The order of the list is the order of the calls.
    /// </summary>
    void IRainAware.SetRainyGraphical(bool rainy) => calls.Add(rainy ? "G+" : "G-");

    void IRainAware.SetRainyAudible(bool rainy) => calls.Add(rainy ? "A+" : "A-");
}
