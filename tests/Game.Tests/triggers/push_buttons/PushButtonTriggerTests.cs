/*
 * Tests a floor button that fires when a body steps on it: it plays its button and moving pieces,
 * switches objects on and off, and may be limited to one firing or to a named object. Each test
 * builds a ButtonScene, changes the trigger's fields, calls Start and then sends bodies over the
 * button with StepOn. Effects are read from the clip players, from whether the lamp is on, and
 * from the world's problem list. The lamp is the usual sign of a firing, so some tests switch it
 * off by hand before the next step.
 */
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class PushButtonTriggerTests
{
    /// <summary>
    /// The local lamp is in both lists, so its final state tells the order: it ends off only if
    /// activating comes first.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Firing_plays_the_button_and_the_moving_objects_then_activates_before_it_deactivates(bool sprites)
    {
        using var b = new ButtonScene(sprites);
        var lamp = b.World.Object("Lamp");
        b.Trigger.objectsThatActivate = [lamp, b.Lamp];
        b.Trigger.objectsThatDeactivate = [lamp];
        b.Start();

        b.StepOn("Player");

        // The button itself uses a property clip in both rows; the flag concerns the moving
        // pieces.
        Assert.True(b.Button.Get<PropertyClipPlayer>()!.IsPlayingClip("PushDown"));
        Assert.Equal([true, true, true], b.Moved());
        Assert.True(b.Lamp.ActiveSelf);
        Assert.False(lamp.ActiveSelf);
        Assert.Empty(b.World.Problems());
    }

    [Fact]
    public void Only_the_player_fires_it_and_a_spent_button_fires_by_neither_road()
    {
        using var b = new ButtonScene(false);
        b.Trigger.fireOnce = true;
        b.Start();

        b.StepOn("Crate");
        Assert.False(b.Lamp.ActiveSelf);
        b.StepOn("Player");
        Assert.True(b.Lamp.ActiveSelf);

        // With the lamp off again, another firing would show. The trigger is then switched to
        // firing by name, to prove that a spent button is closed on that road as well.
        b.Lamp.SetActive(false);
        b.Trigger.triggerByNameInsteadOfByPlayer = true;
        b.Trigger.nameToTriggerByIfTriggerByName = "Crate";
        b.StepOn("Crate");
        Assert.False(b.Lamp.ActiveSelf);
        Assert.False(b.Trigger.isAbleToPlay);
    }

    [Fact]
    public void By_name_only_the_named_object_fires_it_and_destroy_after_fire_removes_the_button()
    {
        using var b = new ButtonScene(false);
        b.Trigger.triggerByNameInsteadOfByPlayer = true;
        b.Trigger.nameToTriggerByIfTriggerByName = "Crate";
        // fireOnce is not set here; this flag alone has to remove the button.
        b.Trigger.destroyAfterFireOnce = true;
        b.Start();

        b.StepOn("Player");
        Assert.False(b.Lamp.ActiveSelf);
        b.StepOn("Crate");
        b.World.World.RunFrame();

        Assert.True(b.Lamp.ActiveSelf);
        Assert.False(b.Trigger.Entity.Exists());
    }

    /// <summary>
    /// The choice is random, so the test asks for at least two different pieces in 12 firings. If
    /// the three are equally likely, the same piece comes up each time about once in 177,000 runs.
    /// </summary>
    [Fact]
    public void A_random_choice_plays_on_exactly_one_of_three_each_firing_and_on_none_of_none()
    {
        using var b = new ButtonScene(false);
        b.Trigger.chooseRandomThingToMove = true;
        b.Start();
        var chosen = new HashSet<int>();
        for (var i = 0; i < 12; i++)
        {
            // The previous piece's clip would otherwise still be playing and count as a second
            // one.
            b.StopMoving();
            b.StepOn("Player");
            var moved = b.Moved();
            Assert.Single(moved, m => m);
            chosen.Add(moved.IndexOf(true));
        }

        b.StopMoving();
        // With nothing to choose from, the firing must get through without picking an index.
        b.Trigger.objectsThatMove = [];
        b.StepOn("Player");

        Assert.True(chosen.Count > 1);
        Assert.Equal([false, false, false], b.Moved());
        Assert.True(b.Lamp.ActiveSelf);
    }

    [Fact]
    public void Moving_objects_without_the_chosen_clip_player_are_warned_about_once_and_the_rest_still_fires()
    {
        using var b = new ButtonScene(false);
        // The scene gave its pieces property players, so asking for sprite animation leaves all
        // three without the player the trigger looks for.
        b.Trigger.useSpriteAnimationInsteadOfEngineAnimation = true;
        b.Start();

        b.StepOn("Player");
        b.Lamp.SetActive(false);
        b.StepOn("Player");

        Assert.True(b.Lamp.ActiveSelf);
        // One problem per piece over two firings, so a piece is not reported a second time.
        Assert.Equal(3, b.World.Problems().Count);
        Assert.Contains("'/Piece0': it has no sprite-sheet player", b.World.Problems()[0]);
    }

    /// <summary>
    /// A floor button with a "PushDown" button child, three moving objects that have a "Move" clip on the player the
    /// flag chooses, an inactive lamp to switch on, and a player and a crate body standing aside.
    /// </summary>
    private sealed class ButtonScene : System.IDisposable
    {
        /// <summary>
        /// Tells Moved which kind of player the pieces were given; changing the trigger's flag
        /// later does not alter it.
        /// </summary>
        private readonly bool sprites;
        private readonly List<Entity> moving = [];

        /// <summary>
        /// Builds the scene but does not wake it, so a test can still change the trigger's fields
        /// before Start. World is already there, as property initializers run before the
        /// constructor's body.
        /// </summary>
        public ButtonScene(bool sprites)
        {
            this.sprites = sprites;
            var root = World.Object("Floor");
            PushWorld.TriggerBox(root, 2);
            Trigger = root.Add<PushButtonTrigger>();
            Trigger.useSpriteAnimationInsteadOfEngineAnimation = sprites;
            Button = World.Object("Button", root);
            Clips(Button, false, "PushDown");
            Trigger.button = Button;
            for (var i = 0; i < 3; i++)
            {
                var piece = World.Object("Piece" + i);
                Clips(piece, sprites, "Move");
                moving.Add(piece);
            }

            Trigger.objectsThatMove = [.. moving];
            Lamp = World.Object("Lamp");
            Trigger.objectsThatActivate = [Lamp];
            // Player and crate wait at 10 and -10, outside the trigger box around the origin.
            World.Body("Player", 10).Add<Player>();
            World.Body("Crate", -10);
        }

        public PushWorld World { get; } = new();

        public PushButtonTrigger Trigger { get; }

        public Entity Button { get; }

        public Entity Lamp { get; }

        public void Start()
        {
            World.Wake();
            // Switched off after waking, so that a lamp found on later was lit by a firing.
            Lamp.SetActive(false);
            World.World.RunFrame();
        }

        /// <summary>Moves the body onto the button for a few steps and back off.</summary>
        public void StepOn(string name)
        {
            var body = World.World.Find(name)!;
            // The place is remembered because the two bodies wait on different sides. Going back
            // ends the overlap, so the next step counts as a new entry.
            var away = body.Position;
            body.Position = Vector3.Zero;
            World.World.RunFrames(3);
            body.Position = away;
            World.World.RunFrames(3);
        }

        /// <summary>
        /// One flag per piece in the order of creation, so an index in the list is the piece's
        /// number.
        /// </summary>
        public List<bool> Moved() => moving.ConvertAll(piece => sprites
            ? piece.Get<SpritePlayer>()!.IsPlayingClip("Move")
            : piece.Get<PropertyClipPlayer>()!.IsPlayingClip("Move"));

        public void StopMoving()
        {
            foreach (var piece in moving)
            {
                // Asks for both kinds of player and skips the one a piece lacks, so it serves
                // either setting.
                piece.Get<PropertyClipPlayer>()?.Stop();
                piece.Get<SpritePlayer>()?.Stop();
            }
        }

        public void Dispose() => World.Dispose();

        /// <summary>
        /// The clips are long, so they are still playing when a test looks after the six frames of
        /// StepOn.
        /// </summary>
        private static void Clips(Entity entity, bool sprite, string name)
        {
            if (sprite)
            {
                var player = entity.Add<SpritePlayer>();
                player.AddClip(new SpriteClip(name, null, [new SpriteClipFrame(0, 10)], SpriteWrap.Once));
            }
            else
            {
                var player = entity.Add<PropertyClipPlayer>();
                player.AddClip(new PropertyClip(name, [], length: 10));
            }
        }
    }
}
