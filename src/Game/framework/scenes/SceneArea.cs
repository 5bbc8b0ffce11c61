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
        scene?.areas.Add(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        scene?.areas.Remove(this);
    }

    // A scene of several areas is one region: a player crossing from one of its areas into another neither turns it
    // on again (which would reset its objects) nor off (which, with no other scene on, would respawn the player).

    /// <inheritdoc />
    public override void OnFirstPlayerEnter()
    {
        if (!AnotherAreaHoldsPlayer())
        {
            StartRoutine(OnFirstPlayerEnterRoutine());
        }
    }

    /// <inheritdoc />
    public override void OnLastPlayerEscaped()
    {
        if (!AnotherAreaHoldsPlayer())
        {
            SceneStreaming.TurnOffWhenLeft(scene, died: false);
        }
    }

    /// <inheritdoc />
    public override void OnLastPlayerDead()
    {
        if (!AnotherAreaHoldsPlayer())
        {
            SceneStreaming.TurnOffWhenLeft(scene, died: true);
        }
    }

    private bool AnotherAreaHoldsPlayer()
    {
        if (scene is null)
        {
            return false;
        }

        var areas = scene.areas;
        for (var i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            if (area != this && area.IsAlive && area.HoldsPlayer)
            {
                return true;
            }
        }

        return false;
    }

    /// <inheritdoc />
    public override void OnTravelerEnter(Traveler traveler) => SceneStreaming.AdoptTraveler(scene, traveler);

    /// <summary>Turns the scene on and makes its neighbours ready.</summary>
    public System.Collections.Generic.IEnumerator<Wait> OnFirstPlayerEnterRoutine() =>
        SceneStreaming.FirstPlayerEnter(this, scene, scene is { IsAlive: true } && scene.skipUnloadUnusedAssets);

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
