/*
 * Checks the trigger areas that react to the player around scene loading: the loaded guarantee,
 * the explicit load enforcer, the loader area and the scene extension. The tests share the setup
 * of a menu loader, a camera, an empty scene "Far" and a player parked at x = −20, rebuilt for
 * each case. A test places its area at the origin, moves the player there by setting the position,
 * runs frames, and reads the static state of the loader, pause and camera classes. StartLoad,
 * Level, Trigger and Body prepare the parts.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class LoadGuaranteeTests : IDisposable
{
    /// <summary>
    /// Far enough from the areas at the origin that nothing overlaps before a test moves a body,
    /// and the place to which the player escapes.
    /// </summary>
    private static readonly Vector3 Away = new(-20, 0, 0);

    private readonly LogCapture log = new();
    private readonly World world;
    private readonly Entity player;
    private readonly Host host;

    public LoadGuaranteeTests()
    {
        // A frame lasts 20,000,000 ns, or 0.02 s; the frame counts in the tests rest on this
        // length.
        world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, FrameLengthNanoseconds = 20_000_000 });
        world.CreateEntity("Manager").Add<MenuPrefabLoader>();
        world.CreateEntity("Camera").Add<CameraController>();
        host = world.CreateEntity("Host").Add<Host>();
        // The scene has no content, so the time its load takes is governed by the latency that a
        // test sets.
        world.Scenes.Register("Far", static _ => { });
        player = Body("Player", Away);
        player.Add<Player>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The middle row loads in 5 frames, which is over before the loading screen's pause would come
    /// at about frame 15, so the spinner shows but the game never pauses. With 40 frames the load
    /// outlasts that delay and both happen.
    /// </summary>
    public static TheoryData<LoadingScreenMode, int, bool, bool> Guarantees => new()
    {
        // mode, load latency in frames, pauses, shows the spinner
        { LoadingScreenMode.DontUseLoadingScreen, 5, true, false },
        { LoadingScreenMode.UseLoadingScreen, 5, false, true },
        { LoadingScreenMode.UseLoadingScreen, 40, true, true },
    };

    [Theory]
    [MemberData(nameof(Guarantees))]
    public void Guarantee_pauses_only_while_its_scene_is_still_loading(LoadingScreenMode mode, int latency, bool pauses, bool spinner)
    {
        var guarantee = Trigger("Guarantee").Add<SceneLoadedGuarantee>();
        guarantee.sceneName = "Far";
        guarantee.loadingScreenMode = mode;
        // The load has to be running before the player enters, as the guarantee acts only on a
        // scene still loading.
        StartLoad(latency);

        player.Position = Vector3.Zero;
        world.RunFrame();
        var pausedAt = -1L;
        var sawSpinner = false;
        // Runs until the load, the pauses and the spinner have all ended. The limit of 100 frames
        // turns a pause that never lifts into a failed assertion below instead of an endless loop.
        for (var frame = 0; frame < 100 && (SceneLoader.CurrentlyLoading("Far") || PauseCenter.PauseCount > 0 || CameraController.LoadingPauseCount > 0); frame++)
        {
            sawSpinner |= CameraController.LoadingPauseCount > 0;
            // Only the first paused frame is kept. Frame 0 is the state after the single frame run
            // above, in which the player entered.
            if (pausedAt < 0 && PauseCenter.PauseCount > 0)
            {
                pausedAt = frame;
                Assert.True(MenuPrefabLoader.loader!.menuBlocked);
            }

            world.RunFrame();
        }

        Assert.Equal(pauses, pausedAt >= 0);
        Assert.Equal(spinner, sawSpinner);
        if (mode == LoadingScreenMode.DontUseLoadingScreen)
        {
            // Without a loading screen the pause comes in the very frame of entry.
            Assert.Equal(0, pausedAt);
        }
        else if (pauses)
        {
            // With the screen the pause waits: 14 to 16 frames of 0.02 s are 0.28 to 0.32 s.
            Assert.InRange(pausedAt, 14, 16);
        }

        Assert.False(SceneLoader.CurrentlyLoading("Far"));
        Assert.Equal(0, PauseCenter.PauseCount);
        Assert.Equal(0, CameraController.LoadingPauseCount);
        Assert.Equal(1, world.Clock.TimeScale);
        Assert.False(MenuPrefabLoader.loader!.menuBlocked);
    }

    [Fact]
    public void Guarantee_ignores_colliders_that_are_not_the_player()
    {
        var guarantee = Trigger("Guarantee").Add<SceneLoadedGuarantee>();
        guarantee.sceneName = "Far";
        var crate = Body("Crate", Away);
        StartLoad(40);

        crate.Position = Vector3.Zero;
        // Twenty frames go past the 14 to 16 at which the loading screen would pause for a player,
        // while the 40-frame load is still under way, so an ignored crate is told apart from a
        // late reaction.
        world.RunFrames(20);

        Assert.Equal(0, PauseCenter.PauseCount);
        Assert.Equal(0, CameraController.LoadingPauseCount);
    }

    /// <summary>
    /// The flag is on while the player is inside, whatever it was before. Leaving brings back the
    /// earlier value, but a player destroyed inside never leaves, so a flag that was off stays on.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Enforcer_restores_the_earlier_setting_on_escape_and_keeps_it_on_death(bool before, bool dies, bool after)
    {
        var scene = Level("Level", before, static root => root.Child("Enforcer", b => b.Layer(Scene.EtheralLayer).Add<BoxShape>(s => s.trigger = true).Add<SceneExplicitLoadEnforcer>()));

        player.Position = Vector3.Zero;
        world.RunFrames(2);
        Assert.True(scene.explicitLoading);

        if (dies)
        {
            player.Destroy();
        }
        else
        {
            player.Position = Away;
        }

        world.RunFrames(10);
        Assert.Equal(after, scene.explicitLoading);
    }

    /// <summary>
    /// The state of "Far" before the area is touched. MarkedAndPresent creates two entities of that
    /// name: an active one, and an inactive one on the deletion list, which must be switched on
    /// again and taken off the list.
    /// </summary>
    public enum Presence
    {
        Absent,
        MarkedAndPresent,
        Present,
    }

    [Theory]
    [InlineData(Presence.Absent)]
    [InlineData(Presence.MarkedAndPresent)]
    [InlineData(Presence.Present)]
    public void Loader_area_revives_a_marked_scene_and_loads_only_a_missing_one(Presence presence)
    {
        Entity? marked = null;
        if (presence != Presence.Absent)
        {
            world.CreateEntity("Far");
        }

        if (presence == Presence.MarkedAndPresent)
        {
            marked = world.CreateEntity("Far");
            marked.SetActive(false);
            Scene.scenesMarkedForDeletion.Add(marked);
        }

        Trigger("LoaderArea").Add<SceneLoaderArea>().scene = "Far";
        // A latency of 5 keeps a started load visible: the check comes after 2 frames, when it
        // cannot have finished.
        world.Scenes.LoadLatencyFrames = 5;

        player.Position = Vector3.Zero;
        world.RunFrames(2);

        Assert.Equal(presence == Presence.Absent, SceneLoader.CurrentlyLoading("Far"));
        Assert.Empty(Scene.scenesMarkedForDeletion);
        if (marked is not null)
        {
            Assert.True(marked.ActiveSelf);
        }
    }

    /// <summary>
    /// A scene name that is not registered falls back to index 0, which still counts as an active
    /// extension and sets bit 0 of the map.
    /// </summary>
    [Theory]
    [InlineData("102Cellar", 1)]
    [InlineData("Unregistered", 0)]
    public void Extension_is_active_while_the_player_is_inside_and_marks_its_map_bit(string sceneName, int index)
    {
        Level(sceneName, false, static root => root.Child("Extension", b => b.Layer(Scene.EtheralLayer).Add<BoxShape>(s => s.trigger = true).Add<SceneExtension>()));
        Assert.Equal(SceneExtension.None, SceneExtension.activeExtension);

        player.Position = Vector3.Zero;
        world.RunFrames(2);
        Assert.Equal(index, SceneExtension.activeExtension);
        Assert.True(SavedGame.Current!.secretSceneExtensionsOnMap.Get(index));

        player.Position = Away;
        world.RunFrames(10);
        Assert.Equal(SceneExtension.None, SceneExtension.activeExtension);
    }

    /// <summary>
    /// Sets the latency before starting the load. The assertion holds without a frame in between,
    /// so the routine must mark "Far" as loading in its first step.
    /// </summary>
    private void StartLoad(int latency)
    {
        world.Scenes.LoadLatencyFrames = latency;
        host.StartRoutine(SceneLoader.LoadManually("Far"));
        Assert.True(SceneLoader.CurrentlyLoading("Far"));
    }

    /// <summary>
    /// Registers a scene and loads it additively, so the player and manager already in the world
    /// stay; two frames later its root is found under its name.
    /// </summary>
    private Scene Level(string name, bool explicitLoading, Action<EntityBuilder> build)
    {
        world.Scenes.Register(name, scene =>
        {
            scene.Root.Add<Scene>(s => s.explicitLoading = explicitLoading);
            build(scene.Root);
        });
        world.Scenes.Load(name, SceneLoadMode.Additive);
        world.RunFrames(2);
        return world.Find("/" + name)!.Get<Scene>()!;
    }

    private Entity Trigger(string name)
    {
        var e = world.CreateEntity(name);
        e.Add<BoxShape>().trigger = true;
        return e;
    }

    /// <summary>
    /// Gravity is off, so a body stays exactly where the test puts it.
    /// </summary>
    private Entity Body(string name, Vector3 position)
    {
        var e = world.CreateEntity(name);
        e.Position = position;
        var body = e.Add<PhysicsBody>();
        body.UseGravity = false;
        e.Add<BoxShape>();
        return e;
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives StartLoad a component on which to run the loading
    /// routine.
    /// </summary>
    private sealed class Host : Behavior
    {
    }
}
