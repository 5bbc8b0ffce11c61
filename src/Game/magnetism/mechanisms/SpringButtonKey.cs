using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// The key of a spring button: a body on its button's object that the button's pressed clip follows, and that locks
/// kinematic at its trigger position when a locking button fires.
/// </summary>
public class SpringButtonKey : Behavior
{
    /// <summary>Local position of the key at rest (top).</summary>
    public Vector3 reloadPosition;

    /// <summary>Local position of the key at the trigger point (bottom).</summary>
    public Vector3 trigPosition;

    /// <summary>Own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The button of the key's parent object.</summary>
    [NotSerialized]
    public SpringButton? parent;

    /// <summary>The contact-aware body touching the key now, if any.</summary>
    [NotSerialized]
    public IContactTracker? visitingContactAwareBody;

    private PhysicsBody? body;

    /// <summary>Moves the key to <see cref="trigPosition"/> and holds it there kinematic.</summary>
    public void Lock()
    {
        (localTransform ?? Entity).LocalPosition = trigPosition;
        if (body.Exists() && body!.Kind != BodyKind.Kinematic)
        {
            SetJoints(false);
            body.Kind = BodyKind.Kinematic;
            StartRoutine(ContactRelease());
        }
    }

    /// <summary>Moves the key back to <see cref="reloadPosition"/> and lets it move freely.</summary>
    public void Reset()
    {
        (localTransform ?? Entity).LocalPosition = reloadPosition;
        if (body.Exists())
        {
            body!.Kind = BodyKind.Dynamic;
            SetJoints(true);
        }
    }

    /// <summary>Lets the key move freely from where it stands.</summary>
    public void Release()
    {
        if (body.Exists())
        {
            body!.Kind = BodyKind.Dynamic;
            SetJoints(true);
        }
    }

    protected override void OnWake()
    {
        localTransform = Entity;
        body = Entity.Get<PhysicsBody>();
        parent = Entity.Parent?.Get<SpringButton>();
        if (parent is not null)
        {
            parent.key = this;
        }
        else
        {
            World.Log.Warning("SpringButtonKey '" + Entity.Path + "' has no SpringButton on its parent object", Entity);
        }
    }

    protected override void OnFixedStep()
    {
        if (!parent.Exists())
        {
            return;
        }

        var span = trigPosition.Y - reloadPosition.Y;
        var t = span == 0f ? 0f : (localTransform!.LocalPosition.Y - reloadPosition.Y) / span;
        parent!.SetAnimationProgress(t);
    }

    protected override void OnContactBegin(ContactReport report)
    {
        if (Visitor(report) is { } visitor)
        {
            visitingContactAwareBody = visitor;
        }
    }

    protected override void OnContactEnd(ContactReport report)
    {
        if (Visitor(report) is { } visitor && ReferenceEquals(visitor, visitingContactAwareBody))
        {
            visitingContactAwareBody = null;
        }
    }

    private static IContactTracker? Visitor(ContactReport report) =>
        report.OtherEntity.Get<IContactTracker>() ?? report.OtherBodyEntity?.Get<IContactTracker>();

    // A held key is joined to nothing dynamic, which the solver cannot take: its joints rest until it moves again.
    private void SetJoints(bool enabled)
    {
        var components = Entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Joint joint)
            {
                joint.Enabled = enabled;
            }
        }
    }

    // Once the key is held kinematic, the body standing on it stops counting it as a contact.
    private IEnumerator<Wait> ContactRelease()
    {
        yield return Wait.EndOfPhysicsStep;
        if (body.Exists() && body!.Kind == BodyKind.Kinematic && visitingContactAwareBody is { IsAlive: true })
        {
            visitingContactAwareBody!.OnCollisionDisable(Entity);
            visitingContactAwareBody = null;
        }
    }
}
