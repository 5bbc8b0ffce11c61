/*
 * Exercises small framework components, each test in a new world that the constructor builds and
 * Dispose ends. A test builds its entities by hand, changes something, and reads the outcome from
 * entities, resource counters or the captured log. The first class mainly lets frames drive the
 * components, so start-up, physics and scene loads need RunFrame calls between the setup and the
 * assertions. The second class mainly calls the hooks OnSceneInit, OnSceneEnter and OnSceneExit
 * itself, in the order under test, with no scene involved.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class SmallComponentsTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    /// <summary>
    /// xUnit makes a new instance for every test case, theory rows included, so no world or log
    /// carries over. Frames last 20 ms, which makes 50 of them a second of game time.
    /// </summary>
    public SmallComponentsTests() => world = GameWorld.Create(log, frameLengthNanoseconds: 20_000_000);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Frame_rate_switch_flipped_twice_is_back_where_it_was()
    {
        var manager = world.CreateEntity("FPS").Add<FPSManager>();

        // One flip reads false and the next true, so the switch must start unlocked for this
        // sequence to hold.
        manager.SetFPSUnlock();
        Assert.False(manager.GetFPSUnlock());
        manager.SetFPSUnlock();

        Assert.True(manager.GetFPSUnlock());
    }

    [Fact]
    public void Second_frame_rate_manager_of_a_later_scene_removes_its_own_object()
    {
        var first = world.CreateEntity("FPS").Add<FPSManager>();
        world.Scenes.Register("Later", static scene => scene.Root.Child("FPS2", b => b.Add<FPSManager>()));
        world.Scenes.Load("Later");
        world.RunFrames(2);

        Assert.True(first.Exists());
        Assert.Same(first, FPSManager.Instance);
        // The scene root asserted next proves that the scene did load, so the null here means the
        // object was removed.
        Assert.Null(world.Find("/Later/FPS2"));
        Assert.NotNull(world.Find("/Later"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Reset_on_disable_restores_only_what_it_is_asked_to(bool resetPosition, bool resetVelocity)
    {
        var box = world.CreateEntity("Box");
        box.LocalPosition = new Vector3(1, 2, 0);
        var body = box.Add<PhysicsBody>();
        // Without gravity nothing but the test moves the box, so the expected positions and
        // velocities can be compared exactly.
        body.UseGravity = false;
        box.Add<BoxShape>();
        var reset = box.Add<ResetOnDisable>();
        reset.resetPosition = resetPosition;
        reset.resetVelocity = resetVelocity;
        // The position to come back to is the one held up to this frame, (1, 2, 0); the changes
        // below have to come after it.
        world.RunFrame();

        box.LocalPosition = new Vector3(5, 6, 0);
        body.Velocity = new Vector2(3, 4);
        body.AngularVelocity = 2;
        // Switching the component off does the reset within the setter: no frame runs before the
        // assertions.
        reset.Enabled = false;

        // The two flags act independently. With (true, false) the box returns to (1, 2, 0) while
        // the velocity stays (3, 4) and the spin stays 2.
        Assert.Equal(resetPosition ? new Vector3(1, 2, 0) : new Vector3(5, 6, 0), box.LocalPosition);
        Assert.Equal(resetVelocity ? Vector2.Zero : new Vector2(3, 4), body.Velocity);
        Assert.Equal(resetVelocity ? 0f : 2f, body.AngularVelocity);
    }

    [Fact]
    public void Template_loader_leaves_a_root_copy_at_its_world_pose_and_removes_itself()
    {
        var template = world.Resources.CreateTemplate("Lamp", static b => b.Child("Bulb"));
        var holder = world.CreateEntity("Holder");
        // The holder is only shifted, so the loader's world position is (10, 0, 0) + (1, 2, 0) =
        // (11, 2, 0), and its turn of 90 degrees is also its world turn.
        holder.Position = new Vector3(10, 0, 0);
        var loaderObject = world.CreateEntity("Loader", holder);
        loaderObject.LocalPosition = new Vector3(1, 2, 0);
        loaderObject.LocalEulerAngles = new Vector3(0, 0, 90);
        loaderObject.Add<PrefabLoader>().prefab = template;

        world.RunFrame();

        // The absolute path matches a root only, so a copy left under the holder, or one with a
        // changed name, would not be found.
        var lamp = world.Find("/Lamp");
        Assert.NotNull(lamp);
        Assert.Null(lamp.Parent);
        Assert.Equal(new Vector3(11, 2, 0), lamp.Position);
        Assert.Equal(90, lamp.EulerAngles.Z, 3);
        Assert.NotNull(lamp.FindChild("Bulb"));
        Assert.False(loaderObject.IsAlive);
    }

    // Scenes bring a player loader for when they are played on their own; streamed in beside a game, they bring none.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Template_loader_of_a_player_copies_it_only_while_no_player_lives(bool playerLives)
    {
        // The player component sits on a child of the template, so the loader has to look deeper
        // than the template's root to know that it brings a player.
        var template = world.Resources.CreateTemplate("Hero", static b => b.Child("Body", static c => c.Add<Player>()));
        if (playerLives)
        {
            MovingBox("Player", Vector2.Zero).Add<Player>();
        }

        var loader = world.CreateEntity("Loader");
        loader.Add<PrefabLoader>().prefab = template;
        world.RunFrame();

        Assert.Equal(!playerLives, world.Find("/Hero") is not null);
        Assert.False(loader.IsAlive);
        // Exactly one player is left in both rows: the copied one if none lived, otherwise the one
        // that was there. The loader removes itself either way.
        var players = new List<Player>();
        world.FindAllOfType(players);
        Assert.Single(players);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Template_loaded_inside_a_copy_of_itself_is_refused_with_one_error_naming_the_chain(bool throughAnother)
    {
        var room = world.Resources.CreateTemplate("Room", static b => b.Child("Spawn", static s => s.Add<PrefabLoader>()));
        var hero = world.Resources.CreateTemplate("Hero", static b => b.Child("Spawn", static s => s.Add<PrefabLoader>()));
        // The links are set once both templates exist, since they can point at each other. The
        // false row makes Hero load Hero; the true row makes Hero load Room, which loads Hero
        // again.
        hero.FindChild("Spawn")!.Get<PrefabLoader>()!.prefab = throughAnother ? room : hero;
        room.FindChild("Spawn")!.Get<PrefabLoader>()!.prefab = hero;

        world.CreateEntity("Loader").Add<PrefabLoader>().prefab = hero;
        TestWorld.Of(world).Expect("inside a copy of itself");
        // Runs far longer than the chain needs, so copying that went on would show up as extra
        // roots or further errors.
        world.RunFrames(20);

        var roots = new List<Entity>();
        world.Scenes.ActiveScene.GetRoots(roots);
        // Each copy ends up as a root of the scene. The direct case leaves one Hero; the longer
        // chain leaves one Hero and one Room, and the second Hero is refused.
        Assert.Equal(throughAnother ? 2 : 1, roots.FindAll(root => root.Name is "Hero" or "Room").Count);
        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains(throughAnother ? "(Hero → Room → Hero)" : "(Hero → Hero)", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Unused_assets_are_released_only_when_the_player_enters_the_box()
    {
        var box = world.CreateEntity("Box");
        box.Add<BoxShape>().trigger = true;
        box.Add<UnloadUnusedAssetsBox>();
        var other = MovingBox("Crate", new Vector2(0, 5));
        var player = MovingBox("Player", new Vector2(5, 5));
        player.Add<Player>();
        world.RunFrame();

        // The crate goes in first and alone, so the zero below shows that a body without a player
        // does not count. It stays inside while the player enters, and the total still rises by
        // just one.
        other.Position = Vector3.Zero;
        world.RunFrames(2);
        Assert.Equal(0, world.Resources.ReleaseRequests);

        player.Position = Vector3.Zero;
        world.RunFrames(2);
        Assert.Equal(1, world.Resources.ReleaseRequests);
    }

    [Fact]
    public void Synthetic_child_body_follows_its_parent_each_physics_step()
    {
        var parent = world.CreateEntity("Parent");
        var follower = MovingBox("Follower", Vector2.Zero, BodyKind.Kinematic);
        var synthetic = follower.Add<SyntheticParent>();
        // The two entities share no hierarchy; this reference is the only link, so the follower's
        // movement must come from the component.
        synthetic.parent = parent;
        world.RunFrame();

        parent.Position = new Vector3(3, -1, 0);
        parent.EulerAngles = new Vector3(0, 0, 30);
        world.RunFrames(2);

        Assert.Equal(3, follower.Position.X, 4);
        Assert.Equal(-1, follower.Position.Y, 4);
        Assert.Equal(30, follower.EulerAngles.Z, 3);
        // The test never sets localBody; the component finds the body on its own entity.
        Assert.Same(follower.Get<PhysicsBody>(), synthetic.localBody);
    }

    [Fact]
    public void Detaching_components_lift_their_object_to_a_root_in_place()
    {
        var parent = world.CreateEntity("Parent");
        parent.Position = new Vector3(4, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var connected = world.CreateEntity("Connected", parent);
        connected.LocalPosition = new Vector3(1, 0, 0);
        var timeKeeper = world.CreateEntity("TimeKeeper", parent);

        // Both components act as soon as they are added, as no frame runs before the assertions.
        connected.Add<RootConnection>();
        var persistent = timeKeeper.Add<PersistentInGameTime>();

        Assert.Null(connected.Parent);
        // The parent's scale doubles the local offset: 4 + 2 × 1 = 6. Keeping the object in place
        // also means that it takes over the parent's scale of (2, 2, 1).
        Assert.Equal(new Vector3(6, 0, 0), connected.Position);
        Assert.Equal(new Vector3(2, 2, 1), connected.LossyScale);
        Assert.Null(timeKeeper.Parent);
        Assert.True(persistent.spent);
        Assert.Equal(PersistentInGameTime.DontSaveTag, timeKeeper.Tag);
    }

    /// <summary>
    /// Makes a box with a body that stays where it is put, as gravity is off. The tests move it by
    /// setting Position and then run frames so that physics notices.
    /// </summary>
    private Entity MovingBox(string name, Vector2 position, BodyKind kind = BodyKind.Dynamic)
    {
        var e = world.CreateEntity(name);
        e.Position = new Vector3(position, 0);
        var body = e.Add<PhysicsBody>();
        body.Kind = kind;
        body.UseGravity = false;
        e.Add<BoxShape>();
        return e;
    }
}

public sealed class SceneAwareComponentsTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public SceneAwareComponentsTests() => world = GameWorld.Create(log);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Object_switched_off_at_scene_exit_stays_off_when_the_scene_turns_on_again()
    {
        var decor = world.CreateEntity("Decor");
        var exit = decor.Add<DestroyOnSceneExit>();

        exit.OnSceneExit();
        exit.OnSceneEnter();

        // The exit only deactivates the object, and the enter does not undo that; the object
        // itself stays alive.
        Assert.False(decor.ActiveSelf);
        Assert.True(decor.IsAlive);
    }

    [Theory]
    [InlineData(typeof(SceneObjectActivator))]
    [InlineData(typeof(SceneAnimationResetter))]
    [InlineData(typeof(DestroyOnSceneExit))]
    public void Scene_hook_a_small_behaviour_replaces_leaves_its_own_enabled_state_alone(Type type)
    {
        var owner = world.CreateEntity("Owner");
        var clips = owner.Add<PropertyClipPlayer>();
        clips.AddClip(new PropertyClip("rest", [], null, ClipWrap.Once, 1));
        clips.DefaultClip = "rest"; // what the animation resetter shows
        var behaviour = (SceneBehaviour)owner.Add(type)!;

        // Each hook not replaced keeps the base switching: off at the start and the exit, on at the enter.
        behaviour.OnSceneInit();
        behaviour.OnSceneEnter();
        // DestroyOnSceneExit replaces only the exit, so the base enter has switched it on and its
        // own exit leaves it on. The other two replace the enter, so they stay off from the init
        // onwards.
        Assert.Equal(type == typeof(DestroyOnSceneExit), behaviour.Enabled);

        behaviour.OnSceneExit();
        Assert.Equal(type == typeof(DestroyOnSceneExit), behaviour.Enabled);
    }

    [Fact]
    public void Component_toggle_switches_its_target_and_never_itself()
    {
        var owner = world.CreateEntity("Owner");
        // Any component with an Enabled state would serve as the target; its own work plays no
        // part here.
        var target = owner.Add<ChildrenActivator>();
        var toggle = owner.Add<SceneComponentToggle>();
        toggle.target = target;

        toggle.OnSceneInit();
        Assert.False(target.Enabled);
        toggle.OnSceneEnter();
        Assert.True(target.Enabled);
        toggle.OnSceneExit();

        Assert.False(target.Enabled);
        Assert.True(toggle.Enabled);
    }

    [Fact]
    public void Animation_resetter_shows_the_default_clips_first_frame_and_stops_it_on_scene_enter()
    {
        var door = world.CreateEntity("Door");
        var player = door.Add<PropertyClipPlayer>();
        // With the automatic start off, only the Play call below sets the clip running.
        player.PlayDefaultOnStart = false;
        player.AddClip(new PropertyClip("Open", [new PropertyBinding("", PropertyTarget.PositionY, HermiteCurve.Linear(0, 1, 1, 3))]));
        player.DefaultClip = "Open";
        var resetter = door.Add<SceneAnimationResetter>();
        resetter.OnSceneInit();
        world.RunFrame();
        player.Play("Open");
        world.RunFrames(25);
        // The clip takes the height from 1 to 3 in one second, so the height is 1 + 2t, and this
        // range accepts 0.25 to 0.75 s of play.
        Assert.InRange(door.LocalPosition.Y, 1.5f, 2.5f);

        // Mid-clip: playing it again would continue, so the rewind is what brings the first frame back.
        resetter.OnSceneEnter();
        // If the clip were still running, these frames would lift the door above 1 again.
        world.RunFrames(5);

        Assert.Equal(1f, door.LocalPosition.Y, 3);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player["Open"]!.Time);
        Assert.False(resetter.Enabled);
    }

    [Fact]
    public void Animation_resetter_without_a_clip_player_warns_once_and_changes_nothing()
    {
        var bare = world.CreateEntity("Bare");
        bare.LocalPosition = new Vector3(0, 4, 0);
        var resetter = bare.Add<SceneAnimationResetter>();

        // The second call must stay silent, since only one warning is expected in total.
        resetter.OnSceneEnter();
        resetter.OnSceneEnter();

        Assert.Equal(4f, bare.LocalPosition.Y);
        Assert.Single(log.At(LogLevel.Warning));
    }
}
