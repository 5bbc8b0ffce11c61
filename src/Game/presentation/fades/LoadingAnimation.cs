using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>
/// The loading spinner's look: its alpha and its turn follow curves over real time, so it keeps spinning while the
/// game is paused. Stopping runs the alpha back along its curve and then removes the spinner it belongs to.
/// </summary>
public partial class LoadingAnimation : Behavior
{
    /// <summary>Alpha over seconds.</summary>
    public HermiteCurve? animationCurve;

    /// <summary>Degrees about the depth axis over seconds.</summary>
    public HermiteCurve? rotationAnimationCurve;

    /// <summary>Real time the curves started from.</summary>
    [NotSerialized]
    public float startTime;

    /// <summary>The renderer whose colour's alpha follows the curve.</summary>
    [NotSerialized]
    public Drawable? material;

    /// <summary>The alpha runs back along its curve.</summary>
    [NotSerialized]
    public bool backwards;

    /// <summary>The spinner's transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>True once told to stop.</summary>
    [NotSerialized]
    public bool stopped;

    private float Now => (float)World.Clock.RealTime;

    // On enable rather than at start, and again whenever the spinner is shown anew: an object shown during a frame is
    // drawn in that frame, so the curves' first values must be on it by then, and a second showing fades in afresh.
    protected override void OnEnable()
    {
        material = Entity.Get<Drawable>();
        localTransform = Entity;
        if (!stopped)
        {
            startTime = Now;
            Animate(startTime);
        }
    }

    protected override void OnStep() => Animate(Now);

    private void Animate(float now)
    {
        var t = backwards ? (float)(animationCurve?.Length ?? 0) + startTime - now : now - startTime;
        if (animationCurve is not null)
        {
            SetAlpha(animationCurve.Evaluate(t));
        }

        if (!backwards && rotationAnimationCurve is not null)
        {
            Entity.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationAnimationCurve.Evaluate(t) * (MathF.PI / 180));
        }
    }

    /// <summary>Fades the spinner out along its curve and removes it once the curve's length has passed in game time.</summary>
    public virtual void Stop()
    {
        if (stopped)
        {
            return;
        }

        stopped = true;
        startTime = Now;
        backwards = true;
        var spinner = Entity;
        while (spinner.Parent is { } parent && parent.Get<CameraController>() is null)
        {
            spinner = parent;
        }

        if (!Entity.ActiveInHierarchy)
        {
            spinner.Destroy();
            return;
        }

        StartRoutine(RemoveAfterFade(spinner));
    }

    private IEnumerator<Wait> RemoveAfterFade(Entity spinner)
    {
        yield return Wait.Seconds(animationCurve?.Length ?? 0);
        spinner.Destroy();
    }

    private void SetAlpha(float alpha)
    {
        switch (material)
        {
            case SpriteDrawable sprite:
                sprite.Color = sprite.Color with { A = alpha };
                break;
            case TextDrawable text:
                text.Color = text.Color with { A = alpha };
                break;
            case { } drawable:
                drawable.Material.Color = drawable.Material.Color with { A = alpha };
                break;
        }
    }
}
