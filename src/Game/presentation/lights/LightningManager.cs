using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>
/// Grows a jagged, forking bolt of block copies at random intervals (whole seconds between
/// <see cref="minTimeBetweenLightning"/> and <see cref="maxTimeBetweenLightning"/>), plays its own audio source with
/// each strike and removes the bolt 0.4 s later. Removed blocks are switched off and kept for the next strikes, so
/// that striking allocates nothing once every block a bolt needs was copied.
/// </summary>
public class LightningManager : Behavior
{
    /// <summary>Seconds a bolt of the strike timer stays on screen.</summary>
    public const double BoltSeconds = 0.4;

    /// <summary>Strikes come only from outside calls.</summary>
    public bool isConnectedToOtherSystem;

    /// <summary>Straight bolt pieces.</summary>
    public Lightning[] regularLightning = [];

    /// <summary>Fork pieces.</summary>
    public Lightning[] forkedLightning = [];

    /// <summary>Block budget of one branch.</summary>
    public int maxNumberOfBlocks = 15;

    /// <summary>Fork weight: a block forks with probability forkFrequency / 36 where forking is allowed.</summary>
    public int forkFrequency = 5;

    /// <summary>Start the strike timer when the manager starts.</summary>
    public bool startOn = true;

    /// <summary>Play the manager's own audio source at each strike.</summary>
    public bool playSound = true;

    /// <summary>Lower bound of the pause between strikes.</summary>
    public float minTimeBetweenLightning = 2f;

    /// <summary>Upper bound of the pause between strikes.</summary>
    public float maxTimeBetweenLightning = 8f;

    /// <summary>Root block of the current bolt.</summary>
    [NotSerialized]
    public Lightning? firstLightning;

    /// <summary>Every block on screen, in the order completed.</summary>
    [NotSerialized]
    public readonly List<Lightning> activeLightning = [];

    private readonly List<PooledBlock> pool = [];

    // The root block of the last bolt: the next bolt's root is taken from the pool first, so that the children of every
    // bolt go to one block whose list already has room for them.
    private Lightning? lastRoot;

    private RandomSource? rand;

    private RandomSource Rand => rand ??= new RandomSource(World.Random.NextUInt64());

    /// <summary>Strikes now.</summary>
    public void FireLightning()
    {
        if (playSound && Entity.Get<SoundSource>() is { } source)
        {
            source.Play();
        }

        var p = Entity.Position;
        MakeNewBranch(0, p, false, true, forkFrequency, p, 0, null, true);
    }

    /// <summary>Starts the strike timer.</summary>
    public void TurnOnTheLightning() => StartRoutine(LightningTimer(), nameof(LightningTimer));

    /// <summary>Removes every block on screen.</summary>
    public void DestroyAllLightning()
    {
        var empty = activeLightning.FindIndex(static l => l is null || !l.IsAlive);
        if (empty >= 0)
        {
            activeLightning.RemoveAt(empty);
        }

        // Switched off first, then taken out of the bolt's tree: each block waits as a root of its own.
        foreach (var block in activeLightning)
        {
            if (block.Exists())
            {
                block.Entity.SetActive(false);
            }
        }

        foreach (var block in activeLightning)
        {
            if (block.Exists() && block.template is { } template)
            {
                block.Entity.SetParent(null);
                pool.Add(new PooledBlock(template, block));
            }
        }

        activeLightning.Clear();
        lastRoot = firstLightning;
        firstLightning = null;
    }

    /// <summary>
    /// Waits a whole number of seconds in the allowed range, then strikes, removes the bolt after 0.4 s and begins
    /// again, unless strikes come from outside. One routine runs the whole rhythm, so that striking starts none.
    /// </summary>
    public IEnumerator<Wait> LightningTimer()
    {
        while (true)
        {
            var w = Rand.Range((int)minTimeBetweenLightning, (int)(maxTimeBetweenLightning + 1));
            yield return Wait.Seconds(w);
            FireLightning();
            yield return Wait.Seconds(BoltSeconds);
            DestroyAllLightning();
            if (isConnectedToOtherSystem)
            {
                yield break;
            }
        }
    }

