using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.Magnetism;

/// <summary>
/// A rubble piece that fades out some seconds after it wakes (never on its own when the wait is 0) and goes once it
/// can no longer be seen. The fade lowers the alpha of the main colour of each drawable's own material: first the
/// attached parts, then the piece itself.
/// </summary>
public class Debris : Behavior
{
    /// <summary>Alpha at or below which the piece goes.</summary>
    public const float GoneAlpha = 0.01f;

    /// <summary>Objects faded with the piece.</summary>
    public Entity[] partsOfThisDebris = [];

    /// <summary>Whole seconds before the fade starts; 0 means only <see cref="FadeOutNow"/> starts it.</summary>
    public int timeToWaitBeforeFading = 7;

    /// <summary>The fade runs.</summary>
    [NotSerialized]
    public bool fadeOut;

    /// <summary>Alpha lost per second.</summary>
    [NotSerialized]
    public float fadeSpeed = 0.5f;

    private Drawable? ownDrawable;
    private readonly List<Drawable> partDrawables = [];

    // A pooled piece goes back to its spawner instead of being destroyed: its first alphas are put back for the next
    // outing, which begins its wait again.
    private float ownAlpha = 1f;
    private readonly List<float> partAlphas = [];
    private bool returned;
    private long fadeDue = long.MaxValue;

    /// <summary>Starts the fade at once.</summary>
    public void FadeOutNow() => fadeOut = true;

    protected override void OnWake()
    {
        fadeOut = false;
        fadeSpeed = 0.5f;
        ownDrawable = Entity.Get<Drawable>();
        ownAlpha = ownDrawable.Exists() ? ownDrawable!.Material.Color.A : 1f;
        for (var i = 0; i < partsOfThisDebris.Length; i++)
        {
            if (partsOfThisDebris[i].Exists() && partsOfThisDebris[i].Get<Drawable>() is { } drawable)
            {
                partDrawables.Add(drawable);
                partAlphas.Add(drawable.Material.Color.A);
            }
        }

        BeginWait();
    }

    protected override void OnEnable()
    {
        if (returned)
        {
            returned = false;
            BeginWait();
        }
    }

    // The wait before the fade is kept as a due time rather than a routine, so that a pooled piece's next outing
    // starts none. Deactivation ends it, as it would a routine.
    private void BeginWait()
    {
        fadeDue = timeToWaitBeforeFading == 0 ? long.MaxValue : World.Clock.GameTimeNanoseconds + (timeToWaitBeforeFading * 1_000_000_000L);
    }

    // As a wait would: it ends in the first frame that reaches it, after the frame steps, so the fade begins with the
    // next frame's step.
    protected override void OnLateStep()
    {
        if (World.Clock.GameTimeNanoseconds >= fadeDue)
        {
            fadeDue = long.MaxValue;
            fadeOut = true;
        }
    }

    protected override void OnDisable()
    {
        if (!Entity.ActiveInHierarchy)
        {
            fadeDue = long.MaxValue;
        }
    }

    protected override void OnStep()
    {
        if (!fadeOut)
        {
            return;
        }

        var step = fadeSpeed * (float)World.Clock.DeltaTime;
        for (var i = 0; i < partDrawables.Count; i++)
        {
            if (partDrawables[i].Exists())
            {
                Lower(partDrawables[i], step);
            }
        }

        // A piece without a drawable of its own has nothing left to show once the fade begins.
        var alpha = ownDrawable.Exists() ? Lower(ownDrawable!, step) : 0;
        if (alpha > GoneAlpha)
        {
            return;
        }

        if (Entity.Get<PooledObject>() is { } pooled && pooled.spawner.Exists())
        {
            fadeOut = false;
            returned = true;
            Restore(ownDrawable, ownAlpha);
            for (var i = 0; i < partDrawables.Count; i++)
            {
                Restore(partDrawables[i], partAlphas[i]);
            }

            pooled.ReturnInsteadOfDestroy();
            return;
        }

        Entity.Destroy();
    }

    private static void Restore(Drawable? drawable, float alpha)
    {
        if (drawable.Exists())
        {
            var material = drawable!.Material;
            material.Color = material.Color with { A = alpha };
        }
    }

    private static float Lower(Drawable drawable, float step)
    {
        var material = drawable.Material;
        var color = material.Color;
        var alpha = color.A - step;
        material.Color = color with { A = alpha };
        return alpha;
    }
}

/// <summary>Deactivates its object when it wakes if its barrier is open in the saved game.</summary>
public class DeactivateIfBarrierOpen : Behavior
{
    /// <summary>The barrier whose opening removes the object.</summary>
    public Barrier barrier;

    private System.Action<SavedGameState>? applySaved;

    protected override void OnWake() => SavedGame.Load(applySaved ??= ApplySaved);

    private void ApplySaved(SavedGameState state)
    {
        if ((state.openBarriers & barrier) != 0 && IsAlive)
        {
            Entity.SetActive(false);
        }
    }
}
