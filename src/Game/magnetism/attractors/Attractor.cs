using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// The charge of a magnetic body: who may change it, the shape and strength of its field, the body it pushes and the
/// listeners told of every change. Its pair forces and hand contacts are further parts of this class.
/// </summary>
public partial class Attractor : SceneBehaviour
{
    /// <summary>The current charge; written only by <see cref="SetCharge"/> and <see cref="ChargeReset"/>.</summary>
    public Charge charge;

    /// <summary>Whether hand contacts may change the charge; written only by <see cref="SetChargeable"/>.</summary>
    public bool chargeable;

    /// <summary>The field shape.</summary>
    public FieldShape fieldShape;

    /// <summary>Field strength, multiplied into every pair force and field push.</summary>
    public float strength;

    /// <summary>How strongly this body lights the glow of a partner.</summary>
    public float visualAffectiveness;

    /// <summary>When true, the scene hooks never disable the attractor.</summary>
    public bool ignoreSceneState;

    /// <summary>The proximity volume whose neighbour register this attractor uses.</summary>
    public AttractorProximity? proximity;

    /// <summary>Backing store of <see cref="size"/>.</summary>
    [NotSerialized]
    public Vector2 _size;

    /// <summary>Backing store of <see cref="verts"/>.</summary>
    [NotSerialized]
    public Vector2[] _verts = MathOfPlanes.StandardSquare;

    /// <summary>The object's own box collider, looked up only when a body was found.</summary>
    [NotSerialized]
    public BoxShape? box;

    /// <summary>The body this attractor pushes: its own, else the nearest one up the parent chain.</summary>
    [NotSerialized]
    public PhysicsBody? localBody;

    /// <summary>A body was found.</summary>
    [NotSerialized]
    public bool useLocalBody;

    /// <summary>The body belongs to a parent object.</summary>
    [NotSerialized]
    public bool isCompound;

    /// <summary>The object's own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The register shared with <see cref="proximity"/>.</summary>
    [NotSerialized]
    public AttractorNeighbourRegister? neighbours;

    /// <summary>The buffer that collects glow strength, or none.</summary>
    [NotSerialized]
    public MagneticBuffer? magneticBuffer;

    /// <summary>The attached glow, or none.</summary>
    public IChargeGlow? glow;

    /// <summary>Registered listeners in registration order, without duplicates.</summary>
    [NotSerialized]
    public List<IAttractorListener> listeners = [];

    /// <summary>The charge the attractor had when it woke.</summary>
    [NotSerialized]
    public Charge standardCharge;

    /// <summary>Scratch corners of a hand in the attractor's local space.</summary>
    [NotSerialized]
    public Vector2[] o_vertices = new Vector2[4];

    /// <summary>Game time of the last hand contact.</summary>
    [NotSerialized]
    public float lastImpactTime;

    /// <summary>The collider of that contact.</summary>
    [NotSerialized]
    public Collider? lastImpactCollider;

    /// <summary>Partners with a cached force limit.</summary>
    [NotSerialized]
    public List<Attractor> cachedMaxStrengthObjects = [];

    /// <summary>The cached limits, parallel to <see cref="cachedMaxStrengthObjects"/>.</summary>
    [NotSerialized]
    public List<MaxStrengthCache> cachedMaxStrengthValues = [];

    /// <summary>Force impulse summed during the current physics step.</summary>
    [NotSerialized]
    public Vector2 centeredForcesSum;

    /// <summary>Torque summed during the current physics step.</summary>
    [NotSerialized]
    public Vector3 centeredTorquesSum;

    private RoutineHandle centeredForcesRoutine;

    /// <summary>The body's width and height, both non-negative.</summary>
    public Vector2 size => _size;

    /// <summary>The body's corners in its own local space: lower left, upper left, upper right, lower right.</summary>
    public Vector2[] verts => _verts;

    /// <summary>True when no body was found or the body does not move by forces.</summary>
    public bool isKinematic => localBody is not { IsAlive: true } body || body.Kind != BodyKind.Dynamic;

