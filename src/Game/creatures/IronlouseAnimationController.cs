using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.Creatures;

/// <summary>
/// The louse's animation chooser: every clip has a positive, a negative and a neutral version, and a change of charge
/// carries the running clip over to the new version at the same time point.
/// </summary>
public class IronlouseAnimationController : MonsterAnimationController, IAttractorListener
{
    /// <summary>The louse's charge.</summary>
    [NotSerialized]
    public Attractor? attractor;

    /// <summary>The clip last asked for.</summary>
    [NotSerialized]
    public MonsterAnimation? currentAnimation;

    /// <summary>The clip name of the animation for the current charge.</summary>
    public string SuffixedAnimationName(MonsterAnimation animation) =>
        (attractor.Exists() ? attractor!.charge : Charge.Neutral) switch
        {
            Charge.Negative => animation.negativeName,
            Charge.Positive => animation.positiveName,
            _ => animation.neutralName,
        };

    /// <inheritdoc/>
    public override void Play(MonsterAnimation animation)
    {
        currentAnimation = animation;
        PlayClip(SuffixedAnimationName(animation), 0);
    }

    /// <inheritdoc/>
    public override void ForceWalk()
    {
        currentAnimation = MonsterAnimations.walk;
        ShowFirstFrame(SuffixedAnimationName(MonsterAnimations.walk));
    }

    /// <summary>Plays the current animation's version for the charge from the running clip's time.</summary>
    public void UpdateCurrentAnimation()
    {
        if (currentAnimation is not null && spriteAnimation.Exists() && spriteAnimation!.State is { IsPlaying: true } playing)
        {
            PlayClip(SuffixedAnimationName(currentAnimation), playing.Time);
        }
    }

    /// <inheritdoc/>
    public virtual void OnChargeChange(Charge oldCharge, Charge newCharge) => UpdateCurrentAnimation();

    /// <inheritdoc/>
    public virtual void OnChargeReset(Charge charge) => UpdateCurrentAnimation();

    /// <inheritdoc/>
    public virtual void OnChargeableChange(bool chargeable)
    {
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        attractor = Entity.Get<Attractor>();
        attractor?.AddListener(this);
    }
}
