/*
 * Checks that the drawn list kept from frame to frame matches the result of collecting it afresh.
 * The theory builds a scene, runs two frames, applies the change its case names, then compares
 * what an ordinary frame handed to the backend with what comes out after Recollect. The second
 * test reads the lifecycle's TreeVersion instead, to show that components which draw nothing leave
 * it alone. Both share ChurnBehaviours, and RecordingBackend turns the drawables it receives into
 * a string of entity names, so order counts as well as presence.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class DrawableCollectionTests
{
    /// <summary>
    /// A scene whose sprites start out of view (one left of it under a parent, one right of it, one 1×1 in view,
    /// one just right of it with its pivot on its left edge), then one change; each case names what should be drawn.
    /// </summary>
    [Theory]
    [InlineData("nothing", "Seen")]
    [InlineData("move a sprite into view", "Right Seen")]
    [InlineData("move it twice, reading its pose between", "Right Seen")]
    [InlineData("move the parent of a sprite into view", "Child Seen")]
    [InlineData("reparent a sprite into the moved parent", "Child Right Seen")]
    [InlineData("bring a sprite first among its siblings", "Seen Child")]
    [InlineData("give a sprite a larger frame", "Seen Edge")]
    [InlineData("flip a sprite about its pivot", "Seen Edge")]
    [InlineData("grow a sprite by its pixels per unit", "Seen Edge")]
    [InlineData("put the seen sprite on a layer the camera skips", "")]
    [InlineData("disable the seen sprite", "")]
    [InlineData("deactivate the seen sprite's object", "")]
    [InlineData("destroy the seen sprite", "")]
    [InlineData("add a sprite in view", "Seen Added")]
    [InlineData("enable a sprite added disabled", "Seen Added")]
    [InlineData("add, start, toggle and destroy behaviours beside the sprites", "Seen")]
    public void What_is_drawn_after_a_change_is_what_a_fresh_walk_of_the_hierarchy_finds(string change, string expected)
    {
        using var world = DrawingFixtures.NewWorld(new LogCapture());
        var recorder = new RecordingBackend();
        world.Graphics.UseBackend(recorder);
        // At depth 10 a 60 degree vertical view reaches 5.77 units up and, at 1280 by 720, about
        // 10.26 units sideways. The positions below are picked against that edge: 40 is far out,
        // 11 just out, 3 well inside.
        var camera = DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10));
        camera.CullingMask = ~(1 << 7);
        var small = Texture.Solid(100, 100, ColorRgba.White);
        var parent = world.CreateEntity("Parent");
        parent.LocalPosition = new Vector3(-40, 0, 0);
        var child = DrawingFixtures.AddSprite(world, "Child", small, Vector3.Zero, ColorRgba.White);
        // With keepWorldPose false the child's local zero is read under the parent, so it lands at
        // x = -40. Keeping its world pose would leave it at the origin, in view from the start.
        child.Entity.SetParent(parent, keepWorldPose: false);
        var right = DrawingFixtures.AddSprite(world, "Right", small, new Vector3(40, 0, 0), ColorRgba.White);
        var seen = DrawingFixtures.AddSprite(world, "Seen", small, Vector3.Zero, ColorRgba.White);
        var edge = DrawingFixtures.AddSprite(world, "Edge", small, new Vector3(11, 3, 0), ColorRgba.White);
        // The pivot at x = 0 makes the sprite extend to the right of its position, from 11 to 12,
        // so it misses the view edge at 10.26 by less than its own width.
        edge.Frame = new SpriteFrame(small, new PixelRect(0, 0, 100, 100), new Vector2(0, 0.5f));
        // These frames come before the change so that there is already something collected and
        // culled for the change to make stale. "nothing" has no case below and falls through the
        // switch.
        world.RunFrames(2);

        switch (change)
        {
            case "move a sprite into view":
                right.Entity.LocalPosition = new Vector3(3, 0, 0);
                break;
            case "move it twice, reading its pose between":
                right.Entity.LocalPosition = new Vector3(30, 0, 0);
                // Reading the world position settles the pose at 30, still out of view, so the
                // second move has to be noticed after a read and not just after the first write.
                _ = right.Entity.Position;
                right.Entity.LocalPosition = new Vector3(3, 0, 0);
                break;
            case "move the parent of a sprite into view":
                parent.LocalPosition = new Vector3(-3, 0, 0);
                break;
            case "reparent a sprite into the moved parent":
                parent.LocalPosition = new Vector3(-3, 0, 0);
                right.Entity.SetParent(parent, keepWorldPose: false);
                // Local x = 1 under a parent at -3 gives world x = -2. All three visible sprites
                // have the same depth, so the expected order is the hierarchy's: the parent's
                // children first, then Seen.
                right.Entity.LocalPosition = new Vector3(1, 0, 0);
                break;
            case "bring a sprite first among its siblings":
                parent.LocalPosition = new Vector3(0, 0, 0);
                // A frame with Child already in view separates the two changes, so the reordering
                // that follows is the last thing that can alter the list.
                world.RunFrame();
                seen.Entity.SetParent(parent, keepWorldPose: true);
                seen.Entity.SetSiblingIndex(0);
                break;
            case "give a sprite a larger frame":
                // 400 pixels are 4 units here, and the pivot at x = 1 puts them to the left of the
                // position: the sprite now covers 7 to 11 and crosses the view edge.
                edge.Frame = new SpriteFrame(Texture.Solid(400, 100, ColorRgba.White), new PixelRect(0, 0, 400, 100), new Vector2(1, 0.5f));
                break;
            case "flip a sprite about its pivot":
                // Mirroring about the left-edge pivot moves the covered range from 11 to 12 over
                // to 10 to 11, which overlaps the view without the entity moving.
                edge.FlipX = true;
                break;
            case "grow a sprite by its pixels per unit":
                edge.Entity.LocalPosition = new Vector3(-12, 3, 0);
                world.RunFrame();
                // At 10 pixels per unit the 100 pixel frame is 10 units wide. Flipped at x = 11,
                // it covers 1 to 11.
                edge.PixelsPerUnit = 10;
                edge.Entity.LocalPosition = new Vector3(11, 3, 0);
                edge.FlipX = true;
                break;
            case "put the seen sprite on a layer the camera skips":
                seen.Entity.Layer = 7;
                break;
            case "disable the seen sprite":
                seen.Enabled = false;
                break;
            case "deactivate the seen sprite's object":
                seen.Entity.SetActive(false);
                break;
            case "destroy the seen sprite":
                seen.Entity.DestroyImmediate();
                break;
            case "add a sprite in view":
                DrawingFixtures.AddSprite(world, "Added", small, new Vector3(1, 1, 0), ColorRgba.White);
                break;
            case "enable a sprite added disabled":
                var added = DrawingFixtures.AddSprite(world, "Added", small, new Vector3(1, 1, 0), ColorRgba.White);
                added.Enabled = false;
                // The frame runs while the sprite is disabled, so that enabling it is a change of
                // its own and not part of the addition.
                world.RunFrame();
                added.Enabled = true;
                break;
            case "add, start, toggle and destroy behaviours beside the sprites":
                ChurnBehaviours(world, seen.Entity);
                break;
        }

        world.RunFrame();
        // The kept result must be saved before RenderCamera, which overwrites Last. Comparing the
        // two walks shows they agree; comparing with the expected names also catches both being
        // wrong in the same way.
        var kept = recorder.Last;
        world.Graphics.Recollect();
        world.Graphics.RenderCamera(camera);
        Assert.Equal(recorder.Last, kept);
        Assert.Equal(expected, kept);
    }

    // Components that draw nothing come, start, change their flags and go all the time in a game; none of that may
    // make the drawing walk a level's hierarchy again.
    [Fact]
    public void Components_that_draw_nothing_coming_going_and_toggling_keep_the_collected_walk()
    {
        using var world = DrawingFixtures.NewWorld(new LogCapture());
        DrawingFixtures.AddCamera(world, new Vector3(0, 0, -10));
        var sprite = DrawingFixtures.AddSprite(world, "Seen", Texture.Solid(10, 10, ColorRgba.White), Vector3.Zero, ColorRgba.White);
        world.RunFrames(2);
        var version = world.Lifecycle.TreeVersion;

        ChurnBehaviours(world, sprite.Entity);

        Assert.Equal(version, world.Lifecycle.TreeVersion);
        // Disabling a drawable must move the version, which proves that the equality above does
        // not hold merely because the counter stands still.
        sprite.Enabled = false;
        Assert.NotEqual(version, world.Lifecycle.TreeVersion);
    }

    private static void ChurnBehaviours(World world, Entity beside)
    {
        // The frame lets the first component start before it is toggled. The second is destroyed
        // with no frame in between, which covers a component that goes before it has been through
        // one.
        var idle = beside.Add<Idle>();
        world.RunFrame();
        idle.Enabled = false;
        idle.Enabled = true;
        beside.Add<Idle>().DestroyImmediate();
        idle.DestroyImmediate();
    }

    private sealed class Idle : Behavior
    {
        protected internal override void OnStep()
        {
        }
    }

    private sealed class RecordingBackend : IGraphicsBackend
    {
        public string Last { get; private set; } = "";

        public string Name => "recording";

        public (int Width, int Height) BeginFrame() => (1280, 720);

        /// <summary>
        /// The span cannot be stored in a field, so the names are copied out during the call. Last
        /// holds the latest camera render, and an empty list gives an empty string.
        /// </summary>
        public void DrawCamera(Camera camera, in CameraView view, ReadOnlySpan<Drawable> drawables, ReadOnlySpan<ImageEffect> effects)
        {
            var names = new List<string>();
            foreach (var d in drawables)
            {
                names.Add(d.Entity.Name);
            }

            Last = string.Join(' ', names);
        }

        public void EndFrame()
        {
        }

        public bool TakeScreenshot(string path, Logger log) => false;

        public void Dispose()
        {
        }
    }
}
