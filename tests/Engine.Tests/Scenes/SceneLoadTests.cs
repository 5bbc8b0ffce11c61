/*
 * Checks in which frame and phase scene loads take effect, what they replace, and how failed, held
 * and repeated loads behave. The tests register scenes in code or write scene documents, request
 * loads directly or through an action posted into a frame, then advance frames. HookRecorder
 * entries have the form label:hook@frame/phase, with the phase as a number, so the order and
 * moment of each hook can be compared exactly. Synchronous loads act in phase 11, asynchronous
 * additive ones in phase 6, and asynchronous single ones in phase 11.
 */
using System.Collections.Generic;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class SceneLoadTests
{
    // 0.02 s frames: one fixed step each, so the first start point of a frame is in phase 2.
    private const long Frame = 20_000_000;

    private static Entity Recorded(World world, string name, string label)
    {
        var entity = world.CreateEntity(name);
        // Adding the recorder to an inactive entity holds back its wake hook until the label is
        // set; otherwise the first entries would carry no label.
        entity.SetActive(false);
        entity.Add<HookRecorder>().label = label;
        entity.SetActive(true);
        return entity;
    }

    [Fact]
    public void Single_load_replaces_everything_at_the_end_of_the_requesting_frame_and_starts_at_the_next_start_point()
    {
        using var t = new TestWorld(Frame);
        t.Scenes.RegisterRecorded("A", "a");
        Recorded(t.World, "Old", "old");
        t.RunFrames(1);
        SceneLoadOperation? op = null;
        // The posted action runs inside frame 2, so the load is requested in the middle of a frame
        // and carried out at the end of that same one.
        t.World.Post(() => op = t.Scenes.Load("A"));
        t.RunFrames(1);

        Assert.True(op!.IsDone);
        Assert.False(op.Failed);
        Assert.Equal(1f, op.Progress);
        // The old scene is fully gone before the new one wakes. The filter removes the hooks the
        // old entity recorded when it was created and in frame 1.
        Assert.Equal(
            ["old:disable@2/11", "old:destroy@2/11", "a:wake@2/11", "a:enable@2/11"],
            t.Hooks().FindAll(h => h.Contains("@2/", System.StringComparison.Ordinal)));
        Assert.Same(op.Scene, t.Scenes.ActiveScene);
        Assert.Null(t.World.Find("Old"));

        t.RunFrames(1);
        Assert.Contains("a:start@3/2", t.Hooks());
    }

    /// <summary>
    /// The child is kept because its root is kept; it has no flag of its own. The unflagged root
    /// beside them shows that the load did replace the rest.
    /// </summary>
    [Fact]
    public void Kept_root_survives_a_single_load_without_hooks_and_moves_to_the_kept_scene()
    {
        using var t = new TestWorld(Frame);
        t.Scenes.RegisterRecorded("A", "a");
        var keeper = Recorded(t.World, "Keeper", "keep");
        keeper.KeepAcrossLoads = true;
        var child = t.World.CreateEntity("Child", keeper);
        var loser = Recorded(t.World, "Loser", "lose");

        t.Scenes.Load("A");
        t.RunFrames(1);

        Assert.True(keeper.IsAlive);
        Assert.True(child.IsAlive);
        Assert.False(loser.IsAlive);
        Assert.DoesNotContain(t.Hooks("keep"), h => h.StartsWith("keep:disable", System.StringComparison.Ordinal));
        Assert.Equal(SceneSystem.KeptSceneName, keeper.Scene!.Name);
        Assert.Equal([SceneSystem.KeptSceneName, "A"], t.Scenes.LoadedNames());

        // Kept roots survive every later single load too.
        t.Scenes.Load("A");
        t.RunFrames(1);
        Assert.True(keeper.IsAlive);
    }

    /// <summary>
    /// The request is made in frame 2. An asynchronous load becomes ready as many frames later as
    /// its latency, so 3 gives frame 5. The mode then decides the phase: 6 for additive, 11 for
    /// single.
    /// </summary>
    [Theory]
    [InlineData(false, SceneLoadMode.Single, 1, "a:wake@2/11")]
    [InlineData(false, SceneLoadMode.Additive, 1, "a:wake@2/11")]
    [InlineData(true, SceneLoadMode.Single, 1, "a:wake@3/11")]
    [InlineData(true, SceneLoadMode.Single, 3, "a:wake@5/11")]
    [InlineData(true, SceneLoadMode.Additive, 1, "a:wake@3/6")]
    [InlineData(true, SceneLoadMode.Additive, 3, "a:wake@5/6")]
    public void Each_load_kind_takes_effect_in_its_frame_and_phase(bool asynchronous, SceneLoadMode mode, int latency, string wake)
    {
        using var t = new TestWorld(Frame, loadLatency: latency);
        t.Scenes.RegisterRecorded("A", "a");
        t.RunFrames(1);
        t.World.Post(() =>
        {
            var unused = asynchronous ? t.Scenes.LoadAsync("A", mode) : t.Scenes.Load("A", mode);
        });
        t.RunFrames(6);

        Assert.Equal(wake, t.Hooks("a")[0]);
    }

    [Fact]
    public void Asynchronous_progress_is_zero_then_nine_tenths_while_held_then_one()
    {
        using var t = new TestWorld(Frame, loadLatency: 2);
        t.Scenes.RegisterRecorded("A", "a");
        var op = t.Scenes.LoadAsync("A", SceneLoadMode.Additive);
        op.AllowActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            t.RunFrames(1);
            seen.Add(op.Progress);
        }

        // A request made before frame 1 counts from that frame, so with latency 2 the load is
        // ready in frame 3. There it stops at 0.9, because activation is not allowed yet.
        Assert.Equal([0f, 0f, 0.9f, 0.9f], seen);
        Assert.False(op.IsDone);
        Assert.Empty(t.Hooks());

        op.AllowActivation = true;
        t.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("a:wake@5/6", t.Hooks()[0]);
    }

    /// <summary>
    /// B was requested last, yet it finishes while A and C are held. The single load of S removes B
    /// but leaves both held requests pending, and each can still be activated later.
    /// </summary>
    [Fact]
    public void Held_loads_never_block_each_other_and_survive_a_single_load()
    {
        using var t = new TestWorld(Frame);
        foreach (var name in new[] { "A", "B", "C", "S" })
        {
            t.Scenes.RegisterRecorded(name, name.ToLowerInvariant());
        }

        var a = t.Scenes.LoadAsync("A", SceneLoadMode.Additive);
        a.AllowActivation = false;
        var c = t.Scenes.LoadAsync("C", SceneLoadMode.Single);
        c.AllowActivation = false;
        var b = t.Scenes.LoadAsync("B", SceneLoadMode.Additive);
        t.RunFrames(2);

        Assert.True(b.IsDone);
        Assert.False(a.IsDone);
        Assert.False(c.IsDone);

        t.Scenes.Load("S");
        t.RunFrames(3);
        Assert.Equal(0.9f, a.Progress);
        Assert.Equal(["S"], t.Scenes.LoadedNames());

        a.AllowActivation = true;
        t.RunFrames(1);
        Assert.True(a.IsDone);
        Assert.Equal(["S", "A"], t.Scenes.LoadedNames());

        c.AllowActivation = true;
        t.RunFrames(1);
        Assert.True(c.IsDone);
        // C was requested as a single load, so its late activation replaces both S and A.
        Assert.Equal(["C"], t.Scenes.LoadedNames());
        Assert.Equal(0, t.Scenes.PendingCount);
    }

    /// <summary>
    /// Requested as B then A, the reverse of both name order and registration order, so neither of
    /// those could produce the expected list.
    /// </summary>
    [Fact]
    public void Ready_loads_activate_in_request_order()
    {
        using var t = new TestWorld(Frame);
        t.Scenes.RegisterRecorded("A", "a");
        t.Scenes.RegisterRecorded("B", "b");
        t.Scenes.LoadAsync("B", SceneLoadMode.Additive);
        t.Scenes.LoadAsync("A", SceneLoadMode.Additive);
        t.RunFrames(2);

        Assert.Equal(["b:wake@2/6", "b:enable@2/6", "a:wake@2/6", "a:enable@2/6"], t.Hooks());
    }

    [Fact]
    public void A_single_load_allowed_after_the_load_phase_still_replaces_in_that_frame()
    {
        using var t = new TestWorld(Frame);
        t.Scenes.RegisterRecorded("A", "a");
        var op = t.Scenes.LoadAsync("A");
        op.AllowActivation = false;
        t.RunFrames(2);
        // The late step comes after load phase 6 of frame 3, but a single load is carried out in
        // phase 11, so permission given here is still in time.
        t.World.CreateEntity("Late").Add<Caller>().lateStep = () => op.AllowActivation = true;
        t.RunFrames(1);

        Assert.Equal("a:wake@3/11", t.Hooks("a")[0]);
    }

    [Theory]
    [InlineData(false, SceneLoadMode.Single)]
    [InlineData(false, SceneLoadMode.Additive)]
    [InlineData(true, SceneLoadMode.Single)]
    [InlineData(true, SceneLoadMode.Additive)]
    public void Unknown_scene_fails_at_once_and_replaces_nothing(bool asynchronous, SceneLoadMode mode)
    {
        using var t = new TestWorld(Frame);
        t.Expect("Scene \"Nowhere\" cannot be loaded");
        var stay = t.World.CreateEntity("Stay");
        var op = asynchronous ? t.Scenes.LoadAsync("Nowhere", mode) : t.Scenes.Load("Nowhere", mode);

        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        // Gives a load that was queued by mistake time to act before the checks that nothing was
        // replaced.
        t.RunFrames(3);
        Assert.True(stay.IsAlive);
        Assert.Equal(0, t.Scenes.PendingCount);
        Assert.Single(t.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Two dots are refused anywhere in a name, as in "up..here", and so is an empty name. A
    /// refusal is logged as a warning, while an unknown scene is logged as an error.
    /// </summary>
    [Theory]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("up..here")]
    [InlineData("bell\u0007")]
    [InlineData("")]
    public void Scene_names_with_separators_dots_or_control_characters_are_refused(string name)
    {
        using var t = new TestWorld(Frame);
        t.Expect("refused");
        var op = t.Scenes.LoadAsync(name, SceneLoadMode.Additive);

        Assert.True(op.Failed);
        Assert.Single(t.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Malformed_scene_document_fails_with_its_file_and_replaces_nothing(bool asynchronous)
    {
        using var t = new TestWorld(Frame);
        t.Expect("content/scenes/Broken.json: malformed JSON at line 2");
        t.WriteScene("Broken", "{ \"name\": \"Broken\",\n  \"children\": [ { \"name\": } ] }");
        var stay = t.World.CreateEntity("Stay");
        var op = asynchronous ? t.Scenes.LoadAsync("Broken") : t.Scenes.Load("Broken");

        // Covers both cases: a synchronous load may finish in the first frame, while an
        // asynchronous one gets up to five.
        t.World.RunFramesUntil(() => op.IsDone, 5);
        Assert.True(op.Failed);
        Assert.True(stay.IsAlive);
        Assert.Single(t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Run_time_objects_join_the_active_scene_which_only_single_loads_change()
    {
        using var t = new TestWorld(Frame);
        t.Scenes.Register("A", _ => { });
        t.Scenes.Register("B", _ => { });
        // Before any load there is already an active scene with an empty name, but it does not
        // appear in the list of loaded scenes.
        Assert.Equal("", t.Scenes.ActiveScene.Name);
        Assert.Empty(t.Scenes.Loaded);

        t.Scenes.Load("A");
        t.RunFrames(1);
        var a = t.Scenes.ActiveScene;
        Assert.Equal("A", a.Name);

        t.Scenes.LoadAsync("B", SceneLoadMode.Additive);
        t.Scenes.Load("B", SceneLoadMode.Additive);
        t.RunFrames(2);
        Assert.Same(a, t.Scenes.ActiveScene);
        Assert.Same(a, t.World.CreateEntity("Made").Scene);

        var loaded = t.Scenes.Loaded;
        Assert.Equal(["A", "B", "B"], t.Scenes.LoadedNames());
        // Both copies have the same name, so the handle is what tells them apart.
        Assert.NotEqual(loaded[1].Handle, loaded[2].Handle);

        // A scene without objects leaves the list; the other copy stays.
        var firstB = loaded[1];
        firstB.Root!.DestroyImmediate();
        Assert.Equal(["A", "B"], t.Scenes.LoadedNames());
        Assert.NotSame(firstB, t.Scenes.GetByName("B"));
    }

    [Fact]
    public void Copies_of_a_scene_are_found_by_path_name_and_type_first_active_first()
    {
        using var t = new TestWorld(Frame);
        t.Scenes.RegisterRecorded("A", "a");
        var first = t.Scenes.Load("A", SceneLoadMode.Additive);
        var second = t.Scenes.Load("A", SceneLoadMode.Additive);
        t.RunFrames(1);

        Assert.Same(first.Scene!.Root, t.World.Find("/A"));
        Assert.Same(first.Scene.Root!.GetChild(0), t.World.Find("/A/Thing"));
        Assert.Same(first.Scene.Root.GetChild(0), t.World.Find("Thing"));
        Assert.Same(first.Scene.Root.GetChild(0), t.World.FindOfType<HookRecorder>()!.Entity);

        // Deactivating the first copy hides it from path and type searches, which then reach the
        // second one.
        first.Scene.Root.SetActive(false);
        Assert.Same(second.Scene!.Root, t.World.Find("/A"));
        Assert.Same(second.Scene.Root!.GetChild(0), t.World.FindOfType<HookRecorder>()!.Entity);
    }

    [Fact]
    public void Additive_synchronous_load_builds_after_the_frames_destructions()
    {
        using var t = new TestWorld(Frame);
        t.Scenes.RegisterRecorded("A", "a");
        var victim = Recorded(t.World, "Victim", "victim");
        t.RunFrames(1);
        t.World.Post(() =>
        {
            // Requested before the victim is destroyed, yet built after it: the order of the calls
            // does not decide, the order inside phase 11 does.
            t.Scenes.Load("A", SceneLoadMode.Additive);
            victim.Destroy();
        });
        t.RunFrames(1);

        // Skips the victim's three earlier hooks: wake, enable and start.
        Assert.Equal(["victim:disable@2/11", "victim:destroy@2/11", "a:wake@2/11", "a:enable@2/11"], t.Hooks().GetRange(3, 4));
    }

    /// <summary>
    /// Both sources define a scene with the same name but a different child, so the child that
    /// exists afterwards shows which one was used.
    /// </summary>
    [Fact]
    public void A_builder_registered_in_code_wins_over_the_document()
    {
        using var t = new TestWorld(Frame);
        t.WriteScene("A", """{ "name": "A", "children": [ { "name": "FromDocument" } ] }""");
        t.Scenes.Register("A", s => s.Root.Child("FromBuilder"));
        t.Scenes.Load("A");
        t.RunFrames(1);

        Assert.NotNull(t.World.Find("/A/FromBuilder"));
        Assert.Null(t.World.Find("FromDocument"));
    }

    [Fact]
    public void A_routine_waiting_for_a_load_resumes_the_frame_after_it_is_done()
    {
        using var t = new TestWorld(Frame);
        t.Scenes.RegisterRecorded("A", "a");
        var waiter = t.World.CreateEntity("Waiter").Add<Caller>();
        long resumed = 0;
        t.RunFrames(1);
        t.World.Post(() => waiter.StartRoutine(WaitFor(t.Scenes.LoadAsync("A", SceneLoadMode.Additive), () => resumed = t.World.Clock.FrameCount)));
        t.RunFrames(4);

        // The load is requested in frame 2 and done in phase 6 of frame 3. The routine phase is
        // number five and has passed by then, so the waiter resumes in frame 4.
        Assert.Equal(4, resumed);
    }

    private static IEnumerator<Wait> WaitFor(BackgroundOperation op, System.Action then)
    {
        yield return Wait.For(op);
        then();
    }
}

/// <summary>Runs a callback in its late step.</summary>
internal sealed class Caller : Behavior
{
    /// <summary>
    /// May stay null, in which case the late step does nothing.
    /// </summary>
    public System.Action? lateStep;

    protected internal override void OnLateStep() => lateStep?.Invoke();
}
