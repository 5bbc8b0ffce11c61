using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Triggers;

namespace Brassholm.Framework;

/// <summary>
/// The player area of one streamed scene: entering turns the scene on, leaving or dying turns it off. A scene's
/// several areas act as one, so going from one to another leaves the scene on.
/// </summary>
public class SceneArea : BasicPlayerArea
{
    // How long a hand-over from a sibling waits for this area to see the player enter.
    private const double HandOverSeconds = 0.5;

    // When a sibling area of the scene, left by the player for this one, handed the player over before this area saw it enter.
    private double handedOverAt = double.NegativeInfinity;

    private readonly System.Collections.Generic.List<SceneArea> siblings = [];

    /// <summary>The scene this area belongs to, found when the area wakes.</summary>
    [NotSerialized]
    public Scene? scene;

    protected override void OnWake()
    {
        base.OnWake();
        scene = SceneStreaming.FindScene(Entity);
    }

    /// <inheritdoc />
    public override void OnFirstPlayerEnter()
    {
        // The scene's areas act as one: a player coming from a sibling finds the scene on already.
        var handedOver = World.Clock.GameTime - handedOverAt <= HandOverSeconds;
        handedOverAt = double.NegativeInfinity;
        if (handedOver || Sibling(null) is not null)
        {
            return;
        }

        StartRoutine(OnFirstPlayerEnterRoutine());
    }

    /// <inheritdoc />
    public override void OnLastPlayerEscaped()
    {
        if (Sibling(Scene.PlayerPosition) is { } sibling)
        {
            if (!sibling.holdsPlayer)
            {
                sibling.handedOverAt = World.Clock.GameTime;
            }

            return;
        }

        SceneStreaming.TurnOffWhenLeft(scene, died: false);
    }

    /// <inheritdoc />
    public override void OnLastPlayerDead() => SceneStreaming.TurnOffWhenLeft(scene, died: true);

    /// <inheritdoc />
    public override void OnTravelerEnter(Traveler traveler) => SceneStreaming.AdoptTraveler(scene, traveler);

    /// <summary>Turns the scene on and makes its neighbours ready.</summary>
    public System.Collections.Generic.IEnumerator<Wait> OnFirstPlayerEnterRoutine() =>
        SceneStreaming.FirstPlayerEnter(this, scene, scene is { IsAlive: true } && scene.skipUnloadUnusedAssets);

    // Another area of the same scene holding a player, or whose box holds the point (a player it has not seen yet).
    private SceneArea? Sibling(System.Numerics.Vector3? at)
    {
        if (scene is not { IsAlive: true })
        {
            return null;
        }

        siblings.Clear();
        scene.Entity.GetAllInChildren(siblings);
        foreach (var other in siblings)
        {
            if (other == this || other.scene != scene)
            {
                continue;
            }

            if (other.holdsPlayer || (at is { } point && other.Holds(point)))
            {
                return other;
            }
        }

        return null;
    }

    private bool Holds(System.Numerics.Vector3 point)
    {
        if (Entity.Get<BoxShape>() is not { } box)
        {
            return false;
        }

        var local = Entity.InverseTransformPoint(point);
        var d = new System.Numerics.Vector2(local.X, local.Y) - box.center;
        return System.Math.Abs(d.X) <= box.size.X * 0.5f && System.Math.Abs(d.Y) <= box.size.Y * 0.5f;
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
