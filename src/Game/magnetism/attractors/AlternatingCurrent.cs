using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>
/// A bridge that builds up as activation bars light one by one: each collider entering the trigger lights the next
/// of three bars, and the fourth entry builds the bridge and lights the last bar. The count never goes back.
/// </summary>
public class AlternatingCurrent : Behavior
{
    /// <summary>Entries counted, up to 5.</summary>
    public float counter;

    /// <summary>The object whose clip player holds the clip "bridge".</summary>
    public Entity? AnimationContainer;

    /// <summary>Not read.</summary>
    public Entity? CollisionTarget;

    /// <summary>The bar lit at the first entry.</summary>
    public Entity? ActivationBar1;

    /// <summary>The bar lit at the second entry.</summary>
    public Entity? ActivationBar2;

    /// <summary>The bar lit at the third entry.</summary>
    public Entity? ActivationBar3;

    /// <summary>The bar lit with the bridge.</summary>
    public Entity? ActivationBar4;

    private PropertyClipPlayer? bridge;

    protected override void OnWake()
    {
        bridge = AnimationContainer.Exists() ? AnimationContainer!.Get<PropertyClipPlayer>() : null;
        if (bridge is null || !bridge.Has("bridge"))
        {
            World.Log.Warning("AlternatingCurrent '" + Entity.Path + "' needs an AnimationContainer with the clip \"bridge\"", Entity);
            bridge = null;
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (counter <= 4f)
        {
            counter++;
        }
    }

    protected override void OnStep()
    {
        if (counter == 1f)
        {
            Show(ActivationBar1);
        }
        else if (counter == 2f)
        {
            Show(ActivationBar2);
        }
        else if (counter == 3f)
        {
            Show(ActivationBar3);
        }
        else if (counter == 4f)
        {
            // Repeated every frame until a fifth entry; the clamp-forever clip keeps playing rather than restarting.
            if (bridge.Exists())
            {
                bridge!.Play("bridge");
            }

            Show(ActivationBar4);
        }
    }

    private static void Show(Entity? bar)
    {
        if (bar.Exists() && bar!.Get<Drawable>() is { } drawable)
        {
            drawable.Enabled = true;
        }
    }
}
