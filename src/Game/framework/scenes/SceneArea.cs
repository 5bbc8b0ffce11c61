using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Triggers;

namespace Brassholm.Framework;

/// <summary>The player area of one streamed scene: entering turns the scene on, leaving or dying turns it off.</summary>
public class SceneArea : BasicPlayerArea
{
    /// <summary>The scene this area belongs to, found when the area wakes.</summary>
    [NotSerialized]
    public Scene? scene;

    protected override void OnWake()
    {
        base.OnWake();
        scene = SceneStreaming.FindScene(Entity);
    }

    /// <inheritdoc />
    public override void OnFirstPlayerEnter() => StartRoutine(OnFirstPlayerEnterRoutine());

    // The scene's other areas, gathered when the player leaves this one.
    private readonly System.Collections.Generic.List<SceneArea> siblings = [];

    /// <summary>Turns the scene off, unless another area of the same scene holds the player already.</summary>
    public override void OnLastPlayerEscaped()
    {
        if (!AnotherAreaHoldsPlayer())
        {
            SceneStreaming.TurnOffWhenLeft(scene, died: false);
        }
    }

    /// <inheritdoc />
    public override void OnLastPlayerDead() => SceneStreaming.TurnOffWhenLeft(scene, died: true);

    /// <inheritdoc />
    public override void OnTravelerEnter(Traveler traveler) => SceneStreaming.AdoptTraveler(scene, traveler);

    /// <summary>Turns the scene on and makes its neighbours ready.</summary>
    public System.Collections.Generic.IEnumerator<Wait> OnFirstPlayerEnterRoutine() =>
        SceneStreaming.FirstPlayerEnter(this, scene, scene is { IsAlive: true } && scene.skipUnloadUnusedAssets);

    // By geometry, not by the other area's entry list: a player sent through a tunnel is in the new area a step
    // before that area hears of it.
    private bool AnotherAreaHoldsPlayer()
    {
        if (scene is not { IsAlive: true })
        {
            return false;
        }

        siblings.Clear();
        scene.Entity.GetAllInChildren(siblings);
        var held = false;
        for (var i = 0; i < siblings.Count && !held; i++)
        {
            var other = siblings[i];
            held = !ReferenceEquals(other, this) && ReferenceEquals(other.scene, scene) && other.HoldsPlayerNow();
        }

        siblings.Clear();
        return held;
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