    /// <summary>Strikes, removes the bolt after 0.4 s and restarts the timer.</summary>
    public IEnumerator<Wait> LightningFire()
    {
        FireLightning();
        yield return Wait.Seconds(BoltSeconds);
        DestroyAllLightning();
        if (!isConnectedToOtherSystem)
        {
            StartRoutine(LightningTimer(), nameof(LightningTimer));
        }
    }

    /// <summary>Builds one branch of blocks from <paramref name="startPos"/>; a fork ends it with two arms.</summary>
    public void MakeNewBranch(
        int numberOfBlocks,
        Vector3 startPos,
        bool lastWasFork,
        bool leftArm,
        int startingForkFrequency,
        Vector3 previousPiecePoint,
        float previousRandAngle,
        Lightning? previousBlock,
        bool canFork)
    {
        if (numberOfBlocks >= maxNumberOfBlocks || regularLightning.Length == 0)
        {
            return;
        }

        var rand = Rand;
        while (true)
        {
            var r = rand.Range(0, 36);
            numberOfBlocks++;
            var fork = !lastWasFork && r >= 36 - startingForkFrequency && canFork && previousBlock.Exists() && forkedLightning.Length > 0;
            if (fork)
            {
                MakeFork(numberOfBlocks, startPos, startingForkFrequency, previousPiecePoint, previousRandAngle, previousBlock!, rand);
                return;
            }

            var template = regularLightning[rand.Range(0, regularLightning.Length)];
            if (!template.Exists())
            {
                return;
            }

            var rotation = previousBlock.Exists() ? previousBlock!.Entity.Rotation : template.Entity.Rotation;
            if (Copy(template, startPos, rotation) is not { } copy)
            {
                return;
            }

            var z = copy.Entity.EulerAngles.Z;
            var k = rand.Range((int)(z - 30), (int)(z + 30));
            previousRandAngle = ((2 * previousRandAngle) + k) / 3;
            while (previousRandAngle > 90 && previousRandAngle < 270)
            {
                previousRandAngle += previousRandAngle < 180 ? -10 : 10;
            }

            if (!lastWasFork)
            {
                TurnAbout(copy.Entity, previousPiecePoint, previousRandAngle);
            }
            else
            {
                TurnAbout(copy.Entity, copy.Entity.Position, leftArm ? 225 : -225);
            }

            var angle = copy.Entity.EulerAngles.Z;
            if (angle > 90 && angle < 270)
            {
                TurnAbout(copy.Entity, previousPiecePoint, -1.5f * previousRandAngle);
            }

            var marker = copy.startPointMiddle.Exists() ? copy.startPointMiddle!.Position : copy.Entity.Position;
            startPos = SelectNextSpawnPos(copy.Entity.Position, marker);
            previousPiecePoint = marker;
            Attach(copy);
            previousBlock = copy;
            activeLightning.Add(copy);
            lastWasFork = false;
            if (numberOfBlocks >= maxNumberOfBlocks)
            {
                return;
            }
        }
    }

    /// <summary>The mirror image of <paramref name="prevPos"/> through <paramref name="startPointFromBlock"/>.</summary>
    public static Vector3 SelectNextSpawnPos(Vector3 prevPos, Vector3 startPointFromBlock) =>
        startPointFromBlock + (startPointFromBlock - prevPos);

    /// <summary>
    /// The most blocks one bolt can take: the trunk has at most <see cref="maxNumberOfBlocks"/> pieces, each of its
    /// forks (at most <see cref="forkFrequency"/> of them) adds a fork piece and a side arm that does not fork, of at
    /// most <see cref="maxNumberOfBlocks"/> − 1 regular pieces, and a fork piece takes the place of a trunk piece.
    /// </summary>
    public (int Regular, int Forks) MostBlocksOfABolt()
    {
        var most = Math.Max(0, maxNumberOfBlocks);
        var forks = forkedLightning.Length == 0 ? 0 : Math.Clamp(forkFrequency, 0, most);
        return (most - forks + (forks * Math.Max(0, most - 1)), forks);
    }

    protected override void OnStart()
    {
        _ = Rand;
        KeepBlocksForTheLargestBolt();
        if (startOn && !isConnectedToOtherSystem)
        {
            TurnOnTheLightning();
        }
    }