    /// <summary>Stores the new charge, then tells every listener; nothing when it equals the current charge.</summary>
    public void SetCharge(Charge newCharge)
    {
        if (newCharge == charge)
        {
            return;
        }

        var oldCharge = charge;
        charge = newCharge;
        ShowChargeFrame(newCharge);
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i].OnChargeChange(oldCharge, newCharge);
        }
    }

    /// <summary>Stores the charge without comparing and tells every listener.</summary>
    public void ChargeReset(Charge newCharge)
    {
        charge = newCharge;
        ShowChargeFrame(newCharge);
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i].OnChargeReset(newCharge);
        }
    }

    /// <summary>Stores the flag and tells every listener; nothing when it equals the current flag.</summary>
    public void SetChargeable(bool value)
    {
        if (value == chargeable)
        {
            return;
        }

        chargeable = value;
        for (var i = 0; i < listeners.Count; i++)
        {
            listeners[i].OnChargeableChange(value);
        }
    }

    /// <summary>Appends the listener unless it is already registered.</summary>
    public void AddListener(IAttractorListener listener)
    {
        if (listener is null || listeners.Contains(listener))
        {
            return;
        }

        listeners.Add(listener);
    }

    /// <summary>Attaches the glow: tells it the current charge, makes sure a buffer exists on this object and registers it as a listener.</summary>
    public void SetGlow(IChargeGlow newGlow)
    {
        if (newGlow is null)
        {
            return;
        }

        glow = newGlow;
        newGlow.OnChargeReset(charge);
        magneticBuffer = Entity.Get<MagneticBuffer>() ?? Entity.Add<MagneticBuffer>();
        AddListener(newGlow);
    }

    /// <summary>True when a glow is attached.</summary>
    public bool HasGlow() => LiveGlow is not null;

    // A glow destroyed since it was attached counts as none.
    private IChargeGlow? LiveGlow => glow is Component { IsAlive: false } ? null : glow;

    /// <summary>Rebuilds the listener list without destroyed or empty entries; true when it became shorter.</summary>
    public bool CleanListeners()
    {
        var before = listeners.Count;
        listeners.RemoveAll(static l => l is null || (l is Component c && !c.IsAlive));
        return listeners.Count < before;
    }

    /// <summary>Recomputes <see cref="verts"/> and <see cref="size"/> from the box collider, or the unit square without one.</summary>
    public void UpdateVertsAndSize()
    {
        var scale = Entity.LocalScale;
        if (box is { IsAlive: true } b)
        {
            // Refilled in place when the array is its own: the player's kinematic moves resize its box every step.
            if (_verts.Length != 4 || ReferenceEquals(_verts, MathOfPlanes.StandardSquare))
            {
                _verts = new Vector2[4];
            }

            var half = b.size * 0.5f;
            _verts[0] = new Vector2(b.center.X - half.X, b.center.Y - half.Y);
            _verts[1] = new Vector2(b.center.X - half.X, b.center.Y + half.Y);
            _verts[2] = new Vector2(b.center.X + half.X, b.center.Y + half.Y);
            _verts[3] = new Vector2(b.center.X + half.X, b.center.Y - half.Y);
            _size = new Vector2(MathF.Abs(scale.X * b.size.X), MathF.Abs(scale.Y * b.size.Y));
        }
        else
        {
            _verts = MathOfPlanes.StandardSquare;
            _size = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    public override void OnSceneInit()
    {
        if (!ignoreSceneState)
        {
            Enabled = false;
        }
    }

    public override void OnSceneEnter() => base.OnSceneEnter();

    public override void OnSceneExit()
    {
        ChargeReset(standardCharge);
        if (!ignoreSceneState)
        {
            Enabled = false;
        }
    }

    protected override void OnWake()
    {
        localTransform = Entity;
        localBody = Entity.GetInParents<PhysicsBody>();
        useLocalBody = localBody is not null;
        isCompound = useLocalBody && !ReferenceEquals(localBody!.Entity, Entity);
        standardCharge = charge;
        AttachGlow();
        magneticBuffer ??= Entity.Get<MagneticBuffer>();
        if (useLocalBody)
        {
            box = Entity.Get<BoxShape>();
        }

        UpdateVertsAndSize();
        if (proximity is null)
        {
            World.Log.Info("'" + Entity.Name + "' is not connected to an AttractorProximity", Entity);
            return;
        }

        proximity.AddParent(this);
        neighbours = proximity.neighbours;
    }

    protected override void OnEnable()
    {
        // Repeated enabling must not stack routines: one after-step application per attractor.
        if (useLocalBody && centeredForcesRoutine.IsFinished)
        {
            centeredForcesRoutine = StartRoutine(ApplyCenteredForces(), nameof(ApplyCenteredForces));
        }
    }

    private void AttachGlow()
    {
        if (LiveGlow is { } attached && listeners.Contains(attached))
        {
            return;
        }

        var found = LiveGlow ?? Entity.GetInChildren<IChargeGlow>();
        if (found is not null)
        {
            SetGlow(found);
        }
    }

    /// <summary>A partner's cached force limit and the two sizes it was computed for.</summary>
    public sealed class MaxStrengthCache
    {
        /// <summary>The force limit.</summary>
        public float strength;

        /// <summary>This body's size when the limit was computed.</summary>
        public Vector2 self_size;

        /// <summary>The partner's size when the limit was computed.</summary>
        public Vector2 other_size;
    }
}
