using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// The bars that shut the room in which the player picks up the blink. Only the first trap of the loaded scenes
/// registers; a second one removes itself, so <see cref="ActiveTrap"/> always reaches the first.
/// </summary>
public class BarTrap : Behavior
{
    /// <summary>The box that blocks the way out once the trap shuts.</summary>
    public BoxShape? Rox;

    /// <summary>The object's state machine.</summary>
    [NotSerialized]
    public StateMachineRunner? animator;

    /// <summary>The object's sprite.</summary>
    [NotSerialized]
    public SpriteDrawable? spriteRenderer;

    /// <summary>The object's source.</summary>
    [NotSerialized]
    public SoundSource? audioSource;

    /// <summary>The registered trap, or nothing.</summary>
    public static BarTrap? Instance => SingleInstance<BarTrap>.Instance;

    /// <summary>Shuts the trap: the blocking box turns solid, the bars fall, show and sound.</summary>
    public void ActiveTrap()
    {
        if (Rox.Exists())
        {
            Rox!.Enabled = true;
        }

        if (animator.Exists())
        {
            animator!.SetTrigger("active_trap");
        }

        if (spriteRenderer.Exists())
        {
            spriteRenderer!.Enabled = true;
        }

        if (audioSource.Exists() && audioSource!.Enabled)
        {
            audioSource.Play();
        }
    }

    protected override void OnWake()
    {
        if (!SingleInstance<BarTrap>.Claim(this))
        {
            Entity.Destroy();
        }
    }

    protected override void OnStart()
    {
        animator = Entity.Get<StateMachineRunner>();
        spriteRenderer = Entity.Get<SpriteDrawable>();
        audioSource = Entity.Get<SoundSource>();
    }
}