    // Moves and turns an object about a point by some degrees about the world depth axis.
    private static void TurnAbout(Entity e, Vector3 pivot, float degrees)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
        e.SetPositionAndRotation(pivot + Vector3.Transform(e.Position - pivot, turn), turn * e.Rotation);
    }

    private void MakeFork(int numberOfBlocks, Vector3 startPos, int startingForkFrequency, Vector3 previousPiecePoint, float previousRandAngle, Lightning previousBlock, RandomSource rand)
    {
        var template = forkedLightning[rand.Range(0, forkedLightning.Length)];
        if (!template.Exists()
            || Copy(template, startPos, previousBlock.Entity.Rotation * template.Entity.Rotation) is not { } copy)
        {
            return;
        }

        var h = rand.Range(-90, 91);
        previousRandAngle = ((3 * previousRandAngle) + h) * 0.25f;
        TurnAbout(copy.Entity, previousPiecePoint, previousRandAngle);
        var at = copy.Entity.Position;
        Vector3 left = at, right = at;
        if (copy.startPointMiddle.Exists())
        {
            var marker = copy.startPointMiddle!;
            TurnAbout(marker, at, 45);
            left = marker.Position;
            TurnAbout(marker, at, -90);
            right = marker.Position;
        }

        Attach(copy);
        startingForkFrequency--;
        var continuesLeft = rand.Range(0, 2) == 1;
        if (continuesLeft)
        {
            MakeNewBranch(numberOfBlocks, SelectNextSpawnPos(at, left), true, true, startingForkFrequency, left, previousRandAngle, copy, true);
            var n = rand.Range(1, 4);
            MakeNewBranch(n, SelectNextSpawnPos(at, right), true, false, startingForkFrequency, right, previousRandAngle, copy, false);
        }
        else
        {
            var n = rand.Range(1, 4);
            MakeNewBranch(n, SelectNextSpawnPos(at, left), true, true, startingForkFrequency, left, previousRandAngle, copy, false);
            MakeNewBranch(numberOfBlocks, SelectNextSpawnPos(at, right), true, false, startingForkFrequency, right, previousRandAngle, copy, true);
        }

        activeLightning.Add(copy);
    }

    // Templates kept switched off in a scene give switched-off copies; a block on screen is on.
    private Lightning? Copy(Lightning template, Vector3 at, Quaternion rotation)
    {
        if (TakeFromPool(template) is { } kept)
        {
            kept.Entity.SetPositionAndRotation(at, rotation);
            kept.ResetLike(template);
            kept.Entity.SetActive(true);
            return kept;
        }

        var copy = World.Instantiate(template, at, rotation);
        if (copy is not null)
        {
            copy.template = template;
            if (!copy.Entity.ActiveSelf)
            {
                copy.Entity.SetActive(true);
            }
        }

        return copy;
    }

    // Copies enough blocks of every template for the largest bolt before the first strike, so that the pool never
    // grows in play. The copies stay switched off and unwoken, as fresh copies are; one of them is the root that every
    // bolt's blocks hang from, and has held them all once, so its list of children never grows either.
    private void KeepBlocksForTheLargestBolt()
    {
        var (regular, forks) = MostBlocksOfABolt();
        pool.Capacity = Math.Max(pool.Capacity, (regular * regularLightning.Length) + (forks * forkedLightning.Length));
        activeLightning.Capacity = Math.Max(activeLightning.Capacity, regular + forks);
        Keep(regularLightning, regular);
        Keep(forkedLightning, forks);
        lastRoot = null;
        for (var i = 0; i < pool.Count; i++)
        {
            if (ReferenceEquals(pool[i].Template, regularLightning.Length > 0 ? regularLightning[0] : null))
            {
                lastRoot = pool[i].Copy;
                break;
            }
        }

        if (lastRoot is null)
        {
            return;
        }

        foreach (var entry in pool)
        {
            if (!ReferenceEquals(entry.Copy, lastRoot))
            {
                entry.Copy.Entity.SetParent(lastRoot.Entity);
            }
        }

        foreach (var entry in pool)
        {
            if (!ReferenceEquals(entry.Copy, lastRoot))
            {
                entry.Copy.Entity.SetParent(null);
            }
        }
    }

    private void Keep(Lightning[] templates, int count)
    {
        foreach (var template in templates)
        {
            if (!template.Exists())
            {
                continue;
            }

            for (var i = 0; i < count; i++)
            {
                var copy = World.Instantiate(template, template.Entity.Position, template.Entity.Rotation);
                if (copy is null)
                {
                    break;
                }

                copy.template = template;
                if (copy.Entity.ActiveSelf)
                {
                    copy.Entity.SetActive(false);
                }

                pool.Add(new PooledBlock(template, copy));
            }
        }
    }

    // A kept copy of the template; copies removed with their scene are dropped.
    private Lightning? TakeFromPool(Lightning template)
    {
        if (!firstLightning.Exists() && lastRoot.Exists() && ReferenceEquals(lastRoot!.template, template))
        {
            for (var i = 0; i < pool.Count; i++)
            {
                if (ReferenceEquals(pool[i].Copy, lastRoot))
                {
                    pool.RemoveAt(i);
                    return lastRoot;
                }
            }
        }

        for (var i = pool.Count - 1; i >= 0; i--)
        {
            var entry = pool[i];
            if (!entry.Copy.Exists())
            {
                pool.RemoveAt(i);
                continue;
            }

            if (ReferenceEquals(entry.Template, template))
            {
                pool.RemoveAt(i);
                return entry.Copy;
            }
        }

        return null;
    }

    private readonly record struct PooledBlock(Lightning Template, Lightning Copy);

    private void Attach(Lightning copy)
    {
        if (!firstLightning.Exists())
        {
            firstLightning = copy;
        }
        else
        {
            copy.Entity.SetParent(firstLightning!.Entity);
        }
    }
}

