/*
 * Checks the lever that loads a set of neighbour scenes and opens once they are present, and the
 * single controller that remembers which lever's set is held. Each test builds a LeverFixture from
 * lever names and scene sets, then starts loading by touching the lever, by calling
 * SceneNeighbourController.Load directly, or by moving into the unloader area. It then steps
 * frames up to a limit until a state such as open is reached, so loading time need not be known.
 * Results are read from the lever's clips and sounds, the controller's loadedScenes list, the
 * scene roots and the log.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class SceneNeighbourLeverTests
{
    /// <summary>
    /// Touch goes through the physics contact, unlike the tests that call Load. The lever joins
    /// loadedScenes at once but stays closed until both T1 and T2 are loaded, and preorderedScene
    /// must be empty again by then, so that no later scene is taken for an ordered one.
    /// </summary>
    [Fact]
    public void Touched_lever_loads_its_set_past_the_stale_check_and_opens_once_every_scene_is_present()
    {
        using var f = new LeverFixture(("Lever", ["T1", "T2"]));
        var lever = f["Lever"];
        f.Touch(lever);

        Assert.True(LeverFixture.Played(lever, "engineStart"));
        Assert.True(LeverFixture.Wait(lever).Enabled);
        Assert.Equal(SceneNeighbourController.ObjectName, SceneNeighbourController.controller!.Entity.Name);
        Assert.Equal([lever], SceneNeighbourController.controller.loadedScenes);
        Assert.False(lever.open);

        f.C.World.RunFramesUntil(() => lever.open, 250);
        Assert.True(f.C.Loaded("T1") && f.C.Loaded("T2"));
        Assert.Equal([f.C.Root("T1"), f.C.Root("T2")], lever.loadedNeighbours);
        Assert.Equal(string.Empty, Scene.preorderedScene);
        Assert.True(LeverFixture.Played(lever, "liftStart"));
        Assert.True(LeverFixture.Ready(lever).Enabled);
        Assert.Equal(1.0, LeverFixture.Ready(lever).Speed);

        // Touching the open lever again changes nothing.
        f.C.MoveTo(0);
        f.C.Run(0.2);
        // The pool size is the witness here: a second engine or lift sound would need another
        // source, and the count would grow.
        var sources = lever.audioSources!.pool.Count;
        f.Touch(lever);
        f.C.Run(0.2);
        Assert.True(lever.open);
        Assert.Equal(sources, lever.audioSources.pool.Count);
        Assert.Empty(f.C.Log.At(LogLevel.Warning));
        Assert.Empty(f.C.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// The box is created far away at x = -20 and then moved onto the lever, so contact begins by
    /// entry. No controller may exist afterwards, which shows that the touch was rejected before
    /// any load began.
    /// </summary>
    [Fact]
    public void Other_colliders_touching_the_lever_are_ignored()
    {
        using var f = new LeverFixture(("Lever", ["T1"]));
        var lever = f["Lever"];
        var box = f.World.CreateEntity("Box");
        box.Position = new Vector3(-20, 0, 0);
        box.Add<PhysicsBody>().Kind = BodyKind.Kinematic;
        box.Add<BoxShape>().size = Vector2.One;
        box.Position = lever.Entity.Position;
        f.C.Run(0.5);
        Assert.Null(f.World.Find(SceneNeighbourController.ObjectName));
        Assert.False(f.C.Loaded("T1"));
    }

    /// <summary>
    /// B's set {T1, T2} covers the held set {T1}, so nothing has to be dropped. T1 keeps its very
    /// root object, T2 is added, and B takes A's place in the list. A stays open without a drop
    /// sound because its scene is still there.
    /// </summary>
    [Fact]
    public void Lever_whose_set_holds_every_held_scene_keeps_them_and_replaces_the_held_lever_without_a_rewind()
    {
        using var f = new LeverFixture(("A", ["T1"]), ("B", ["T1", "T2"]));
        SceneNeighbourController.Load(f["A"]);
        f.C.World.RunFramesUntil(() => f["A"].open, 250);
        var t1 = f.C.Root("T1");

        SceneNeighbourController.Load(f["B"]);
        Assert.Equal([f["B"]], SceneNeighbourController.controller!.loadedScenes);
        f.C.World.RunFramesUntil(() => f["B"].open, 250);
        f.C.Run(1);

        Assert.Same(t1, f.C.Root("T1"));
        Assert.True(f.C.Loaded("T2"));
        Assert.True(f["A"].open);
        Assert.False(LeverFixture.Played(f["A"], "dropStart"));
    }

    /// <summary>
    /// B's set {T1, T3} lacks the held T2, so T1 goes as well although both sets name it. The old
    /// roots are pending destruction right after Load, and the old T1 has already left
    /// Scene.allScenes, so it cannot be mistaken for the fresh copy.
    /// </summary>
    [Fact]
    public void Lever_lacking_a_held_scene_destroys_the_whole_held_set_rewinds_that_lever_and_loads_fresh_copies()
    {
        using var f = new LeverFixture(("A", ["T1", "T2"]), ("B", ["T1", "T3"]));
        SceneNeighbourController.Load(f["A"]);
        f.C.World.RunFramesUntil(() => f["A"].open, 250);
        var oldT1 = f.C.Root("T1")!;
        var oldT2 = f.C.Root("T2")!;

        SceneNeighbourController.Load(f["B"]);
        Assert.True(oldT1.IsPendingDestruction && oldT2.IsPendingDestruction);
        Assert.False(f["A"].open);
        Assert.True(LeverFixture.Played(f["A"], "dropStart"));
        Assert.DoesNotContain(oldT1.Get<Scene>()!, Scene.allScenes);

        // The dying T1 is seen until the end of the frame; the lever then loads a fresh one, accepted as pre-ordered.
        f.C.World.RunFramesUntil(() => f["B"].open, 250);
        Assert.False(oldT1.IsAlive || oldT2.IsAlive);
        // Comparing identity, not just presence, proves that T1 was loaded anew and did not
        // survive the swap.
        Assert.NotSame(oldT1, f.C.Root("T1"));
        Assert.True(f.C.Loaded("T1") && f.C.Loaded("T3"));
        Assert.False(f.C.Loaded("T2"));
        Assert.Empty(f.C.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// Both cases walk into the area at x = -3. With nothing held the controller is still created,
    /// its list stays empty and no drop sound is heard; with a held set the lever rewinds. Home,
    /// the scene the player stands in, must survive both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unloader_area_drops_the_held_set_and_does_nothing_without_one(bool held)
    {
        using var f = new LeverFixture(("Lever", ["T1"]));
        var lever = f["Lever"];
        if (held)
        {
            SceneNeighbourController.Load(lever);
            f.C.World.RunFramesUntil(() => lever.open, 250);
        }

        f.C.MoveTo(-3f);
        f.C.Run(0.2);

        Assert.NotNull(f.World.Find(SceneNeighbourController.ObjectName));
        Assert.Empty(SceneNeighbourController.controller!.loadedScenes);
        Assert.False(lever.open);
        Assert.False(f.C.Loaded("T1"));
        Assert.Equal(held, LeverFixture.Played(lever, "dropStart"));
        Assert.True(f.C.Loaded("Home"));
        Assert.Empty(f.C.Log.At(LogLevel.Warning));
        Assert.Empty(f.C.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// One missing scene keeps the whole set from counting as ready, even though T1 can be loaded.
    /// The extra second after engineStop shows that the lever does not open late, and
    /// numLoadingScenes must fall back to 0 so that the failed load is not counted as pending.
    /// </summary>
    [Fact]
    public void Set_with_a_scene_that_never_arrives_stops_the_engine_and_leaves_the_lever_closed()
    {
        using var f = new LeverFixture(("Lever", ["T1", "Nowhere"]));
        var lever = f["Lever"];
        SceneNeighbourController.Load(lever);
        f.C.World.RunFramesUntil(() => LeverFixture.Played(lever, "engineStop"), 250);
        f.C.Run(1);
        Assert.False(lever.open);
        Assert.False(LeverFixture.Ready(lever).Enabled);
        Assert.False(LeverFixture.Played(lever, "liftStart"));
        Assert.Equal(0, SceneLoader.numLoadingScenes);
        Assert.True(f.C.Log.Contains("Scene \"Nowhere\" cannot be loaded"));
    }

    /// <summary>
    /// With no scene to wait for, Load opens the lever before a single frame has run. The same
    /// empty set then fails the periodic presence check, so the lever closes again within 0.5 s.
    /// </summary>
    [Fact]
    public void Empty_set_is_ready_at_once_and_closes_within_half_a_second()
    {
        using var f = new LeverFixture(("Lever", []));
        var lever = f["Lever"];
        SceneNeighbourController.Load(lever);
        Assert.True(lever.open);
        var opened = f.World.Clock.GameTime;
        f.C.World.RunFramesUntil(() => !lever.open, 30);
        Assert.InRange(f.World.Clock.GameTime - opened, 0, 0.5 + 1e-9);
        Assert.True(LeverFixture.Played(lever, "dropStart"));
    }

    /// <summary>
    /// A switched-off root counts as absent just like a destroyed one. The bound is 0.5 s for the
    /// check interval, plus 0.02 s of slack and a tiny allowance for rounding.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lever_closes_within_half_a_second_once_its_set_is_destroyed_or_switched_off(bool destroy)
    {
        using var f = new LeverFixture(("Lever", ["T1"]));
        var lever = f["Lever"];
        SceneNeighbourController.Load(lever);
        f.C.World.RunFramesUntil(() => lever.open, 250);
        var root = f.C.Root("T1")!;
        if (destroy)
        {
            root.Destroy();
        }
        else
        {
            root.SetActive(false);
        }

        var gone = f.World.Clock.GameTime;
        f.C.World.RunFramesUntil(() => !lever.open, 30);
        Assert.InRange(f.World.Clock.GameTime - gone, 0, 0.5 + 0.02 + 1e-9);
    }

    /// <summary>
    /// A limit of 0.5 must stop the clip halfway, exactly like 1 stops it at the end. The speed
    /// drops to 0 in one frame and liftEnd is heard in the next, so the order of those two steps is
    /// part of what is checked.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Ready_animation_is_held_at_its_limit_and_the_lift_end_sounds_the_frame_after(float limit)
    {
        using var f = new LeverFixture(limit, ("Lever", ["T1"]));
        var lever = f["Lever"];
        SceneNeighbourController.Load(lever);
        f.C.World.RunFramesUntil(() => lever.open, 250);
        var clip = LeverFixture.Ready(lever);

        f.C.World.RunFramesUntil(() => clip.Speed == 0, 100);
        Assert.Equal(limit, clip.NormalizedTime, 12);
        Assert.False(LeverFixture.Played(lever, "liftEnd"));
        f.World.RunFrame();
        Assert.True(LeverFixture.Played(lever, "liftEnd"));
        f.C.Run(0.5);
        Assert.Equal(limit, clip.NormalizedTime, 12);
    }

    /// <summary>
    /// The clip starts back from its full length of about 1 s at speed -1.5, so it reaches zero
    /// after 1 / 1.5 = 0.67 s. The drop end still waits the full 1 s, hence silence at 0.9 s and
    /// the sound between 1.0 and 1.04 s.
    /// </summary>
    [Fact]
    public void Rewind_runs_the_ready_animation_back_and_waits_its_start_time_not_that_time_over_the_speed()
    {
        using var f = new LeverFixture(("Lever", ["T1"]));
        var lever = f["Lever"];
        SceneNeighbourController.Load(lever);
        f.C.World.RunFramesUntil(() => LeverFixture.Played(lever, "liftEnd"), 150);
        var clip = LeverFixture.Ready(lever);

        SceneNeighbourController.Load(null);
        Assert.Equal(-1.5, clip.Speed);
        Assert.Equal(clip.Length, clip.Time);
        Assert.Equal(0.0, LeverFixture.Wait(lever).Speed);
        var start = f.World.Clock.GameTime;

        f.C.World.RunFramesUntil(() => clip.NormalizedTime <= 0, 50);
        Assert.InRange(f.World.Clock.GameTime - start, 0.66, 0.7);
        // Runs the remainder up to 0.9 s after the rewind began, whatever frame the clip reached
        // zero on.
        f.C.Run(0.9 - (f.World.Clock.GameTime - start));
        Assert.False(LeverFixture.Played(lever, "dropEnd"));
        f.C.World.RunFramesUntil(() => LeverFixture.Played(lever, "dropEnd"), 25);
        Assert.InRange(f.World.Clock.GameTime - start, 1.0, 1.0 + 0.04 + 1e-9);
        Assert.Equal(0.0, clip.NormalizedTime);
    }
}
