using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>An object that gives its own drawing depth.</summary>
[SuppressMessage("Naming", "CA1715:Identifiers should have correct prefix", Justification = "The name the level tools know it by.")]
public interface CustomDepth
{
    /// <summary>The object's drawing depth.</summary>
    float Depth();
}

/// <summary>Puts a box back on its base when the player touches the base's button, then re-arms the button.</summary>
public class BoxBase : Behavior, CustomDepth
{
    /// <summary>The box object it places.</summary>
    public Entity? target;

    /// <summary>Where the box goes, from the base's position.</summary>
    public Vector3 offset;

    /// <summary>Seconds before the button is usable again.</summary>
    public float waitSeconds = 2.5f;

    /// <summary>The base is placing a box.</summary>
    [NotSerialized]
    public bool resting;

    /// <summary>Always -0.501.</summary>
    public float Depth() => -0.501f;

    /// <summary>Puts the box back and re-arms the button after <see cref="waitSeconds"/>.</summary>
    public void activate(BoxBaseButton button) => StartRoutine(Place(button), nameof(Place));

    private IEnumerator<Wait> Place(BoxBaseButton button)
    {
        resting = true;
        if (target.Exists())
        {
            target!.Position = Entity.Position + offset;
        }

        yield return Wait.Seconds(waitSeconds);
        if (button.Exists())
        {
            button.reset();
        }

        resting = false;
    }
}

/// <summary>The button of a box base: the player touching it puts the box back.</summary>
public class BoxBaseButton : Behavior
{
    /// <summary>Name of the button's clip.</summary>
    public const string PushClip = "push";

    /// <summary>The base it works.</summary>
    public BoxBase? boxBase;

    /// <summary>The sprite animation on the button's object.</summary>
    [NotSerialized]
    public SpritePlayer? animations;

    /// <summary>The button is down and not usable.</summary>
    [NotSerialized]
    public bool resting;

    /// <summary>Shows the button released and makes it usable again.</summary>
    public void reset()
    {
        if (animations.Exists() && animations!.Has(PushClip))
        {
            animations.ShowFrame(PushClip, 0);
        }

        resting = false;
    }

    protected override void OnWake() => animations = Entity.Get<SpritePlayer>();

    protected override void OnTriggerEnter(TriggerReport report) => Touch(report.OtherEntity);

    /// <summary>A collider's object touched the button: the player pushes it unless it is down.</summary>
    internal void Touch(Entity other)
    {
        if (resting || other.Get<IPlayerPort>() is null)
        {
            return;
        }

        resting = true;
        if (animations.Exists() && animations!.Has(PushClip))
        {
            animations.Play(PushClip);
        }

        if (boxBase.Exists())
        {
            boxBase!.activate(this);
        }
    }
}