/// <summary>A block of a bolt: it fades from the moment it is switched on.</summary>
public class Lightning : Behavior
{
    /// <summary>Alpha lost per fade step.</summary>
    public const float FadeStep = 0.06f;

    /// <summary>Seconds between fade steps.</summary>
    public const double FadeInterval = 0.03;

    private const long FadeIntervalNanoseconds = 30_000_000;

    /// <summary>The next block of a branch starts at the mirror image of the block's origin through this marker.</summary>
    public Entity? startPointMiddle;

    /// <summary>The block's renderer.</summary>
    [NotSerialized]
    public Drawable? ourRenderer;

    /// <summary>The block this one was copied from, while a manager keeps it for reuse.</summary>
    [NotSerialized]
    public Lightning? template;

    private ColorRgba startColor;
    private long nextFadeNanoseconds;
    private long fadeFrame;

    /// <summary>Puts the marker back where the template has it and the colour back to the block's first; the manager's strikes turn both.</summary>
    internal void ResetLike(Lightning source)
    {
        if (startPointMiddle.Exists() && source.startPointMiddle.Exists())
        {
            startPointMiddle!.LocalPosition = source.startPointMiddle!.LocalPosition;
            startPointMiddle.LocalRotation = source.startPointMiddle.LocalRotation;
        }

        if (ourRenderer.Exists())
        {
            ourRenderer!.Material.Color = startColor;
        }
    }

    protected override void OnWake()
    {
        ourRenderer = Entity.GetInChildren<Drawable>();
        if (ourRenderer.Exists())
        {
            startColor = ourRenderer!.Material.Color;
        }
    }

    protected override void OnEnable() => Fade();

    // The fade steps as a routine waiting FadeInterval between them would: the first at once, each later one in the
    // first later frame whose game time reaches the last one's time plus the interval.
    protected override void OnStep()
    {
        var clock = World.Clock;
        if (clock.FrameCount > fadeFrame && clock.GameTimeNanoseconds >= nextFadeNanoseconds)
        {
            Fade();
        }
    }

    private void Fade()
    {
        if (ourRenderer.Exists())
        {
            var material = ourRenderer!.Material;
            var c = material.Color;
            material.Color = c with { A = c.A - FadeStep };
        }

        var clock = World.Clock;
        fadeFrame = clock.FrameCount;
        nextFadeNanoseconds = clock.GameTimeNanoseconds + FadeIntervalNanoseconds;
    }
}
