using Brassholm.Engine;

namespace Brassholm.Creatures;

/// <summary>Plays a walker's clips by table entry on the sprite animation of its object.</summary>
public class MonsterAnimationController : Behavior
{
    /// <summary>The sprite animation player of the object.</summary>
    [NotSerialized]
    public SpritePlayer? spriteAnimation;

    /// <summary>The sprite renderer of the object.</summary>
    [NotSerialized]
    public SpriteDrawable? spriteRenderer;

    /// <summary>Plays the clip of that name.</summary>
    public virtual void Play(MonsterAnimation animation) => PlayClip(animation.name, 0);

    /// <summary>Shows the first frame of "walk" at once.</summary>
    public virtual void ForceWalk() => ShowFirstFrame(MonsterAnimations.walk.name);

    /// <summary>The clip's length in seconds; 0 without a player or clip.</summary>
    public double Length(MonsterAnimation animation) => LengthOf(animation.name);

    /// <summary>The creation hook: finds the player and renderer of the object.</summary>
    protected virtual void Awake()
    {
        spriteAnimation = Entity.Get<SpritePlayer>();
        spriteRenderer = Entity.Get<SpriteDrawable>();
    }

    protected override void OnWake() => Awake();

    protected override void OnEnable()
    {
        if (spriteAnimation.Exists())
        {
            spriteAnimation!.Enabled = true;
        }
    }

    /// <summary>Plays a clip by name from a time; a clip the art lacks is logged by the player and skipped.</summary>
    protected void PlayClip(string clip, double time)
    {
        if (spriteAnimation.Exists())
        {
            spriteAnimation!.Play(clip, time);
        }
    }

    /// <summary>Shows the first frame of a clip without playing it.</summary>
    protected void ShowFirstFrame(string clip)
    {
        if (spriteAnimation.Exists())
        {
            spriteAnimation!.ShowFrame(clip, 0);
        }
    }

    /// <summary>The length of a clip by name; 0 without a player or clip.</summary>
    protected double LengthOf(string clip) => spriteAnimation.Exists() && spriteAnimation!.Has(clip) ? spriteAnimation.LengthOf(clip) : 0;
}
