/*
 * Checks how a Spawner times, counts, scales, recycles and cleans up its products, along with the
 * components that start it, name it or limit a body's speed. The constructor builds a root and an
 * inactive template crate in a fresh MechanismWorld, and NewSpawner makes a manually started
 * spawner that copies this crate unless the test's setup says otherwise. A test then calls
 * SpawnerStart or a scene event, steps the world's clock, and reads targets, unitsLeft,
 * idleObjects or the log. RecordSpawns turns the changes of lastSpawn into a list of times, and
 * Alive counts the products that still exist.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class SpawnerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so the world, its clock and its log
    /// start afresh and Dispose ends them after the test.
    /// </summary>
    private readonly MechanismWorld w = new();
    private readonly Entity root;
    private readonly Entity template;

    public SpawnerTests()
    {
        root = w.World.CreateEntity("Level");
        template = w.World.CreateEntity("Crate", root);
        // Switched off before its components are added, so the template itself never takes part in
        // the simulation; gravity is off so that copies stay where they are made.
        template.SetActive(false);
        template.Add<PhysicsBody>().UseGravity = false;
        template.Add<BoxShape>();
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The start is at 1 s on the clock, so waits of 1, 7 and 13 s give 2, 8 and 14. Recording on
    /// to 25 s passes the loop's end at 14 + 6 = 20 and would catch a fourth product.
    /// </summary>
    [Fact]
    public void Three_units_come_at_1_7_and_13_seconds_and_the_loop_ends_6_seconds_after_the_third()
    {
        var spawner = NewSpawner(s =>
        {
            s.units = 3;
            s.firstWaitSeconds = 1;
            s.waitSeconds = 6;
        });
        w.World.RunFramesUntil(1);
        spawner.SpawnerStart();

        var times = RecordSpawns(spawner, until: 25);

        Assert.Equal([2.0, 8.0, 14.0], times.Select(t => Math.Round(t, 2)));
        Assert.Equal(0, spawner.unitsLeft);
        Assert.Equal(3, Alive(spawner));
        Assert.All(spawner.targets, t => Assert.Same(spawner.Entity, t.Parent));
    }

    /// <summary>
    /// The first product comes at 0.02 s and dies at 3 s, while the loop is waiting for its second.
    /// The loop then owes two, at 6.02 and 12.02. A separate loop started by the death would show
    /// up as a time off this 6 s grid.
    /// </summary>
    [Fact]
    public void A_death_while_the_loop_waits_adds_one_product_to_the_same_loop()
    {
        var spawner = NewSpawner(s =>
        {
            s.units = 2;
            s.waitSeconds = 6;
        });
        spawner.SpawnerStart();
        var start = w.Now;
        w.World.RunFramesUntil(start + 3);
        spawner.targets[0].Destroy();

        // Recording begins after the first product, so that one is not in the list.
        var times = RecordSpawns(spawner, until: start + 30);

        // A first wait of 0 is one frame.
        Assert.Equal([6.02, 12.02], times.Select(t => Math.Round(t - start, 2)));
        Assert.Equal(2, Alive(spawner));
    }

    /// <summary>
    /// The single product comes at 0.02 s and the loop ends 6 s later, so by 8 s nothing is
    /// running. The death must start production again without a new 6 s wait: the replacement comes
    /// two frames later, at 8.04, and no second one follows before 30 s.
    /// </summary>
    [Fact]
    public void A_death_after_the_loop_ended_makes_exactly_one_product_at_once()
    {
        var spawner = NewSpawner(s => s.waitSeconds = 6);
        spawner.SpawnerStart();
        var start = w.Now;
        w.World.RunFramesUntil(start + 8);
        spawner.targets[0].Destroy();

        var times = RecordSpawns(spawner, until: start + 30);

        var only = Assert.Single(times);
        Assert.Equal(8.04, only - start, 2);
        Assert.Equal(1, Alive(spawner));
    }

    /// <summary>
    /// The shortest gap is 0.1 s even when the interval is 0, which keeps a burst from landing in
    /// one frame: one frame for the first wait, then 0.02 + 0.1 and 0.02 + 0.2.
    /// </summary>
    [Fact]
    public void A_zero_interval_still_spaces_products_a_tenth_of_a_second()
    {
        var spawner = NewSpawner(s =>
        {
            s.units = 3;
            s.waitSeconds = 0;
        });
        spawner.SpawnerStart();
        var start = w.Now;

        var times = RecordSpawns(spawner, until: start + 1);

        Assert.Equal([0.02, 0.12, 0.22], times.Select(t => Math.Round(t - start, 2)));
        Assert.Equal(3, Alive(spawner));
    }

    /// <summary>
    /// The second start falls at 0.5 s, between the first product and the one due about a second
    /// after it. Two loops side by side would make more than the two units allowed, and ten seconds
    /// is ample for that to show.
    /// </summary>
    [Fact]
    public void Starting_again_while_the_loop_runs_keeps_one_loop_and_at_most_units_products()
    {
        var spawner = NewSpawner(s =>
        {
            s.units = 2;
            s.waitSeconds = 1;
        }, "pair");
        spawner.SpawnerStart();
        w.World.RunFramesUntil(w.Now + 0.5);
        spawner.SpawnerStart();
        w.World.RunFramesUntil(w.Now + 10);

        Assert.Equal(2, Alive(spawner));
    }

    /// <summary>
    /// Each product draws its own factor f. With f = 1.2 the crate's scale (1, 2, 3) becomes (1.2,
    /// 2.4, 3), its mass 2 becomes 2 x 1.44 = 2.88 and its strength 3 becomes 4.32; depth is left
    /// alone. The magnet without a body has no mass to scale, but its strength follows the same
    /// square.
    /// </summary>
    [Fact]
    public void Random_factor_scales_size_by_1_to_1_5_and_mass_and_strength_by_its_square_and_a_bodiless_magnet_by_strength_only()
    {
        template.LocalScale = new Vector3(1, 2, 3);
        template.Get<PhysicsBody>()!.Mass = 2;
        template.Add<Attractor>().strength = 3;
        var loose = w.World.CreateEntity("Loose", root);
        loose.SetActive(false);
        loose.Add<Attractor>().strength = 3;
        var withBody = NewSpawner(s => Many(s, template));
        var bodiless = NewSpawner(s => Many(s, loose));
        withBody.SpawnerStart();
        bodiless.SpawnerStart();
        // Twenty products at the 0.1 s minimum gap need about 1.9 s, so 3 s lets both loops
        // finish.
        w.World.RunFramesUntil(w.Now + 3);

        Assert.Equal(20, withBody.targets.Count);
        foreach (var product in withBody.targets)
        {
            var f = product.LocalScale.X;
            Assert.InRange(f, 1f, 1.5f);
            Assert.Equal(2 * f, product.LocalScale.Y, 4);
            Assert.Equal(3, product.LocalScale.Z);
            Assert.Equal(2 * f * f, product.Get<PhysicsBody>()!.Mass, 4);
            Assert.Equal(3 * f * f, product.Get<Attractor>()!.strength, 4);
        }

        // Guards against one factor being shared by the whole batch; more than 10 different values
        // out of 20 leaves room for chance repeats.
        Assert.True(withBody.targets.Select(t => t.LocalScale.X).Distinct().Count() > 10);
        Assert.All(bodiless.targets, p => Assert.Equal(3 * p.LocalScale.X * p.LocalScale.X, p.Get<Attractor>()!.strength, 4));
    }

    /// <summary>
    /// With a shared token the second spawner finds two living products already counted against its
    /// two units and makes none. Without a token each spawner counts its own, so the second makes
    /// its full two, and the shared count stays at 0.
    /// </summary>
    [Theory]
    [InlineData("pipe", 0)]
    [InlineData("", 2)]
    public void Two_spawners_with_one_token_share_the_living_count_and_without_a_token_none_is_kept(string token, int madeBySecond)
    {
        var first = NewSpawner(s => Independents(s), token);
        first.SpawnerStart();
        w.World.RunFramesUntil(w.Now + 1);
        // The first loop is stopped so that products made afterwards can come from the second
        // spawner alone.
        first.SpawnerStop();
        var second = NewSpawner(s => Independents(s), token);

        second.SpawnerStart();
        w.World.RunFramesUntil(w.Now + 1);

        Assert.Equal(2, Alive(first));
        Assert.Equal(madeBySecond, Alive(second));
        Assert.Equal(token.Length > 0 ? 2 : 0, SpawnerChild.Count(token));
    }

    /// <summary>
    /// Both spawners register under the same token and the later one takes it over. When the older
    /// one is destroyed, its cleanup must not clear an entry that is no longer its own; the frame
    /// in between lets the destruction take effect.
    /// </summary>
    [Fact]
    public void A_token_stays_with_the_newest_spawner_when_an_older_one_goes()
    {
        var older = NewSpawner(_ => { }, "pipe");
        var newer = NewSpawner(_ => { }, "pipe");

        older.Entity.Destroy();
        w.World.RunFrame();

        Assert.Same(newer, Spawner.GetByToken("pipe"));
    }

    /// <summary>
    /// Ordinary copies die with the scene, while independents live on under the root with a
    /// Traveler, not under their spawner. One of the two travellers is destroyed while the scene is
    /// left, so on entry unitsLeft is 2 - 1 = 1.
    /// </summary>
    [Fact]
    public void Leaving_the_scene_destroys_copies_and_leaves_independents_that_count_on_the_next_visit()
    {
        var copies = NewSpawner(s => s.units = 2);
        var travellers = NewSpawner(s => Independents(s), "cart");
        copies.SpawnerStart();
        travellers.SpawnerStart();
        w.World.RunFramesUntil(w.Now + 1);
        // Held in an array of its own, so the later check does not depend on what the exit does to
        // the targets list.
        var made = copies.targets.ToArray();

        copies.OnSceneExit();
        travellers.OnSceneExit();
        w.World.RunFrame();
        travellers.targets[0].Destroy();
        w.World.RunFrame();
        travellers.OnSceneEnter();

        Assert.All(made, m => Assert.False(m.IsAlive));
        Assert.Equal(1, travellers.unitsLeft);
        foreach (var traveller in travellers.targets.Where(t => t.IsAlive))
        {
            Assert.Same(root, traveller.Parent);
            Assert.NotNull(traveller.Get<Traveler>());
        }
    }

    /// <summary>
    /// Gravity stays on for this pool, so the pieces fall into the returner volume at y = -3 and
    /// can be handed out again. Pooled objects carry no SpawnerChild, since they are reused and not
    /// counted by their death.
    /// </summary>
    [Fact]
    public void A_pool_spawner_needs_no_target_and_its_objects_come_back_through_a_returner()
    {
        var pool = Pool(2, at: 0);
        var spawner = NewSpawner(s =>
        {
            s.useObjectPool = true;
            s.objectPool = pool;
            s.waitSeconds = 1;
            s.target = null;
        });
        w.Volume<PooledObjectReturner>("Returner", 0, -3, side: 2);
        spawner.SpawnerStart();
        w.World.RunFramesUntil(w.Now + 12);

        Assert.All(pool, p => Assert.True(p.handOuts >= 2, "each pooled object went out again after coming back"));
        Assert.Null(spawner.target);
        foreach (var pooled in pool)
        {
            Assert.Null(pooled.Entity.Get<SpawnerChild>());
        }
    }

    /// <summary>
    /// The first outing starts at 0.02 s with a lifetime of 3 s but is returned by hand at 1 s. Its
    /// timer would run out near 3.02 s, when the box is already on its second outing, so the box
    /// must still be active at 3.5 s. The second lifetime then returns it before 5.5 s, alive and
    /// idle.
    /// </summary>
    [Fact]
    public void A_pooled_lifetime_returns_the_object_but_never_cuts_short_a_later_outing()
    {
        var pool = Pool(1, at: 5, gravity: false);
        var spawner = NewSpawner(s =>
        {
            s.useObjectPool = true;
            s.objectPool = pool;
            s.waitSeconds = 2;
            s.liveSeconds = 3;
            s.randomFactor = 0.5f;
        });
        var box = pool[0].Entity;
        spawner.SpawnerStart();
        var start = w.Now;
        w.World.RunFramesUntil(start + 1);
        pool[0].ReturnToSender();
        w.World.RunFramesUntil(start + 3.5);

        Assert.True(box.ActiveSelf, "the first outing's lifetime left the second outing alone");
        Assert.Equal(2, pool[0].handOuts);
        w.World.RunFramesUntil(start + 5.5);
        Assert.False(box.ActiveSelf);
        Assert.True(box.IsAlive);
        Assert.Equal([box], spawner.idleObjects);
        // The pooled box has size 0.5 and the factor is at most 1.5, which gives 0.75. If the
        // factors of two outings were multiplied together, the size could reach 0.5 x 1.5 x 1.5 =
        // 1.125.
        Assert.InRange(box.LocalScale.X, 0.5f, 0.75f);
    }

    // A piece without a drawable of its own is gone at the first step of its fade, so the step it goes back shows
    // when the wait ended: the frame after the first one that reaches the wait, on each outing.
    [Fact]
    public void A_pooled_rubble_piece_goes_back_the_frame_after_its_fade_wait_and_waits_again_on_its_next_outing()
    {
        var pool = Pool(1, at: 5, gravity: false);
        pool[0].Entity.Add<Debris>().timeToWaitBeforeFading = 1;
        var spawner = NewSpawner(s =>
        {
            s.useObjectPool = true;
            s.objectPool = pool;
            s.waitSeconds = 0.5f;
        });
        var piece = pool[0].Entity;
        spawner.SpawnerStart();
        // The second pass is the real check on reuse: a wait that was not restarted would send the
        // piece back too early or not at all.
        for (var outing = 0; outing < 2; outing++)
        {
            w.World.RunFramesUntil(() => piece.ActiveSelf, 600, "the piece handed out");
            // Counted from the frame in which the piece is first seen active, plus its fade wait
            // of 1 s.
            var due = w.Now + 1;
            w.World.RunFramesUntil(due);
            Assert.True(piece.ActiveSelf, "the wait has just ended");
            w.World.RunFrame();
            Assert.False(piece.ActiveSelf);
            Assert.Equal([piece], spawner.idleObjects);
        }

        Assert.Equal(2, pool[0].handOuts);
    }

    /// <summary>
    /// The destroyed middle object must be left out, not parked as a dead entry. The expected order
    /// is that of the pool, 0 then 2, regardless of which object was out or came back first.
    /// </summary>
    [Fact]
    public void Leaving_the_scene_parks_every_pooled_object_in_pool_order()
    {
        var pool = Pool(3, at: 5, gravity: false);
        var spawner = NewSpawner(s =>
        {
            s.useObjectPool = true;
            s.objectPool = pool;
            s.waitSeconds = 0.5f;
        });
        spawner.SpawnerStart();
        w.World.RunFramesUntil(w.Now + 1.2);
        pool[1].Entity.Destroy();
        w.World.RunFrame();

        spawner.OnSceneExit();

        Assert.Equal([pool[0].Entity, pool[2].Entity], spawner.idleObjects);
        Assert.All(spawner.idleObjects, o => Assert.False(o.ActiveSelf));
    }

    /// <summary>
    /// The first spawner has both a store and a template that can receive it, so each product ends
    /// up holding that same store. The second has neither, yet still makes its product and logs the
    /// problem once.
    /// </summary>
    [Fact]
    public void Independents_carry_the_spawners_clip_store_or_the_missing_holder_is_logged()
    {
        var store = root.Add<SceneSounds>();
        var holderTemplate = w.World.CreateEntity("Ingot", root);
        holderTemplate.SetActive(false);
        holderTemplate.Add<SoundsHolder>();
        var spawner = NewSpawner(s =>
        {
            Independents(s);
            s.target = holderTemplate;
            s.independentsSoundGroup = new SoundGroupField { name = "IngotSounds" };
            s.sceneSounds = store;
        });
        var plain = NewSpawner(s =>
        {
            Independents(s);
            // One unit means one product, which lets the test demand exactly one error in the log.
            s.units = 1;
            s.independentsSoundGroup = new SoundGroupField { name = "IngotSounds" };
        });
        spawner.SpawnerStart();
        plain.SpawnerStart();
        w.World.RunFramesUntil(w.Now + 1);

        Assert.All(spawner.targets, t => Assert.Same(store, t.Get<SoundsHolder>()!.given));
        var error = Assert.Single(w.Log.At(LogLevel.Error));
        Assert.Equal("Spawner with no soundgroup for traveler. Please assign soundgroup.", error.Message);
        Assert.Single(plain.targets);
    }

    /// <summary>
    /// With manualStart off, a spawner that belongs to no streamed scene needs no call to begin.
    /// The parked one is started explicitly under an inactive parent, and unitsLeft stays at 1
    /// because nothing was made.
    /// </summary>
    [Fact]
    public void A_spawner_outside_the_streamed_scenes_starts_by_itself_and_an_inactive_one_makes_nothing()
    {
        var own = NewSpawner(s =>
        {
            s.manualStart = false;
            s.waitSeconds = 1;
        });
        var holder = w.World.CreateEntity("Off", root);
        var parked = NewSpawner(_ => { }, parent: holder);
        holder.SetActive(false);
        parked.SpawnerStart();
        w.World.RunFramesUntil(w.Now + 2);

        Assert.Equal(1, Alive(own));
        Assert.Equal(1, parked.unitsLeft);
        Assert.Empty(parked.targets);
    }

    /// <summary>
    /// The starter on the same entity holds the spawner back although manualStart is off, so the
    /// first second passes without a product. After one press further presses do nothing until
    /// OnSceneEnter arms the starter again.
    /// </summary>
    [Fact]
    public void A_push_button_starter_starts_its_spawner_once_per_visit()
    {
        var spawner = NewSpawner(
            s =>
            {
                s.manualStart = false;
                s.units = 1;
                s.waitSeconds = 0.5f;
                // Without this the destroyed product would be replaced, and a count of 0 could not
                // show that the second press was ignored.
                s.dontRespawn = true;
            },
            before: e => e.Add<PBSpawnerStarter>());
        var starter = spawner.Entity.Get<PBSpawnerStarter>()!;
        w.World.RunFramesUntil(w.Now + 1);
        Assert.Empty(spawner.targets);

        starter.OnPushButton();
        w.World.RunFramesUntil(w.Now + 1);
        spawner.targets[0].Destroy();
        starter.OnPushButton();
        w.World.RunFramesUntil(w.Now + 1);
        Assert.Equal(0, Alive(spawner));

        starter.OnSceneEnter();
        starter.OnPushButton();
        w.World.RunFramesUntil(w.Now + 1);
        Assert.Equal(1, Alive(spawner));
    }

    /// <summary>
    /// OnSceneInit starts the early spawner during loading. If OnSceneEnter started it again, a new
    /// product would come within a frame and change lastSpawn, so 0.2 s is enough to tell. The exit
    /// clears spawnedDuringLoad for the next visit, and the spawner that ignores its scene keeps
    /// its product.
    /// </summary>
    [Fact]
    public void A_spawner_started_while_its_scene_loads_is_not_restarted_by_the_entry_and_one_ignoring_its_scene_survives_the_exit()
    {
        var early = NewSpawner(s =>
        {
            s.manualStart = false;
            s.spawnDuringSceneLoad = true;
            s.waitSeconds = 1;
        });
        var steady = NewSpawner(s =>
        {
            s.manualStart = false;
            s.ignoreSceneState = true;
        });
        w.World.RunFrame();
        early.OnSceneInit();
        w.World.RunFramesUntil(w.Now + 0.5);
        var first = early.lastSpawn;
        steady.SpawnerStart();
        w.World.RunFramesUntil(w.Now + 0.5);

        early.OnSceneEnter();
        steady.OnSceneExit();
        w.World.RunFramesUntil(w.Now + 0.2);

        Assert.True(early.spawnedDuringLoad);
        Assert.Equal(first, early.lastSpawn);
        Assert.Equal(1, Alive(steady));
        early.OnSceneExit();
        Assert.False(early.spawnedDuringLoad);
    }

    /// <summary>
    /// Enabling is the trigger here, even with manualStart on. The first product is destroyed and
    /// respawning is off, so the one alive at the end can only come from the second enabling, and
    /// the dead one must be gone from targets.
    /// </summary>
    [Fact]
    public void A_spawner_on_awake_starts_again_each_time_it_is_enabled()
    {
        var spawner = w.Object<SpawnerOnAwake>("Spawner", s =>
        {
            s.manualStart = true;
            s.liveSeconds = 0;
            s.target = template;
            s.units = 1;
            s.dontRespawn = true;
        }, root, e => e.Add<SpawnerToken>().spawnerName = "lamp");
        w.World.RunFramesUntil(w.Now + 0.5);
        var first = Assert.Single(spawner.targets);

        first.Destroy();
        spawner.Enabled = false;
        w.World.RunFramesUntil(w.Now + 0.5);
        Assert.Equal(0, Alive(spawner));
        spawner.Enabled = true;
        w.World.RunFramesUntil(w.Now + 0.5);

        Assert.Equal(1, Alive(spawner));
        Assert.DoesNotContain(first, spawner.targets);
    }

    /// <summary>
    /// UpdateSceneSounds adds a SceneSounds to the spawner's own entity while a sound set is named,
    /// and removes it and clears the reference once the name is gone. The two calls together leave
    /// one warning.
    /// </summary>
    [Fact]
    public void A_spawner_of_independents_keeps_its_own_clip_store_only_while_it_names_a_sound_set()
    {
        var spawner = NewSpawner(s =>
        {
            Independents(s);
            s.independentsSoundGroup = new SoundGroupField { name = "IngotSounds" };
        });

        spawner.UpdateSceneSounds();
        var store = spawner.Entity.Get<SceneSounds>();
        Assert.NotNull(store);
        Assert.Same(store, spawner.sceneSounds);

        spawner.independentsSoundGroup!.name = string.Empty;
        spawner.UpdateSceneSounds();

        Assert.Null(spawner.Entity.Get<SceneSounds>());
        Assert.Null(spawner.sceneSounds);

        // Outside the authoring tool the store cannot read its clips, so it kept what it had and said so.
        Assert.Contains("refreshed only in the authoring tool", Assert.Single(w.Log.At(LogLevel.Warning)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The velocity (6, 8) has length 10, which is 6 above the limit of 4, so the drag becomes 6 in
    /// place of the body's own 0.5. At speed 1 the original 0.5 must come back exactly, or the body
    /// would stay braked.
    /// </summary>
    [Fact]
    public void Speed_limit_brakes_with_the_excess_speed_as_drag_and_restores_the_drag_below_it()
    {
        var box = w.Box("Fast", 0, 0, gravity: false, setup: e =>
        {
            e.Get<PhysicsBody>()!.Drag = 0.5f;
            e.Add<SpeedLimited>().maxSpeed = 4;
        });
        var body = box.Get<PhysicsBody>()!;
        body.Velocity = new Vector2(6, 8);
        w.World.RunFrame();
        Assert.Equal(6f, body.Drag, 4);

        body.Velocity = new Vector2(1, 0);
        w.World.RunFrame();
        Assert.Equal(0.5f, body.Drag);
    }

    /// <summary>
    /// The defaults are set before setup runs, so a test can override any of them. Manual start
    /// leaves the starting moment to the test, and a lifetime of 0 keeps products from expiring
    /// during it. The token component is added just for a non-empty token, because some tests need
    /// a spawner that shares no count.
    /// </summary>
    private Spawner NewSpawner(Action<Spawner> setup, string token = "", Entity? parent = null, Action<Entity>? before = null) =>
        w.Object<Spawner>(
            "Spawner",
            s =>
            {
                s.manualStart = true;
                s.liveSeconds = 0;
                s.target = template;
                setup(s);
            },
            parent ?? root,
            e =>
            {
                if (token.Length > 0)
                {
                    e.Add<SpawnerToken>().spawnerName = token;
                }

                before?.Invoke(e);
            });

    private static void Independents(Spawner s)
    {
        s.units = 2;
        s.waitSeconds = 0.1f;
        s.independents = true;
    }

    private static void Many(Spawner s, Entity target)
    {
        s.units = 20;
        s.waitSeconds = 0;
        s.randomFactor = 0.5f;
        s.target = target;
    }

    /// <summary>
    /// The boxes are half a unit wide and stand one unit apart from x = 10, so they do not overlap.
    /// They are switched off before being returned, as a pool expects its waiting objects to be
    /// inactive.
    /// </summary>
    private PooledObject[] Pool(int count, float at, bool gravity = true)
    {
        var pool = new PooledObject[count];
        for (var i = 0; i < count; i++)
        {
            var box = w.Box("Pooled" + i, 10 + i, at, 0.5f, 0.5f, gravity: gravity, parent: root, setup: e => e.Add<PooledObject>());
            box.SetActive(false);
            pool[i] = box.Get<PooledObject>()!;
        }

        return pool;
    }

    /// <summary>
    /// Steps one frame at a time and notes lastSpawn whenever it differs from the value seen
    /// before. Products made before the call are not reported, and two made within one frame would
    /// count as one.
    /// </summary>
    private List<double> RecordSpawns(Spawner spawner, double until)
    {
        var times = new List<double>();
        var last = spawner.lastSpawn;
        // The small margin keeps rounding in the summed clock from adding a frame past the end.
        while (w.Now < until - 1e-9)
        {
            w.World.RunFrame();
            if (spawner.lastSpawn != last)
            {
                last = spawner.lastSpawn;
                times.Add(last);
            }
        }

        return times;
    }

    /// <summary>
    /// The targets list can still hold products that are gone or dying, so its length alone would
    /// count too many.
    /// </summary>
    private static int Alive(Spawner spawner) => spawner.targets.Count(t => t.IsAlive && !t.IsPendingDestruction);

    /// <summary>
    /// A minimal receiver that remembers the last store handed to it, so a test can compare it by
    /// identity.
    /// </summary>
    private sealed class SoundsHolder : Behavior, ISceneSoundsHolder
    {
        public SceneSounds? given;

        public void SetSceneSounds(SceneSounds sceneSounds) => given = sceneSounds;
    }
}
