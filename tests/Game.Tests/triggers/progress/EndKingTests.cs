/*
 * Runs the king's ending in a world with shipped content and 20 ms frames, along both of its
 * branches. The number of scrolls saved by Scrolls picks the branch: 35 leads to the credits
 * scene, 36 to the moat scene that Moat registers, where the player is placed at the second
 * checkpoint. The tests wait on state such as king.spent or the king's removal and then check
 * times, the player's position and the release of the menu and input blocks. FadeRecorder stands
 * in for the camera to time the fade.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class EndKingTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly Player template;

    public EndKingTests()
    {
        world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, FrameLengthNanoseconds = 20_000_000 });
        // The body has no gravity, so the player stays exactly where the ending puts it. The box
        // height of 1.5 enters into the expected position.
        template = world.Resources.CreateTemplate("Player", static b => b
            .Add<PhysicsBody>(body => body.UseGravity = false)
            .Add<BoxShape>(box => box.size = new Vector2(1, 1.5f))
            .Add<PlayerInputController>()
            .Add<Player>()).Get<Player>()!;
        world.Scenes.Register(EndKing.CreditsScene, static scene => scene.Root.Child("Credits"));
        SavedGame.Load(static _ => { });
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Without_every_scroll_the_view_fades_for_five_seconds_at_one_alpha_a_second_and_the_credits_load_fifteen_point_six_seconds_after_the_ending_starts()
    {
        // One scroll short of the 36 that lead to the special ending.
        Scrolls(35);
        var rig = new FadeRecorder(world);
        Port<ICameraRig>.Fill(world, rig);
        var king = world.CreateEntity("King").Add<EndKing>();
        // No key is pressed, so the ending starts by itself; the other times are measured from the
        // frame in which spent turns true.
        world.RunFramesUntil(() => king.spent, 100);
        var started = world.Clock.GameTime;

        world.RunFramesUntil(() => world.Scenes.GetByName(EndKing.CreditsScene) is not null, 1000);

        // The tolerance of 0.03 s is one and a half frames. The fade starts at 11.3 s and is asked
        // to last 5 s, so the credits load 4.3 s into it.
        Assert.InRange(world.Clock.GameTime - started, 15.6 - 0.03, 15.6 + 0.03);
        Assert.False(king.specialEnding);
        var (seconds, speed, blocking, at) = Assert.Single(rig.Fades);
        Assert.Equal((5f, 1f, true), (seconds, speed, blocking));
        Assert.InRange(at - started, 11.3 - 0.03, 11.3 + 0.03);
    }

    /// <summary>
    /// The extra frame before the king exists uses up the moment of the key press. The king
    /// therefore sees a key that is already held, and must accept that as well as a new press.
    /// </summary>
    [Fact]
    public void A_confirm_held_when_the_controller_wakes_starts_the_ending_in_its_first_frame()
    {
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFrame();
        var king = world.CreateEntity("King").Add<EndKing>();

        world.RunFrame();

        Assert.True(king.spent);
    }

    [Fact]
    public void With_every_scroll_the_player_goes_on_at_the_moats_second_checkpoint_facing_the_other_way()
    {
        Scrolls(36);
        Moat(checkpoints: 2);
        var loader = world.CreateEntity("Manager").Add<MenuPrefabLoader>();
        var player = world.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity)!;
        // Blocked by hand, so that the final check proves the ending lifts the block.
        loader.menuBlocked = true;
        var input = player.Entity.Get<PlayerInputController>()!;
        input.BlockNone();
        var king = world.CreateEntity("King").Add<EndKing>();

        // The flip to a negative x scale marks the moment the player has been placed and turned;
        // position and menu block are checked before the ending finishes.
        world.RunFramesUntil(() => player.Entity.LocalScale.X < 0, 400);

        // The checkpoint's 2-unit box under a y scale of 2 puts its floor 2 below; half the 1.5-unit player raises it.
        Assert.Equal(new Vector3(44, -2 + 0.75f, 0), player.Entity.Position);
        Assert.True(loader.menuBlocked);
        world.RunFramesUntil(() => !king.IsAlive, 100);
        Assert.NotNull(world.Scenes.GetByName(EndKing.SpecialScene));
        Assert.Null(world.Scenes.GetByName(EndKing.CreditsScene));
        // The checkpoint has the player template as its target, so this also shows that the
        // existing player was moved and not replaced by a new one.
        Assert.Same(player, Player.player);
        Assert.False(input.blocked);
        Assert.False(loader.menuBlocked);
        Assert.Empty(log.At(LogLevel.Error));
    }

    /// <summary>
    /// Checkpoint 1 is the second by index, and the list holds one. The failure is logged a single
    /// time, and the king must still run to its end, since the menu would otherwise stay blocked.
    /// </summary>
    [Fact]
    public void A_moat_without_its_second_checkpoint_is_named_and_the_ending_still_hands_the_game_back()
    {
        Scrolls(36);
        Moat(checkpoints: 1);
        var loader = world.CreateEntity("Manager").Add<MenuPrefabLoader>();
        loader.menuBlocked = true;
        var king = world.CreateEntity("King").Add<EndKing>();

        world.RunFramesUntil(() => !king.IsAlive, 400);

        Assert.Contains("/708Moat has no checkpoint 1", Assert.Single(log.At(LogLevel.Error)).Message, StringComparison.Ordinal);
        Assert.False(loader.menuBlocked);
    }

    /// <summary>
    /// The player begins at x = -5, outside the trigger, and the first frame shows that nothing is
    /// blocked by the starter's presence alone. Moving it to the origin causes the entry that
    /// blocks both menu and input.
    /// </summary>
    [Fact]
    public void The_player_entering_the_starter_begins_its_end_sequence()
    {
        var loader = world.CreateEntity("Manager").Add<MenuPrefabLoader>();
        var starter = world.CreateEntity("Starter");
        starter.Layer = Scene.EtheralLayer;
        starter.Add<BoxShape>().trigger = true;
        starter.Add<EndSequenceStarter>();
        var player = world.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity)!;
        world.RunFrame();
        Assert.False(loader.menuBlocked);

        player.Entity.Position = Vector3.Zero;
        world.RunFrames(2);

        Assert.True(loader.menuBlocked);
        Assert.True(player.Entity.Get<PlayerInputController>()!.blocked);
    }

    /// <summary>
    /// Saves the orbs with values 0 to count - 1.
    /// </summary>
    private static void Scrolls(int count)
    {
        for (var i = 0; i < count; i++)
        {
            SavedGame.SaveOrbFound((Orb)i);
        }
    }

    /// <summary>
    /// Both checkpoint objects are built in either case, but the scene's list names the second only
    /// when two are asked for, so the missing case is missing from the list and not from the scene.
    /// </summary>
    private void Moat(int checkpoints)
    {
        world.Scenes.Register(EndKing.SpecialScene, scene =>
        {
            Checkpoint? first = null;
            Checkpoint? second = null;
            scene.Root.Child("First", b => b.At(36, 0).Layer(Scene.EtheralLayer).Add<BoxShape>(box => box.trigger = true).Add<Checkpoint>(c => first = c));
            scene.Root.Child("Holder", holder => holder.Scaled(1, 2).Child("Second", b => b
                .At(44, 0)
                .Layer(Scene.EtheralLayer)
                .Add<BoxShape>(box => { box.trigger = true; box.size = new Vector2(2, 2); })
                .Add<Checkpoint>(c => { second = c; c.target = template.Entity; })));
            // Added last because the list needs the two checkpoints, which are captured while the
            // children are being built.
            scene.Root.Add<Scene>(s => s.checkpoints = checkpoints == 2 ? [first!, second!] : [first!]);
        });
    }

    // A camera rig that records its fades with the game time of each call.
    private sealed class FadeRecorder(World world) : ICameraRig
    {
        public readonly List<(float Seconds, float Speed, bool Blocking, double At)> Fades = [];

        /// <summary>
        /// Throws so that a use of the rig's entity shows up as a failure. The remaining calls do
        /// nothing, since only the fade is checked.
        /// </summary>
        public Entity Entity => throw new NotSupportedException();

        public Camera? Camera => null;

        public void FadeIn(float seconds, float fadeInnSpeed, bool blockPlayerMovement) => Fades.Add((seconds, fadeInnSpeed, blockPlayerMovement, world.Clock.GameTime));

        public void StartShakeScreen()
        {
        }

        public void StartShakeScreenBarrier()
        {
        }

        public void FadeOut()
        {
        }

        public bool FadeSepia(bool fadeIn) => false;

        public void Death()
        {
        }

        public void Spawn(float delay)
        {
        }

        public void FixToPosition(Vector3 p, float duration)
        {
        }

        public void Release()
        {
        }

        public void WarpAfterNextCameraRailChange()
        {
        }
    }
}
