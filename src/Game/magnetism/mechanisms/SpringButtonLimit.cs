using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>What a spring button's limit tells the button when the key strikes it.</summary>
public enum SpringButtonLimitMode
{
    /// <summary>The rest limit: the button re-arms.</summary>
    Recharge = 0,

    /// <summary>The trigger limit: the button fires.</summary>
    Trig = 1,
}

/// <summary>A collider against which a spring button's key stops, at its top or its bottom.</summary>
public class SpringButtonLimit : Behavior
{
    /// <summary>Which limit this is.</summary>
    public SpringButtonLimitMode mode;

    /// <summary>The button of the limit's parent object.</summary>
    [NotSerialized]
    public SpringButton? parent;

    protected override void OnWake() => parent = Entity.Parent?.Get<SpringButton>();

    protected override void OnContactBegin(ContactReport report)
    {
        if (!parent.Exists() || (report.OtherEntity.Get<SpringButtonKey>() is null && report.OtherBodyEntity?.Get<SpringButtonKey>() is null))
        {
            return;
        }

        if (mode == SpringButtonLimitMode.Trig)
        {
            parent!.Trig();
        }
        else
        {
            parent!.Reload();
        }
    }
}
