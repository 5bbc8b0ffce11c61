using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// The player area of one streamed scene: entering turns the scene on, leaving or dying turns it off. A scene's several
/// areas act as one region: a player crossing from one into another neither turns the scene on again (which would
/// reset its objects) nor off.
/// </summary>
public class SceneArea : BasicPlayerArea
{
    /// <summary>The scene this area belongs to, found when the area wakes.</summary>
    [NotSerialized]
    public Scene? scene;

    // How long a hand-over from a sibling waits for this area to hear of the player's entry.
    private const double HandOverSeconds = 0.5;

    // When the player left a sibling area for this one before this area heard of its entry.
    private double handedOverAt = double.NegativeInfinity;

    private readonly List<SceneArea> siblings = [];

    // A turn-off put off until another scene's area hears of the player a tunnel set down in it.
    private RoutineHandle pendingTurnOff;

    protected override void OnWake()
    {
        base.OnWake();
        scene = SceneStreaming.FindScene(Entity);
    }

    /// <inheritdoc />
    public override void OnFirstPlayerEnter()
    {
        var handedOver = World.Clock.GameTime - handedOverAt <= HandOverSeconds;
        handedOverAt = double.NegativeInfinity;
        if (handedOver || SiblingHoldingPlayer(byGeometry: false) is not null)
        {
            return;
        }

        // Back before the turn-off it put off: the scene never went off, so it is not turned on again.
        if (!pendingTurnOff.IsFinished)
        {
            StopRoutine(pendingTurnOff);
            return;
        }

        StartRoutine(OnFirstPlayerEnterRoutine());
    }

    /// <inheritdoc />
    public override void OnLastPlayerEscaped()
    {
        // By geometry too: a player moved into the other area (a tunnel, a step) is there a step before that area hears of it.
        if (SiblingHoldingPlayer(byGeometry: true) is { } sibling)
        {
            if (!sibling.holdsPlayer)
            {
                sibling.handedOverAt = World.Clock.GameTime;
            }

            return;
        }

        // A tunnel into another scene sets the player down in that scene's area a physics step before the area hears
        // of it. Turned off in between, with no scene on, this scene would find the player gone from every scene and
        // destroy it; turned off once the other scene is on, it is left as any scene walked out of.
        if (UnheardAreaOfAnotherScene() is { } next)
        {
            pendingTurnOff = StartRoutine(TurnOffOnceHeard(next));
            return;
        }

        SceneStreaming.TurnOffWhenLeft(scene, died: false);
    }

    /// <inheritdoc />
    public override void OnLastPlayerDead() => SceneStreaming.TurnOffWhenLeft(scene, died: true);

    /// <inheritdoc />
    public override void OnTravelerEnter(Traveler traveler) => SceneStreaming.AdoptTraveler(scene, traveler);

    /// <summary>Turns the scene on and makes its neighbours ready.</summary>
    public IEnumerator<Wait> OnFirstPlayerEnterRoutine() =>
        SceneStreaming.FirstPlayerEnter(this, scene, scene is { IsAlive: true } && scene.skipUnloadUnusedAssets);

    private IEnumerator<Wait> TurnOffOnceHeard(SceneArea next)
    {
        var until = World.Clock.GameTime + HandOverSeconds;
        while (next.IsAlive && !next.holdsPlayer && World.Clock.GameTime < until)
        {
            yield return Wait.NextFrame;
        }

        SceneStreaming.TurnOffWhenLeft(scene, died: false);
    }

    // The area of another live scene the player stands in by its geometry that has not heard of it yet.
    private SceneArea? UnheardAreaOfAnotherScene()
    {
        siblings.Clear();
        World.FindAllOfType(siblings);
        SceneArea? found = null;
        foreach (var other in siblings)
        {
            if (other.scene is { IsAlive: true } && !ReferenceEquals(other.scene, scene) && !other.holdsPlayer && other.HoldsPlayerNow())
            {
                found = other;
                break;
            }
        }

        siblings.Clear();
        return found;
    }

    private SceneArea? SiblingHoldingPlayer(bool byGeometry)
    {
        if (scene is not { IsAlive: true })
        {
            return null;
        }

        siblings.Clear();
        scene.Entity.GetAllInChildren(siblings);
        SceneArea? found = null;
        foreach (var other in siblings)
        {
            if (!ReferenceEquals(other, this) && ReferenceEquals(other.scene, scene) && (other.holdsPlayer || (byGeometry && other.HoldsPlayerNow())))
            {
                found = other;
                break;
            }
        }

        siblings.Clear();
        return found;
    }

    /// <summary>Unloads every asset no longer referenced and collects garbage.</summary>
    public void CleanGarbage() => SceneStreaming.CleanGarbage(World);

    /// <summary>One neighbour to load and whether in batch.</summary>
    public sealed class SceneLoadItem(string name, bool batchMode)
    {
        /// <summary>The scene name.</summary>
        public string name = name;

        /// <summary>Loaded in batch.</summary>
        public bool batchMode = batchMode;
    }
}
