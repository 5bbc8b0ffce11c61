using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// Makes copies of a template (or hands out objects of a pool) at intervals, keeping <see cref="units"/> of them
/// alive and replacing each one that dies. It follows its scene: it starts when the scene is entered and stops,
/// clearing its products, when the scene is left. Spawners and their products find each other by token.
/// </summary>
public class Spawner : SceneBehaviour
{
    /// <summary>The live spawners by token; spawners without a token share the empty one.</summary>
    public static Dictionary<string, Spawner> allSpawners => WorldSlot<WorldStatics>.Value.allSpawners;

    /// <summary>The template to copy; not used with a pool.</summary>
    public Entity? target;

    /// <summary>Products travel between scenes and outlive a stop.</summary>
    public bool independents;

    /// <summary>The sound set whose clips the spawner's own clip store holds for its independents.</summary>
    public SoundGroupField? independentsSoundGroup;

    /// <summary>How many products live at a time.</summary>
    public int units = 1;

    /// <summary>Seconds before the first product after a start.</summary>
    public float firstWaitSeconds;

    /// <summary>Seconds between products (at least 0.1 s is used).</summary>
    public float waitSeconds = 6f;

    /// <summary>Lifetime of each product in seconds; 0 is unlimited.</summary>
    public float liveSeconds = 5f;

    /// <summary>Initial velocity of each copied product's body.</summary>
    public Vector3 startSpeed;

    /// <summary>Size spread: each product is scaled by 1 + r × this, r uniform in [0, 1].</summary>
    public float randomFactor;

    /// <summary>A product that dies is not replaced.</summary>
    public bool dontRespawn;

    /// <summary>The spawner does not follow its scene's turning on and off.</summary>
    public bool ignoreSceneState;

    /// <summary>Start already when the scene is initialised.</summary>
    public bool spawnDuringSceneLoad;

    /// <summary>Hand out the objects of <see cref="objectPool"/> instead of copies.</summary>
    public bool useObjectPool;

    /// <summary>The pool.</summary>
    public PooledObject?[] objectPool = [];

    /// <summary>Only started from outside (a push-button receiver, a boss).</summary>
    public bool manualStart;

    /// <summary>The token component, looked up once; behind <see cref="token"/>.</summary>
    [NotSerialized]
    public SpawnerToken? _token;

    /// <summary>How many more products the loop may make.</summary>
    [NotSerialized]
    public int unitsLeft;

    /// <summary>The next loop begins with <see cref="firstWaitSeconds"/>.</summary>
    [NotSerialized]
    public bool makeInitialWait = true;

    /// <summary>The spawner was stopped.</summary>
    [NotSerialized]
    public bool stopped;

    /// <summary>Game time of the last product; 0 when none was made since the last start.</summary>
    [NotSerialized]
    public float lastSpawn;

    /// <summary>The products made since the spawner woke that may still live.</summary>
    [NotSerialized]
    public List<Entity> targets = [];

    /// <summary>The spawner was started by its scene's initialisation.</summary>
    [NotSerialized]
    public bool spawnedDuringLoad;

    /// <summary>The clip store handed to independents: a clip store on the spawner's own object.</summary>
    public SceneSounds? sceneSounds;

    /// <summary>Pooled objects ready to be handed out, first out first.</summary>
    [NotSerialized]
    public List<Entity> idleObjects = [];

    /// <summary>The scene of the root of the spawner's hierarchy.</summary>
    [NotSerialized]
    public Scene? scene;

    private bool tokenLooked;
    private RoutineHandle loop;

    // The products' lifetimes, oldest first, ended by one routine that lives as long as the spawner's routines do, so
    // that a hand-out starts no routine of its own.
    private readonly Queue<Outing> outings = new();
    private RoutineHandle lifeTimes;
    private Func<bool>? outingDue;
    private readonly List<ISceneSoundsHolder> holders = [];

    /// <summary>The text of the object's token, or the empty string without one.</summary>
    public string token
    {
        get
        {
            if (!tokenLooked)
            {
                _token = Entity.Get<SpawnerToken>();
                tokenLooked = true;
            }

            return _token is { IsAlive: true } t ? t.uniqueToken : string.Empty;
        }
    }

    /// <summary>The live spawner registered under the token, or nothing.</summary>
    public static Spawner? GetByToken(string token) =>
        token is not null && allSpawners.TryGetValue(token, out var spawner) && spawner.Exists() ? spawner : null;

    /// <summary>(Re)starts the spawner: products alive from before count against the units.</summary>
    public void SpawnerStart()
    {
        makeInitialWait = true;
        stopped = false;
        lastSpawn = 0;
        unitsLeft = units - SpawnerChild.Count(token);
        if (Entity.ActiveInHierarchy)
        {
            StartLoop();
        }
    }

