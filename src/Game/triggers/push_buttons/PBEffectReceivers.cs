using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>A receiver that fades a <see cref="Fade"/> in or out.</summary>
public class PBFader : Behavior, IPBListener
{
    /// <summary>The fade driven.</summary>
    public Fade? Target;

    /// <summary>Fade in; otherwise out.</summary>
    public bool fadeInn = true;

    /// <inheritdoc/>
    public void OnPushButton()
    {
        if (!Target.Exists())
        {
            Receivers.WarnMissing(this, "fade");
        }
        else if (fadeInn)
        {
            Target!.FadeInn();
        }
        else
        {
            Target!.FadeOut();
        }
    }
}

/// <summary>A receiver that fades the follow camera's sepia tone in or out.</summary>
public class PBSepiaFader : Behavior, IPBListener
{
    /// <summary>Fade in; otherwise out.</summary>
    public bool fadeInn = true;

    /// <inheritdoc/>
    public void OnPushButton()
    {
        var rig = Port<ICameraRig>.Of(World);
        if (rig?.Camera is null)
        {
            Receivers.WarnMissing(this, "follow camera");
        }
        else if (!rig.FadeSepia(fadeInn))
        {
            Receivers.WarnMissing(this, "sepia fade on the camera");
        }
    }
}

/// <summary>A receiver that shakes the screen.</summary>
public class PBSpecialEffect : Behavior, IPBListener
{
    /// <summary>The shake played.</summary>
    public effectType effect;

    /// <summary>The shakes.</summary>
    public enum effectType
    {
        /// <summary>The ordinary quake.</summary>
        CameraShake = 0,

        /// <summary>The quake of a barrier opening.</summary>
        CameraBarrierShake = 1,
    }

    /// <inheritdoc/>
    public void OnPushButton()
    {
        var rig = Port<ICameraRig>.Of(World);
        if (effect == effectType.CameraBarrierShake)
        {
            rig?.StartShakeScreenBarrier();
        }
        else
        {
            rig?.StartShakeScreen();
        }
    }
}
