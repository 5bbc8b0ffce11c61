using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Players;
using Brassholm.SoundSets;

namespace Brassholm.Creatures;

/// <summary>
/// The iron louse: a magnetic walker whose look follows its charge. Only the two lice nearest to the player make
/// their movement sounds; the ranking is collected anew in every physics step and read in the next.
/// </summary>
public partial class Ironlouse : Monster, ISuperJumpSurface
{
    /// <summary>Lice that make their movement sounds.</summary>
    public const int AudibleLice = 2;

    /// <summary>The louse was one of the two nearest to the player in the previous ranking.</summary>
    [NotSerialized]
    public bool closeInPreviousGeneration;

    /// <summary>The louse's sounds.</summary>
    [NotSerialized]
    public IronlouseSounds? localSoundConfig;

    /// <summary>Its sound sources.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    private long creationOrder;
    private ResourceSoundGroup? footstepsGroup;
    private ResourceSoundGroup? impactGroundGroup;
    private ResourceSoundGroup? foldGroup;
    private ResourceSoundGroup? unfoldGroup;
    private ResourceSoundGroup? turnGroup;

    /// <summary>Game time of the physics step whose ranking is being collected.</summary>
    public static float currentGeneration
    {
        get => Statics.currentGeneration;
        set => Statics.currentGeneration = value;
    }

    /// <summary>The lice of the current step, nearest to the player first; equal distances in creation order.</summary>
    public static IReadOnlyList<RankedLouse> closestLice => Statics.closestLice;

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <inheritdoc/>
    public override void stepSound() => PlayIfClose(footstepsGroup, SoundPriority.NearbyObject(Entity.Position));

    /// <inheritdoc/>
    public override void OnAirborne() => PlayIfClose(foldGroup, SoundPriority.NearbyObject(Entity.Position));

    /// <inheritdoc/>
    public override void OnUnfolding() => PlayIfClose(unfoldGroup, SoundPriority.NearbyObject(Entity.Position));

    /// <inheritdoc/>
    public override void OnTurning() => PlayIfClose(turnGroup, SoundPriority.NearbyObject(Entity.Position));

    /// <summary>Ranks the louse for this step (a new step first hands out the previous ranking's flags), then walks.</summary>
    public void RankAndWalk()
    {
        var statics = Statics;
        var now = (float)World.Clock.GameTime;
        var ranking = statics.closestLice;
        if (now > statics.currentGeneration)
        {
            statics.currentGeneration = now;
            for (var i = 0; i < ranking.Count; i++)
            {
                if (ranking[i].louse.Exists())
                {
                    ranking[i].louse.closeInPreviousGeneration = i < AudibleLice;
                }
            }

            ranking.Clear();
        }

        if (Player.player is { } player)
        {
            var entry = new RankedLouse(Vector3DistanceSquared(player), creationOrder, this);
            var at = ranking.Count;
            while (at > 0 && entry.Before(ranking[at - 1]))
            {
                at--;
            }

            ranking.Insert(at, entry);
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        creationOrder = ++Statics.created;
        localSoundConfig = Audio.SoundConfig.config?.ironlouse;
        audioSources = AudioSourcePool.On(Entity);
        footstepsGroup = CreatureSounds.Group<ResourceSoundGroup>(localSoundConfig, "footsteps");
        impactGroundGroup = CreatureSounds.Group<ResourceSoundGroup>(localSoundConfig, "impactGround");
        foldGroup = CreatureSounds.Group<ResourceSoundGroup>(localSoundConfig, "fold");
        unfoldGroup = CreatureSounds.Group<ResourceSoundGroup>(localSoundConfig, "unfold");
        turnGroup = CreatureSounds.Group<ResourceSoundGroup>(localSoundConfig, "turn");
        if (Entity.Get<ChargeSoundEmitter>() is { } emitter)
        {
            var group = emitter.AddChargeSoundTripple(
                CreatureSounds.Group<SoundGroupPolarized>(localSoundConfig, "receiveCharge"),
                CreatureSounds.Group<SoundGroupPolarized>(localSoundConfig, "maintainCharge"),
                CreatureSounds.Group<SoundGroupPolarized>(localSoundConfig, "looseCharge"));
            emitter.ActivateGroup(group);
        }
    }

    protected override void OnFixedStep()
    {
        RankAndWalk();
        base.OnFixedStep();
    }

    protected override void OnContactBegin(ContactReport report) => PlayIfClose(impactGroundGroup, SoundPriority.Impact(Entity.Position));

    protected override void OnDestroy() => localSoundConfig?.Release();

    private float Vector3DistanceSquared(Player player) => System.Numerics.Vector3.DistanceSquared(Entity.Position, player.Entity.Position);

    private void PlayIfClose(ResourceSoundGroup? group, int priority)
    {
        if (closeInPreviousGeneration)
        {
            CreatureSounds.PlayAny(audioSources, group, priority, sceneSounds);
        }
    }

    private sealed class WorldStatics
    {
        public readonly List<RankedLouse> closestLice = new(16);
        public float currentGeneration = -1;
        public long created;
    }
}

/// <summary>A louse's place in the ranking: squared distance to the player, then creation order.</summary>
public readonly record struct RankedLouse(float squaredDistance, long order, Ironlouse louse)
{
    /// <summary>Whether this entry ranks ahead of <paramref name="other"/>.</summary>
    public bool Before(RankedLouse other) =>
        squaredDistance < other.squaredDistance || (squaredDistance == other.squaredDistance && order < other.order);
}