    /// <summary>Stops the spawner: copies are destroyed, the pool is parked, independents live on.</summary>
    public void SpawnerStop()
    {
        spawnedDuringLoad = false;
        stopped = true;
        StopAllRoutines();
        loop = RoutineHandle.Finished;
        if (independents)
        {
            return;
        }

        if (useObjectPool)
        {
            idleObjects.Clear();
            foreach (var pooled in objectPool ?? [])
            {
                if (pooled.Exists())
                {
                    pooled!.Entity.SetActive(false);
                    idleObjects.Add(pooled.Entity);
                }
            }

            return;
        }

        // A copy's death report sees the spawner stopped and only counts.
        var made = targets.ToArray();
        targets.Clear();
        foreach (var product in made)
        {
            if (product.Exists() && !product.IsPendingDestruction)
            {
                product.Destroy();
            }
        }
    }

    /// <summary>A product died: the running loop makes one more, or a new loop makes one after the rest of the interval.</summary>
    public void Another()
    {
        if (dontRespawn)
        {
            return;
        }

        if (unitsLeft != 0)
        {
            unitsLeft++;
            return;
        }

        unitsLeft = 1;
        if (!stopped && Entity.ActiveInHierarchy)
        {
            StartLoop();
        }
    }

    /// <summary>A pooled object came back: one more may go out, and it waits at the end of the idle list.</summary>
    public void ReturnPooledObjectToIdle(Entity pooled)
    {
        // A second return of an idle object would hand it out twice.
        if (pooled is null || idleObjects.Contains(pooled))
        {
            return;
        }

        unitsLeft++;
        idleObjects.Add(pooled);
    }

    /// <summary>Makes one product at the spawner's place.</summary>
    public void NewTarget()
    {
        PooledObject? pooled = null;
        Entity? product;
        if (useObjectPool)
        {
            if (idleObjects.Count == 0)
            {
                return;
            }

            product = idleObjects[0];
            idleObjects.RemoveAt(0);
            if (!product.Exists())
            {
                return;
            }

            pooled = product.Get<PooledObject>();
            product.SetPositionAndRotation(Entity.Position, Entity.Rotation);
        }
        else
        {
            if (!target.Exists())
            {
                return;
            }

            product = World.Instantiate(target!, Entity.Position, Entity.Rotation);
            if (product is null)
            {
                return;
            }
        }

        product.SetActive(true);
        if (independents)
        {
            product.SetParent(Entity.Root);
            if (product.Get<Traveler>() is null)
            {
                product.Add<Traveler>();
            }

            HandSceneSounds(product);
        }
        else
        {
            product.SetParent(Entity);
        }

        Scale(product, pooled);
        if (pooled is null)
        {
            var child = product.Get<SpawnerChild>() ?? product.Add<SpawnerChild>();
            child.spawner = this;
            if (product.Get<PhysicsBody>() is { } body)
            {
                body.Velocity = new Vector2(startSpeed.X, startSpeed.Y);
            }
        }
        else
        {
            pooled.handOuts++;
        }

        lastSpawn = (float)World.Clock.GameTime;
        targets.RemoveAll(static t => !t.Exists());

        // A pooled object handed out again is listed once, so that the list does not grow with every hand-out.
        if (pooled is null || !targets.Contains(product))
        {
            targets.Add(product);
        }

        if (liveSeconds != 0)
        {
            StartLifeTime(product, pooled?.handOuts ?? 0);
        }
    }

    /// <summary>For a spawner of independents, fills its own clip store with the one named sound set, or removes it.</summary>
    public void UpdateSceneSounds()
    {
        if (!independents)
        {
            return;
        }

        var name = independentsSoundGroup?.name;
        if (string.IsNullOrEmpty(name))
        {
            if (Entity.Get<SceneSounds>() is { } store)
            {
                store.DestroyImmediate();
            }

            sceneSounds = null;
            return;
        }

        sceneSounds = Entity.Get<SceneSounds>() ?? Entity.Add<SceneSounds>();
        sceneSounds.Refresh([name]);
    }

    public override void OnSceneInit()
    {
        if (spawnDuringSceneLoad && !ignoreSceneState && !manualStart)
        {
            SpawnerStart();
            spawnedDuringLoad = true;
        }
    }

    public override void OnSceneEnter()
    {
        if (!spawnedDuringLoad && !ignoreSceneState && !manualStart)
        {
            SpawnerStart();
        }
    }

    public override void OnSceneExit()
    {
        if (!ignoreSceneState)
        {
            SpawnerStop();
        }
    }

    protected override void OnWake()
    {
        allSpawners[token] = this;
        targets = [];
        scene = Entity.Root.Get<Scene>();
        if (independents && sceneSounds is null)
        {
            sceneSounds = Entity.Get<SceneSounds>();
        }

        if (useObjectPool)
        {
            idleObjects = [];
            foreach (var pooled in objectPool ?? [])
            {
                if (pooled is null)
                {
                    continue;
                }

                pooled.spawner = this;
                pooled.TakeBase();
                idleObjects.Add(pooled.Entity);
            }
        }
    }

