/*
 * Checks how SceneLoader queues, runs, fails and abandons loads, and how purges and asset releases
 * follow. Loaders share static state: the list loadingScenes and the counters numLoadingScenes and
 * numLoaders, which must return to zero however a load ends. Normal requests run one at a time,
 * while a batch request starts beside them. Scenes marked for deletion are purged after a delay,
 * and unused assets are released after that. Most tests use a corridor without a preordered scene
 * and request loads themselves.
 */
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class SceneLoaderTests
{
    private static Corridor ThreeLooseScenes()
    {
        var c = Corridor.ThreeScenes();
        // Cleared after the corridor is built, so a test that wants a scene accepted names it here
        // itself.
        Scene.preorderedScene = string.Empty;
        return c;
    }

    [Fact]
    public void A_scene_name_that_cannot_be_loaded_fails_with_one_error_and_gives_its_count_back()
    {
        using var c = ThreeLooseScenes();
        // A failed load must give back its list entry and its count. Otherwise the normal load of
        // "A" further down would wait for a slot that never comes free.
        SceneLoader.Load("Nowhere");
        c.Run(0.1);
        Assert.Single(c.Log.At(LogLevel.Error));
        Assert.False(SceneLoader.AnyLoading());
        Assert.Empty(SceneLoader.loadingScenes);
        Assert.Equal(0, SceneLoader.numLoadingScenes);

        // A later load is not held up by the failed one.
        Scene.preorderedScene = "A";
        SceneLoader.Load("A");
        c.World.RunFramesUntil(() => c.Loaded("A"), 15);
    }

    [Fact]
    public void A_loader_destroyed_before_its_load_ends_gives_back_what_it_took()
    {
        using var c = ThreeLooseScenes();
        var loader = SceneLoader.Load("A")!;
        c.World.RunFrame();
        Assert.Equal(1, SceneLoader.numLoadingScenes);
        Assert.True(SceneLoader.CurrentlyLoading("A"));

        // The loader is destroyed with its load still counted as running, so its teardown has to
        // do the cleaning up that the end of the load would have done.
        loader.Entity.Destroy();
        c.World.RunFrame();
        Assert.Equal(0, SceneLoader.numLoadingScenes);
        Assert.Equal(0, SceneLoader.numLoaders);
        Assert.Empty(SceneLoader.loadingScenes);
    }

    [Fact]
    public void Normal_requests_of_one_frame_load_one_after_the_other_and_a_repeated_name_loads_once()
    {
        using var c = ThreeLooseScenes();
        var order = new List<string>();
        // The second "A" is requested while the first is still pending and must not lead to
        // another load.
        foreach (var name in new[] { "A", "B", "C", "A" })
        {
            SceneLoader.Load(name);
        }

        // Accept every scene so the order of arrival can be watched.
        for (var frame = 0; frame < 60 && order.Count < 3; frame++)
        {
            if (order.Count < 3)
            {
                // The preordered name follows the head of the loading list before every frame, so
                // whichever scene is being loaded is accepted on arrival.
                Scene.preorderedScene = SceneLoader.loadingScenes.Count > 0 ? SceneLoader.loadingScenes[0] : string.Empty;
            }

            // Normal loads never overlap: at most one is counted at the start of each frame.
            Assert.InRange(SceneLoader.numLoadingScenes, 0, 1);
            c.World.RunFrame();
            foreach (var name in new[] { "A", "B", "C" })
            {
                if (c.Root(name) is not null && !order.Contains(name))
                {
                    order.Add(name);
                }
            }

            if (order.Count < 3)
            {
                Assert.True(SceneLoader.AnyLoading());
            }
        }

        Assert.Equal(["A", "B", "C"], order);
        c.Run(0.1);
        Assert.False(SceneLoader.AnyLoading());
        // One loaded scene is not part of the corridor. A second copy of "A" would make this 4.
        Assert.Equal(3, c.World.Scenes.Loaded.Count - 1);
    }

    [Fact]
    public void A_batch_request_loads_at_once_beside_a_running_normal_load_and_prewarms_its_scene_without_waits()
    {
        using var c = new Corridor();
        // A names B as its neighbour, so starting at A sets off B's normal load. Nothing refers to
        // C, which leaves its load to the batch request below.
        c.Add("A", 0, ["B"]);
        c.Add("B", 1, ["A"]);
        c.Add("C", 2, [], content: root => root
            .Child("Near", e => e.At(0, 1).Add<MeshDrawable>())
            .Child("Far", e => e.At(0, 3).Add<MeshDrawable>()));
        var camera = c.World.CreateEntity("WarmCamera");
        camera.Add<Camera>().Enabled = false;
        c.Manager.cameras = [camera];
        c.Start("A", 0);
        // The longer latency keeps B's load in progress while C is requested. Without it the two
        // loads might not overlap.
        c.World.Scenes.LoadLatencyFrames = 10;
        c.World.RunFramesUntil(() => SceneLoader.numLoadingScenes == 1, 250);

        c.Scene("A")!.neighbouringScenes.Add("C");
        SceneLoader.Load("C", true);
        c.World.RunFrame();
        // Two running loads show that the batch request did not queue behind B.
        Assert.Equal(2, SceneLoader.numLoadingScenes);

        c.World.RunFramesUntil(() => c.Loaded("C") && c.World.Find("[SceneLoader (C)]") is null, 250);
        Assert.True(c.Scene("C")!.renderersInMemory);
        // The camera ends at C's second drawable: two spacings along for position 2 in the
        // corridor, and height 3 from "Far".
        Assert.Equal(new Vector3(2 * Corridor.Spacing, 3, -0.2f), camera.Position);
    }

    [Fact]
    public void Unused_assets_are_released_once_after_loads_and_purges_have_settled()
    {
        using var c = ThreeLooseScenes();
        var marked = c.World.CreateEntity("Marked");
        marked.SetActive(false);
        Scene.scenesMarkedForDeletion.Add(marked);
        SceneDestroyUtility.ScheduleDestruction();
        var before = c.World.Resources.ReleaseRequests;
        // Two reports of finished loading must collapse into a single release, and that release
        // has to wait for the pending purge.
        GCUtility.LoadingDone();
        GCUtility.LoadingDone();

        c.Run(0.4);
        // At 0.4 seconds the purge is still pending, so nothing may have been released yet.
        Assert.Equal(before, c.World.Resources.ReleaseRequests);
        c.World.RunFramesUntil(() => !marked.IsAlive, 10);
        c.Run(0.2);
        Assert.Equal(before + 1, c.World.Resources.ReleaseRequests);
        Assert.Equal(0, c.World.Resources.CollectionRequests);
        c.Run(0.5);
        // Half a second more brings no further release, so the second report was not merely
        // postponed.
        Assert.Equal(before + 1, c.World.Resources.ReleaseRequests);
    }

    [Fact]
    public void The_player_touching_a_scene_destroyer_destroys_the_named_objects_and_skips_unknown_names()
    {
        using var c = Corridor.ThreeScenes(content: (name, root) =>
        {
            if (name == "B")
            {
                root.Child("Gate", _ => { });
            }
        });
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.Loaded("B"), 250);
        var gate = c.Root("B")!.FindChild("Gate")!;
        var destroyer = c.World.CreateEntity("Destroyer");
        destroyer.Add<BoxShape>().trigger = true;
        // The unknown name comes first, so failing to find it must neither end the walk before
        // "Gate" nor log an error.
        destroyer.Add<SceneDestroyer>().sceneNames = ["Nothing", "Gate"];

        c.Run(0.1);
        Assert.False(gate.IsAlive);
        Assert.True(c.Root("B")!.IsAlive);
        Assert.Empty(c.Log.At(LogLevel.Error));
    }

    [Fact]
    public void A_second_marking_delays_the_purge_of_both_to_half_a_second_after_it()
    {
        using var c = ThreeLooseScenes();
        var first = c.World.CreateEntity("First");
        var second = c.World.CreateEntity("Second");
        first.SetActive(false);
        Scene.scenesMarkedForDeletion.Add(first);
        SceneDestroyUtility.ScheduleDestruction();
        // The first purge would be due 0.5 seconds after its own marking, which is 0.2 seconds
        // after the second one. The new marking restarts the wait for both.
        c.Run(0.3);
        second.SetActive(false);
        Scene.scenesMarkedForDeletion.Add(second);
        SceneDestroyUtility.ScheduleDestruction();
        var marked = c.World.Clock.RealTime;

        c.World.RunFramesUntil(() => !first.IsAlive, 50);
        // The extra 0.04 seconds leaves room for the purge to fall on a frame rather than at the
        // exact moment.
        Assert.InRange(c.World.Clock.RealTime - marked, 0.5, 0.5 + 0.04);
        Assert.False(second.IsAlive);
    }
}
