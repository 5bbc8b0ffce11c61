using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// The radio-wave sparks drawn between a charged box and its followers: three pairs of sparks, one running each way,
/// started a short delay apart; each spark grows as it moves to its target and lives a fixed time.
/// </summary>
public partial class ChargeWave : Behavior
{
    /// <summary>Depth of the wave parent and of every spark target, just in front of the boxes.</summary>
    public const float WaveDepth = -0.057f;

    /// <summary>Logged when a spark template is read before the start-up preload filled it.</summary>
    public const string DirectLoadError = "ERROR: Direct load of prefab, preload did not happen";

    private static Entity? _positiveWavePrefab
    {
        get => Statics.positiveWavePrefab;
        set => Statics.positiveWavePrefab = value;
    }

    private static Entity? _negativeWavePrefab
    {
        get => Statics.negativeWavePrefab;
        set => Statics.negativeWavePrefab = value;
    }

    /// <summary>Units per second a spark moves toward its target.</summary>
    public float moveSpeed = 3f;

    /// <summary>A spark's scale grows by this factor plus one per second.</summary>
    public float growSpeed = 1.1f;

    /// <summary>Seconds between the spark pairs.</summary>
    public float delayBetweenSparks = 0.15f;

    /// <summary>Seconds each spark pair lives.</summary>
    public float waveLiveTime = 1.8f;

    /// <summary>The live sparks.</summary>
    [NotSerialized]
    public List<WaveObject> waves = [];

    /// <summary>The spark template of positive charges; taken from the game configuration when the preload did not run.</summary>
    public static Entity? positiveWavePrefab
    {
        get
        {
            if (_positiveWavePrefab is null)
            {
                GameLog.Error(DirectLoadError);
                _positiveWavePrefab = GameConfig.config?.positiveRadioWave;
            }

            return _positiveWavePrefab;
        }
    }

    /// <summary>The spark template of negative and neutral charges; taken from the game configuration when the preload did not run.</summary>
    public static Entity? negativeWavePrefab
    {
        get
        {
            if (_negativeWavePrefab is null)
            {
                GameLog.Error(DirectLoadError);
                _negativeWavePrefab = GameConfig.config?.negativeRadioWave;
            }

            return _negativeWavePrefab;
        }
    }

    /// <summary>Takes both spark templates from the game configuration, so the first spark does not load them.</summary>
    public static void PreloadPrefabs()
    {
        var config = GameConfig.config;
        _positiveWavePrefab = config?.positiveRadioWave;
        _negativeWavePrefab = config?.negativeRadioWave;
    }

    /// <summary>A new object "WaveParent" carrying a wave emitter, a child of <paramref name="parent"/> just in front of it.</summary>
    public static ChargeWave WaveParent(Entity parent)
    {
        var entity = parent.World.CreateEntity("WaveParent", parent);
        entity.LocalPosition = new Vector3(0f, 0f, WaveDepth);
        return entity.Add<ChargeWave>();
    }

    /// <summary>
    /// One spark of the charge's template at <paramref name="source"/>, its up axis toward <paramref name="destination"/>,
    /// a child of <paramref name="parent"/>. Without a template the spark has no object and draws nothing.
    /// </summary>
    public static WaveObject StartWave(Entity parent, Vector3 source, Vector3 destination, Charge charge)
    {
        var template = charge == Charge.Positive ? positiveWavePrefab : negativeWavePrefab;
        var wave = new WaveObject { target = destination };
        if (template is null || !parent.IsAlive)
        {
            return wave;
        }

        var direction = destination - source;
        var angle = direction.X == 0f && direction.Y == 0f ? 0f : MathF.Atan2(direction.Y, direction.X) - (MathF.PI / 2f);
        var spark = parent.World.Instantiate(template, source, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle), parent);
        wave.gameObject = spark;
        wave.transform = spark;
        return wave;
    }

    /// <summary>Starts the three spark pairs between this object and <paramref name="target"/>, whose depth is replaced.</summary>
    public void Wave(Charge charge, Vector3 target) =>
        StartRoutine(WaveRoutine(charge, new Vector3(target.X, target.Y, WaveDepth)), nameof(WaveRoutine));

    protected override void OnStep()
    {
        var delta = (float)World.Clock.DeltaTime;
        var grow = MathF.Pow(1f + growSpeed, delta);
        var reach = delta * moveSpeed;
        // Sparks whose object is gone drop out; the live ones keep their order.
        var kept = 0;
        for (var i = 0; i < waves.Count; i++)
        {
            var wave = waves[i];
            if (wave.transform is not { IsAlive: true } spark)
            {
                continue;
            }

            spark.LocalScale *= grow;
            spark.Position = MoveTowards(spark.Position, wave.target, reach);
            waves[kept++] = wave;
        }

        waves.RemoveRange(kept, waves.Count - kept);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var offset = to - from;
        var distance = offset.Length();
        return distance <= maxDistance || distance == 0f ? to : from + (offset * (maxDistance / distance));
    }

    private IEnumerator<Wait> WaveRoutine(Charge charge, Vector3 destination)
    {
        var first = Pair(charge, destination);
        yield return Wait.Seconds(delayBetweenSparks);
        var second = Pair(charge, destination);
        yield return Wait.Seconds(delayBetweenSparks);
        var third = Pair(charge, destination);
        yield return Wait.Seconds(waveLiveTime - (2f * delayBetweenSparks));
        End(first);
        yield return Wait.Seconds(delayBetweenSparks);
        End(second);
        yield return Wait.Seconds(delayBetweenSparks);
        End(third);
    }

    private (WaveObject Out, WaveObject Back) Pair(Charge charge, Vector3 destination)
    {
        var source = Entity.Position;
        var outward = StartWave(Entity, source, destination, charge);
        var back = StartWave(Entity, destination, source, charge);
        waves.Add(outward);
        waves.Add(back);
        return (outward, back);
    }

    private void End((WaveObject Out, WaveObject Back) pair)
    {
        pair.Out.gameObject?.Destroy();
        pair.Back.gameObject?.Destroy();
        waves.Remove(pair.Out);
        waves.Remove(pair.Back);
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    private sealed class WorldStatics
    {
        public Entity? positiveWavePrefab;
        public Entity? negativeWavePrefab;
    }
}

/// <summary>One spark of a radio wave: its object and the point it moves to.</summary>
public sealed class WaveObject
{
    /// <summary>The spark's object; none when there was no template.</summary>
    public Entity? gameObject;

    /// <summary>The spark's transform (its object).</summary>
    public Entity? transform;

    /// <summary>The world point the spark moves to.</summary>
    public Vector3 target;
}