    protected override void OnStart()
    {
        // Outside the streamed scenes nothing else would ever start it.
        if (Entity.GetInParents<Scene>() is null)
        {
            OnSceneEnter();
        }
    }

    protected override void OnDestroy()
    {
        // A newer spawner with the same token keeps its entry.
        if (allSpawners.TryGetValue(token, out var registered) && ReferenceEquals(registered, this))
        {
            allSpawners.Remove(token);
        }
    }

    // At most one loop runs, so at most units products live at a time.
    private void StartLoop()
    {
        if (!loop.IsFinished)
        {
            StopRoutine(loop);
        }

        loop = StartRoutine(SpawnLoop());
    }

    private IEnumerator<Wait> SpawnLoop()
    {
        if (makeInitialWait)
        {
            makeInitialWait = false;
            yield return Wait.Seconds(Seconds(firstWaitSeconds));
        }
        else
        {
            var since = (float)World.Clock.GameTime - lastSpawn;
            yield return lastSpawn != 0 && since < waitSeconds ? Wait.Seconds(Seconds(waitSeconds - since)) : Wait.NextFrame;
        }

        while (unitsLeft > 0 || useObjectPool)
        {
            NewTarget();
            yield return Wait.Seconds(Seconds(MathF.Max(0.1f, waitSeconds)));
            unitsLeft--;
        }
    }

    // As a wait of the lifetime's seconds would: due at the first frame point at or past them.
    private void StartLifeTime(Entity product, int handOut)
    {
        if (lifeTimes.IsFinished)
        {
            // The routine ended with the others (the spawner stopped or went inactive): so did the lifetimes it held.
            outings.Clear();
            lifeTimes = StartRoutine(LifeTimes(), nameof(LifeTimes));
        }

        var seconds = Seconds(liveSeconds);
        var due = seconds <= 0 ? long.MinValue : World.Clock.GameTimeNanoseconds + (long)Math.Round(seconds * 1e9);
        outings.Enqueue(new Outing(due, product, handOut));
    }

    private IEnumerator<Wait> LifeTimes()
    {
        outingDue ??= () => outings.Count > 0 && World.Clock.GameTimeNanoseconds >= outings.Peek().due;
        while (true)
        {
            yield return Wait.For(outingDue);
            while (outingDue())
            {
                EndLifeTime(outings.Dequeue());
            }
        }
    }

    private void EndLifeTime(Outing outing)
    {
        var product = outing.target;
        if (!product.Exists())
        {
            return;
        }

        if (product!.Get<PooledObject>() is { } pooled)
        {
            // A pooled object that came back, and perhaps went out again, has already ended this outing.
            if (pooled.handOuts == outing.handOut && !idleObjects.Contains(product))
            {
                pooled.ReturnToSender();
            }

            return;
        }

        product.Destroy();
    }

    // Scene data holds seconds as floats: 0.1f is a little over 0.1 s and would miss the frame that reaches 0.1 s.
    private static double Seconds(float seconds) => Math.Round(seconds, 6);

    private void Scale(Entity product, PooledObject? pooled)
    {
        var f = 1f + (World.Random.Value() * randomFactor);
        var scale = pooled?.baseScale ?? product.LocalScale;
        product.LocalScale = new Vector3(scale.X * f, scale.Y * f, scale.Z);
        if (product.Get<Attractor>() is not { } attractor)
        {
            return;
        }

        var squared = f * f;
        if (product.Get<PhysicsBody>() is { } body)
        {
            body.Mass = (pooled?.baseMass ?? body.Mass) * squared;
        }

        attractor.strength = (pooled?.baseStrength ?? attractor.strength) * squared;
    }

    private void HandSceneSounds(Entity product)
    {
        if (independentsSoundGroup is not { name.Length: > 0 })
        {
            return;
        }

        holders.Clear();
        product.GetAll(holders);
        if (holders.Count == 0)
        {
            World.Log.Error("Spawner with no soundgroup for traveler. Please assign soundgroup.", Entity);
            return;
        }

        if (sceneSounds is not { IsAlive: true } store)
        {
            return;
        }

        foreach (var holder in holders)
        {
            holder.SetSceneSounds(store);
        }
    }

    /// <summary>The argument of a lifetime routine.</summary>
    public sealed class WaitingTarget
    {
        /// <summary>Seconds to live.</summary>
        public float seconds;

        /// <summary>The product.</summary>
        public Entity? target;

        /// <summary>The hand-out a pooled product's lifetime belongs to.</summary>
        public int handOut;
    }

    private readonly record struct Outing(long due, Entity? target, int handOut);

    private sealed class WorldStatics
    {
        public readonly Dictionary<string, Spawner> allSpawners = new(StringComparer.Ordinal);
    }
}
