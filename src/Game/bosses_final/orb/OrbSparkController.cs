using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.BossesFinal;

/// <summary>Random sparks of the orb guardian's broken cables, one endless loop per broken cable.</summary>
public class OrbSparkController : Behavior
{
    /// <summary>One spark per broken cable.</summary>
    public SpritePlayer[] sparks = [];

    /// <summary>The arena's sparks: the controller that woke last, until it is destroyed.</summary>
    public static OrbSparkController? controller => SingleInstance<OrbSparkController>.Instance;

    /// <summary>Cable <paramref name="number"/> (1 to 3) sparks from now on.</summary>
    public void SparkOn(int number)
    {
        var index = number - 1;
        if (index < 0 || index >= sparks.Length || !sparks[index].Exists())
        {
            World.Log.Error("Orb sparks " + Entity.Path + " have no spark for cable " + number.ToString(System.Globalization.CultureInfo.InvariantCulture), Entity);
            return;
        }

        StartRoutine(RandomSpark(index), nameof(RandomSpark));
    }

    /// <summary>Every spark loop ends.</summary>
    public void StopAllSparks() => StopAllRoutines();

    /// <summary>Waits 1 to 4 s, sparks, and goes again.</summary>
    public IEnumerator<Wait> RandomSpark(int index)
    {
        while (true)
        {
            yield return Wait.Seconds(1 + (World.Random.Value() * 3));
            var spark = sparks[index];
            if (spark.Exists() && spark.DefaultClip is { } clip && spark.Has(clip))
            {
                spark.Play(clip);
            }
        }
    }

    protected override void OnWake() => SingleInstance<OrbSparkController>.Set(this);

    protected override void OnDestroy() => SingleInstance<OrbSparkController>.Release(this);
}
