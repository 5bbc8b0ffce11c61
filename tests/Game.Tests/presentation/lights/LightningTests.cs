/*
 * Checks how lightning strikes are timed, branched, faded and reused, and how two cloud flash
 * controllers switch their drawables on and off. A test builds its scene in a private engine
 * world, steps it with RunFrame or RunFrames, and then reads public state such as activeLightning,
 * material alpha or Enabled. Manager and Block supply a LightningManager with one plain and one
 * fork template, and IsFork tells the resulting blocks apart by entity name. Tests that fire
 * strikes by hand over several frames pass startOn as false, so that only their own strikes are
 * counted.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class LightningTests : System.IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this world is never shared
    /// between tests, and Dispose ends it after the case.
    /// </summary>
    public LightningTests() => world = GameWorld.Create(log, 20_000_000);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Strikes_come_after_whole_second_pauses_of_two_to_eight_and_each_bolt_shows_for_four_tenths()
    {
        var manager = Manager(forkFrequency: 5);
        var shown = new List<(double Start, double End)>();
        double? start = null;
        // At 50 frames a second this covers 60 seconds. The longest cycle is an 8 second pause
        // plus 0.4 seconds of bolt, 8.4 in all, so seven cycles fit and the demand for six below
        // leaves slack.
        for (var i = 0; i < 3000; i++)
        {
            world.RunFrame();
            // A bolt's start and end are the first frames at which the list is seen filled and
            // then empty again. A bolt still showing when the loop ends is not recorded.
            var on = manager.activeLightning.Count > 0;
            if (on && start is null)
            {
                start = world.Clock.GameTime;
            }
            else if (!on && start is { } s)
            {
                shown.Add((s, world.Clock.GameTime));
                start = null;
            }
        }

        Assert.True(shown.Count >= 6);
        foreach (var (s, e) in shown)
        {
            Assert.Equal(0.4, e - s, 6);
        }

        // A pause runs from the end of one bolt to the start of the next, so the loop begins at
        // the second bolt. Comparing the pause with its own rounded value proves that it is a
        // whole number of seconds, within the range checked first.
        for (var i = 1; i < shown.Count; i++)
        {
            var pause = shown[i].Start - shown[i - 1].End;
            Assert.InRange(pause, 1.999, 8.001);
            Assert.Equal(Math.Round(pause), pause, 6);
        }
    }

    [Fact]
    public void Without_fork_weight_a_strike_is_one_branch_of_the_whole_block_budget()
    {
        var manager = Manager(forkFrequency: 0);
        manager.FireLightning();

        Assert.Equal(15, manager.activeLightning.Count);
        Assert.All(manager.activeLightning, b => Assert.False(IsFork(b)));
        // The blocks after the first hang directly under the first one rather than under their
        // predecessor, so the hierarchy is one level deep.
        Assert.All(manager.activeLightning.Skip(1), b => Assert.Same(manager.firstLightning!.Entity, b.Entity.Parent));
    }

    [Fact]
    public void At_full_fork_weight_the_first_allowed_block_forks_into_two_arms()
    {
        var manager = Manager(forkFrequency: 36);
        // A budget of two is the smallest that can hold a fork, because the first block of a chain
        // is plain even at full fork weight.
        manager.maxNumberOfBlocks = 2;
        manager.FireLightning();

        // Block one is plain, block two forks; the arm that continues the count has no budget left and the
        // restarted arm adds at most one plain block.
        Assert.Equal(1, manager.activeLightning.Count(IsFork));
        Assert.InRange(manager.activeLightning.Count, 2, 3);
        Assert.True(IsFork(manager.activeLightning[^1]));
    }

    [Fact]
    public void Neither_a_block_after_a_fork_nor_a_restarted_arm_forks_so_a_chain_holds_at_most_a_fork_every_second_block()
    {
        var manager = Manager(forkFrequency: 36);
        manager.FireLightning();

        var forks = manager.activeLightning.Count(IsFork);
        // With a plain block before each fork, 15 blocks hold at most 7 forks. For 7 forks the
        // plain count below must lie between 7 + 84 = 91 and 8 + 98 = 106.
        Assert.InRange(forks, 1, 7);
        // The chain holds at least a plain block before each fork and 15 blocks in all; each restarted arm 12 to 14 plain ones.
        Assert.InRange(manager.activeLightning.Count - forks, forks + (forks * 12), 15 - forks + (forks * 14));
    }

    [Fact]
    public void An_outside_strike_stays_until_every_block_is_removed_and_blocks_fade_on_their_own()
    {
        var manager = Manager(forkFrequency: 0, startOn: false);
        manager.FireLightning();
        var block = manager.activeLightning[3];
        // One second is enough for the alpha to reach zero or less, yet the block stays alive:
        // fading hides a block but does not remove it. Only DestroyAllLightning empties the list.
        world.RunFrames(50);
        Assert.True(block.IsAlive);
        Assert.True(block.ourRenderer!.Material.Color.A <= 0);

        manager.DestroyAllLightning();
        world.RunFrame();
        Assert.False(block.Entity.ActiveInHierarchy);
        Assert.Empty(manager.activeLightning);
    }

    [Fact]
    public void A_later_strike_reuses_the_removed_blocks_fresh_and_allocates_nothing()
    {
        var manager = Manager(forkFrequency: 0, startOn: false);
        manager.FireLightning();
        var first = manager.activeLightning.ToHashSet();
        // The blocks are left to fade out before removal, so that the alpha check at the end can
        // show that reuse restores them.
        world.RunFrames(50);
        manager.DestroyAllLightning();
        world.RunFrame();

        var bytes = Allocation.LeastOfThree(() =>
        {
            manager.FireLightning();
            manager.DestroyAllLightning();
        });
        manager.FireLightning();

        Assert.Equal(0, bytes);
        // This asks only that at least one block of the first strike comes back, since the manager
        // may hand out others from its store.
        Assert.Contains(manager.activeLightning, first.Contains);
        Assert.All(manager.activeLightning, b => Assert.True(b.Entity.ActiveInHierarchy));
        // No frame has run since the strike, so a new block already has exactly one fade step
        // behind it when FireLightning returns.
        Assert.All(manager.activeLightning, b => Assert.Equal(1 - Lightning.FadeStep, b.ourRenderer!.Material.Color.A, 5));
        Assert.Null(manager.activeLightning[0].Entity.Parent);
        Assert.All(manager.activeLightning.Skip(1), b => Assert.NotNull(b.Entity.Parent));
    }

    [Theory]
    [InlineData(5, 15)]
    [InlineData(12, 12)]
    [InlineData(36, 6)]
    public void The_blocks_kept_before_the_first_strike_serve_every_bolt_so_no_strike_allocates(int forkFrequency, int blocks)
    {
        var manager = Manager(forkFrequency, startOn: false);
        manager.maxNumberOfBlocks = blocks;
        // The block budget has to be set before this frame, which gives the manager its chance to
        // stock blocks. Roots are counted afterwards, so the final comparison shows that 900 or
        // fewer strikes leave no extra root entity behind.
        world.RunFrame();
        var (regular, forks) = manager.MostBlocksOfABolt();
        var largest = 0;
        var roots = new List<Entity>();
        world.Scenes.ActiveScene.GetRoots(roots);
        var kept = roots.Count;

        var bytes = Allocation.LeastOfThree(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                manager.FireLightning();
                largest = Math.Max(largest, manager.activeLightning.Count);
                manager.DestroyAllLightning();
            }
        });

        Assert.Equal(0, bytes);
        // The lower bound proves that some strike did fork, because a bolt without forks stops at
        // the budget. The upper bound is the manager's own figure for the largest bolt.
        Assert.InRange(largest, blocks + 1, regular + forks);
        roots.Clear();
        world.Scenes.ActiveScene.GetRoots(roots);
        Assert.Equal(kept, roots.Count);
    }

    [Fact]
    public void Without_bolt_pieces_a_strike_makes_nothing()
    {
        var manager = Manager(forkFrequency: 5, startOn: false);
        manager.regularLightning = [];
        manager.FireLightning();
        Assert.Empty(manager.activeLightning);
    }

    [Fact]
    public void A_thunder_flash_shows_its_spot_then_the_next_one_and_leaving_the_scene_hides_them_with_nothing_late()
    {
        var clouds = world.CreateEntity("Clouds");
        // The clouds stay inactive until whiteSpots is assigned, so the controller does not start
        // with an empty array.
        clouds.SetActive(false);
        var spots = new Drawable[3];
        for (var i = 0; i < 3; i++)
        {
            spots[i] = world.CreateEntity("Spot", clouds).Add<SpriteDrawable>();
        }

        var thunder = clouds.Add<CloudThunderController>();
        thunder.whiteSpots = spots;
        clouds.SetActive(true);
        world.RunFrame();
        Assert.All(spots, s => Assert.False(s.Enabled));

        // Spot 2 is the last of three, so the second flash wraps round to spot 0, which is lit 11
        // frames later.
        thunder.Flash(2, twice: true);
        Assert.Equal([false, false, true], spots.Select(s => s.Enabled));
        world.RunFrames(11);
        Assert.Equal([true, false, false], spots.Select(s => s.Enabled));

        thunder.OnSceneEnter();
        thunder.OnSceneExit();
        Assert.All(spots, s => Assert.False(s.Enabled));
        // Eight further seconds would reveal a flash that was scheduled on entering and not
        // cancelled on leaving.
        world.RunFrames(400);
        Assert.All(spots, s => Assert.False(s.Enabled));
    }

    [Fact]
    public void The_old_controller_first_flashes_after_more_than_seven_seconds_and_a_flash_lasts_one_point_eight()
    {
        var sky = world.CreateEntity("Sky");
        sky.SetActive(false);
        var stroke = world.CreateEntity("Stroke", sky).Add<LineDrawable>();
        stroke.Enabled = false;
        var old = sky.Add<OLDLightningController>();
        old.lightningBolts = [stroke];
        sky.SetActive(true);

        var on = new List<double>();
        for (var i = 0; i < 500; i++)
        {
            world.RunFrame();
            if (stroke.Enabled)
            {
                on.Add(world.Clock.GameTime);
            }
        }

        Assert.True(on[0] > 7);
        // Only lit frames are recorded, so the span from first to last falls one 0.02 second frame
        // short of the full 1.8. It also shows that no second flash begins within the ten seconds.
        Assert.InRange(on[^1] - on[0], 1.77, 1.81);
        Assert.True(stroke.StartColor.A < 0.1f);

        old.FireAllLightning();
        Assert.True(stroke.Enabled);
        // Firing again while the stroke is lit must bring it back to full alpha.
        old.FireAllLightning();
        Assert.Equal(1f, stroke.StartColor.A);
    }

    /// <summary>
    /// Relies on spawned blocks keeping the template's name at the front. Renaming the templates in
    /// Manager would break the fork counts.
    /// </summary>
    private static bool IsFork(Lightning block) => block.Entity.Name.StartsWith("Fork", System.StringComparison.Ordinal);

    /// <summary>
    /// The templates sit under an inactive parent, so they are not active in the scene themselves.
    /// The manager's fields are set right after Add, before any frame runs, and callers may still
    /// change them until then.
    /// </summary>
    private LightningManager Manager(int forkFrequency, bool startOn = true)
    {
        var templates = world.CreateEntity("Templates");
        templates.SetActive(false);
        var bolt = Block(templates, "Bolt");
        var fork = Block(templates, "Fork");
        var manager = world.CreateEntity("Manager").Add<LightningManager>();
        (manager.regularLightning, manager.forkedLightning, manager.forkFrequency, manager.startOn) = ([bolt], [fork], forkFrequency, startOn);
        return manager;
    }

    private Lightning Block(Entity parent, string name)
    {
        var block = world.CreateEntity(name, parent);
        block.Add<SpriteDrawable>();
        var marker = world.CreateEntity("Middle", block);
        // The marker lies half a unit above the block's origin and is handed to the block as its
        // startPointMiddle.
        marker.LocalPosition = new Vector3(0, 0.5f, 0);
        var lightning = block.Add<Lightning>();
        lightning.startPointMiddle = marker;
        return lightning;
    }
}
