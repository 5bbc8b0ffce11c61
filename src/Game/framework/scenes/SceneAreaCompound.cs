using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The player area of one streamed scene made of several child areas.</summary>
public class SceneAreaCompound : PlayerAreaCompound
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

    /// <inheritdoc />
    public override void OnLastPlayerEscaped() => SceneStreaming.TurnOffWhenLeft(scene, died: false);

    /// <inheritdoc />
    public override void OnLastPlayerDead() => SceneStreaming.TurnOffWhenLeft(scene, died: true);

    /// <inheritdoc />
    public override void OnTravelerEnter(Traveler traveler) => SceneStreaming.AdoptTraveler(scene, traveler);

    /// <summary>Turns the scene on and makes its neighbours ready; never skips the unloading of unused assets.</summary>
    public System.Collections.Generic.IEnumerator<Wait> OnFirstPlayerEnterRoutine() => SceneStreaming.FirstPlayerEnter(this, scene, false);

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
