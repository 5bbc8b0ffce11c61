/*
 * Drives the physics API with a seeded stream of random actions to find input that the native side
 * cannot survive. Run builds a world, calls Act once per action and ends with ten more frames; Act
 * picks between making, changing, pushing, moving and destroying things, or letting frames pass.
 * The entities and bodies lists carry state from one action to the next, and the AnyEntity and
 * AnyBody helpers clear dead entries before they pick. All random choices come from one
 * RandomSource, so adding, removing or reordering a draw changes what an existing seed does from
 * there on.
 */
using System.Collections.Generic;
using System.IO;
using System.Numerics;

namespace Brassholm.Engine.Tests;

/// <summary>
/// Random sequences of physics calls through the public API, with extreme and non-finite values mixed in. A run
/// that returns has reached no native assertion; one that does not ends the process, which is why the tests run it in
/// a child process (see <see cref="ChildProcess"/>). The same seed gives the same sequence.
/// </summary>
internal sealed class PhysicsFuzz
{
    /// <summary>
    /// Mixes both zeros, values at the bottom of the float range, values near its top and
    /// non-finite ones. Squaring 3.4e38f overflows to infinity, so even a finite entry can turn
    /// non-finite inside a calculation.
    /// </summary>
    private static readonly float[] Extremes =
    [
        0, -0f, 1, -1, 0.5f, 1e-45f, -1e-45f, 1e-20f, 1e20f, -1e20f, 3.4e38f, -3.4e38f, float.NaN,
        float.PositiveInfinity, float.NegativeInfinity, 1e6f, -1e6f, 0.001f,
    ];

    private readonly RandomSource random;
    private readonly TextWriter? trace;
    private readonly World world;
    /// <summary>
    /// Destroyed objects stay in these two lists until the next pick from the list removes them.
    /// </summary>
    private readonly List<Entity> entities = [];
    private readonly List<PhysicsBody> bodies = [];
    /// <summary>
    /// Only ever counts up, so an entity name is not used twice in one run and a trace line points
    /// to one entity.
    /// </summary>
    private int made;

    private PhysicsFuzz(ulong seed, TextWriter? trace)
    {
        random = new RandomSource(seed);
        this.trace = trace;
        // Warnings are what the fuzz provokes; the child process only has to survive them.
        var test = new TestWorld(new WorldOptions { FrameLengthNanoseconds = 20_000_000, Capture = new LogCapture() });
        test.ExpectAnyProblem();
        world = test.World;
        if (trace is not null)
        {
            // Log lines go to the same writer as the actions, so a warning appears near the action
            // that led to it.
            world.Log.AddSink(new TraceSink(trace));
        }
    }

    /// <summary>Runs one seed: a few hundred random actions with frames between them.</summary>
    public static void Run(ulong seed, int actions, TextWriter? trace)
    {
        var fuzz = new PhysicsFuzz(seed, trace);
        try
        {
            for (var i = 0; i < actions; i++)
            {
                fuzz.Act();
            }

            // Actions at the end of the sequence may not have met a step yet; these frames give
            // them some.
            fuzz.Frames(10);
        }
        finally
        {
            // The world is torn down after an exception too.
            fuzz.world.Dispose();
        }
    }

    private void Note(string action)
    {
        if (trace is not null)
        {
            trace.WriteLine(action);
            // A native assertion ends the process and would take buffered text with it. Flushing
            // each line keeps the trace complete up to the last noted action.
            trace.Flush();
        }
    }

    private bool Chance(float p) => random.Value() < p;

    /// <summary>
    /// Callers use the result as an array index, so they rely on count itself being left out.
    /// </summary>
    private int Pick(int count) => random.Range(0, count);

    /// <summary>Mostly ordinary values, sometimes extreme or non-finite ones.</summary>
    private float Number(float ordinary = 5) => Chance(0.25f) ? Extremes[Pick(Extremes.Length)] : random.Range(-ordinary, ordinary);

    /// <summary>
    /// Despite the name, a quarter of the draws come from Extremes and can be zero, negative or
    /// NaN. Only the ordinary draws start at 0.01.
    /// </summary>
    private float Positive(float ordinary = 5) => Chance(0.25f) ? Extremes[Pick(Extremes.Length)] : random.Range(0.01f, ordinary);

    /// <summary>
    /// The two components are drawn apart, so one can be NaN while the other is ordinary. About 44%
    /// of vectors (1 - 0.75 * 0.75) hold at least one value from Extremes.
    /// </summary>
    private Vector2 Vector(float ordinary = 5) => new(Number(ordinary), Number(ordinary));

    /// <summary>
    /// Returns null when no live body is left, and the calling action then does nothing and leaves
    /// no note.
    /// </summary>
    private PhysicsBody? AnyBody()
    {
        bodies.RemoveAll(static b => !b.IsAlive);
        return bodies.Count == 0 ? null : bodies[Pick(bodies.Count)];
    }

    private Entity? AnyEntity()
    {
        entities.RemoveAll(static e => !e.IsAlive);
        return entities.Count == 0 ? null : entities[Pick(entities.Count)];
    }

    private void Frames(int count)
    {
        Note($"frames {count}");
        for (var i = 0; i < count; i++)
        {
            world.RunFrame();
        }
    }

    private void Act()
    {
        // Of 16 equal draws, three make a body, two make a joint, seven go to the single cases and
        // the last four run one to four frames. So about three changes pile up between runs of
        // frames, and a step often meets several at once.
        switch (Pick(16))
        {
            case 0 or 1 or 2:
                MakeBody();
                break;
            case 3 or 4:
                MakeJoint();
                break;
            case 5:
                ChangeBody();
                break;
            case 6:
                Push();
                break;
            case 7:
                Move();
                break;
            case 8:
                Configure();
                break;
            case 9:
                ChangeJoint();
                break;
            case 10:
                ChangeShape();
                break;
            case 11:
                Toggle();
                break;
            default:
                Frames(1 + Pick(4));
                break;
        }
    }

    private void MakeBody()
    {
        var e = world.CreateEntity("Body" + made++);
        e.Position = new Vector3(Vector(), 0);
        if (Chance(0.2f))
        {
            e.EulerAngles = new Vector3(0, 0, Number(180));
        }

        if (Chance(0.1f))
        {
            // Either factor can be zero, negative or non-finite, which reaches the shapes through
            // the entity's scale.
            e.LocalScale = new Vector3(Number(3), Number(3), 1);
        }

        // The cast expects the kinds to have the values 0 to 2. A kind added later is not drawn
        // until the count is raised here and in ChangeBody.
        var kind = (BodyKind)Pick(3);
        Note($"body {e.Name} {kind} at {e.Position}");
        // One entity in ten gets a shape but no body. It is listed in entities only, so it can be
        // moved, reshaped or toggled but not pushed or given a joint.
        if (!Chance(0.1f))
        {
            var body = e.Add<PhysicsBody>();
            body.Kind = kind;
            body.Mass = Positive();
            body.FreezeRotation = Chance(0.3f);
            body.UseGravity = Chance(0.7f);
            if (Chance(0.2f))
            {
                body.Drag = Number();
            }

            bodies.Add(body);
            // Reads the properties back, so the trace shows what the body holds and not what was
            // offered to it.
            Note($"  mass {body.Mass} frozen {body.FreezeRotation}");
        }

        AddShape(e);
        // One entity in five tries a second shape, which may be of another type.
        if (Chance(0.2f))
        {
            AddShape(e);
        }

        entities.Add(e);
    }

    private void AddShape(Entity e)
    {
        switch (Pick(5))
        {
            case 0:
                var box = e.Add<BoxShape>();
                box.size = new Vector2(Positive(2), Positive(2));
                box.center = Chance(0.3f) ? Vector(1) : default;
                box.trigger = Chance(0.15f);
                break;
            case 1:
                var circle = e.Add<CircleShape>();
                circle.radius = Positive(1);
                circle.trigger = Chance(0.15f);
                break;
            case 2:
                var polygon = e.Add<PolygonShape>();
                // Gives zero to six points in random order, so there can be too few for a polygon,
                // or an outline that crosses itself. The null! only silences the compiler; a real
                // null is passed.
                polygon.points = Chance(0.05f) ? null! : Points(Pick(7));
                break;
            case 3:
                var edge = e.Add<EdgeShape>();
                edge.points = Points(Pick(5));
                edge.radius = Number(0.2f);
                break;
            default:
                var mesh = e.Add<MeshShape>();
                mesh.vertices = Chance(0.05f) ? null! : Points(3 + Pick(4));
                // The first triangle fits any mesh of three or more vertices. The second draws
                // indexes from 0 to 7 while there are at most six vertices, so it can point past
                // the end or repeat a corner.
                mesh.triangles = [0, 1, 2, Pick(8), Pick(8), Pick(8)];
                mesh.convex = Chance(0.5f);
                break;
        }
    }

    private Vector2[] Points(int count)
    {
        var points = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            points[i] = Vector(1);
        }

        return points;
    }

    private void MakeJoint()
    {
        if (AnyBody() is not { } body)
        {
            return;
        }

        Joint joint = Pick(4) switch
        {
            0 => body.Entity.Add<FixedJoint>(),
            1 => body.Entity.Add<HingeJoint>(),
            2 => body.Entity.Add<SliderJoint>(),
            _ => body.Entity.Add<SpringJoint>(),
        };
        // The draw covers the whole list, so a body can be joined to itself. With no other body
        // the trace names the world.
        var other = Chance(0.6f) ? AnyBody() : null;
        joint.ConnectedBody = other;
        joint.Anchor = Vector(1);
        if (Chance(0.3f))
        {
            // In the other cases the connected anchor is left as the joint has it, so that path is
            // covered too.
            joint.ConnectedAnchor = Vector(1);
        }

        FillJoint(joint);
        Note($"joint {joint.GetType().Name} on {body.Entity.Name} to {other?.Entity.Name ?? "world"}");
    }

    /// <summary>
    /// Serves new joints and live ones alike, so a change draws the settings afresh. A FixedJoint
    /// matches no case below and can only get new break limits.
    /// </summary>
    private void FillJoint(Joint joint)
    {
        if (Chance(0.3f))
        {
            joint.BreakForce = Positive(100);
            joint.BreakTorque = Positive(100);
        }

        switch (joint)
        {
            case HingeJoint hinge:
                hinge.UseLimits = Chance(0.6f);
                // Ordinary draws put the lower limit below zero and the upper one above it. An
                // extreme can turn them round: a draw of -1e6 becomes a lower limit of 1e6.
                hinge.LowerAngle = -Positive(90);
                hinge.UpperAngle = Positive(90);
                break;
            case SliderJoint slider:
                // Can be a zero vector or hold NaN, so the axis may have no usable direction.
                slider.Axis = Vector(1);
                slider.UseLimits = Chance(0.6f);
                slider.LowerTravel = -Positive(2);
                slider.UpperTravel = Positive(2);
                break;
            case SpringJoint spring:
                spring.RestLength = Positive(2);
                spring.Stiffness = Positive(50);
                spring.Damping = Positive(2);
                break;
        }
    }

    private void ChangeJoint()
    {
        if (AnyEntity() is not { } e || e.Get<Joint>() is not { } joint)
        {
            return;
        }

        Note($"change joint on {e.Name}");
        FillJoint(joint);
    }

    private void ChangeBody()
    {
        if (AnyBody() is not { } body)
        {
            return;
        }

        switch (Pick(4))
        {
            case 0:
                // May draw the kind the body already has, so writing an unchanged value is tried
                // as well.
                body.Kind = (BodyKind)Pick(3);
                Note($"kind {body.Entity.Name} {body.Kind}");
                break;
            case 1:
                body.FreezeRotation = !body.FreezeRotation;
                Note($"freeze {body.Entity.Name} {body.FreezeRotation}");
                break;
            case 2:
                body.Mass = Positive();
                Note($"mass {body.Entity.Name} {body.Mass}");
                break;
            default:
                body.AngularDrag = Number();
                body.UseGravity = !body.UseGravity;
                Note($"drag {body.Entity.Name}");
                break;
        }
    }

    private void Push()
    {
        if (AnyBody() is not { } body)
        {
            return;
        }

        // Covers the four force modes, provided their values run from 0 to 3. The last two cases
        // below do not use the mode, though the note still prints it.
        var mode = (ForceMode)Pick(4);
        Note($"push {body.Entity.Name} {mode}");
        switch (Pick(6))
        {
            case 0:
                body.AddForce(Vector(50), mode, Chance(0.5f));
                break;
            case 1:
                body.AddForceAtPoint(Vector(50), Vector(), mode);
                break;
            case 2:
                body.AddTorque(Number(50), mode);
                break;
            case 3:
                body.AddExplosionForce(Number(50), Vector(), Positive(), mode);
                break;
            case 4:
                body.Velocity = Vector(20);
                body.AngularVelocity = Number(20);
                break;
            default:
                // The target is set whatever the body's kind, so bodies that are not kinematic get
                // these calls too.
                body.MovePosition(Vector());
                body.MoveAngle(Number(7));
                break;
        }
    }

    private void Move()
    {
        if (AnyEntity() is not { } e)
        {
            return;
        }

        Note($"teleport {e.Name}");
        if (Chance(0.5f))
        {
            e.Position = new Vector3(Vector(), 0);
        }
        else
        {
            e.EulerAngles = new Vector3(0, 0, Number(360));
        }
    }

    private void Configure()
    {
        // Bad values are drawn separately for each setting, so one call can mix good and bad ones.
        // Three in ten iteration counts are 0, -5, two billion or int.MaxValue; if the solver ran
        // the large ones, a step would hardly return.
        var settings = new PhysicsSettings
        {
            Gravity = Chance(0.5f) ? new Vector2(0, -9.81f) : Vector(20),
            Iterations = Chance(0.7f) ? random.Range(1, 30) : Pick(4) switch { 0 => 0, 1 => -5, 2 => 2_000_000_000, _ => int.MaxValue },
            CollisionSlop = Chance(0.7f) ? 0.005 : Number(),
            Friction = Chance(0.5f) ? 0.6 : Number(2),
            Bounciness = Chance(0.5f) ? 0 : Number(2),
        };
        Note($"settings gravity {settings.Gravity} iterations {settings.Iterations} friction {settings.Friction} bounciness {settings.Bounciness}");
        world.Physics.Configure(settings);
    }

    private void ChangeShape()
    {
        if (AnyEntity() is not { } e || e.Get<Collider>() is not { } collider)
        {
            return;
        }

        Note($"reshape {e.Name} {collider.GetType().Name}");
        switch (collider)
        {
            case BoxShape box:
                // Uses Vector where AddShape uses Positive, so negative sizes are common here.
                box.size = Vector(2);
                break;
            case CircleShape circle:
                circle.radius = Number(1);
                break;
            case PolygonShape polygon:
                polygon.points = Chance(0.1f) ? null! : Points(Pick(7));
                break;
            case EdgeShape edge:
                edge.points = Points(Pick(5));
                break;
            case MeshShape mesh:
                // Leaves the triangles as they were. Their indexes were drawn for three to six
                // vertices and now meet zero to five, so even the first triangle can point past
                // the end.
                mesh.vertices = Points(Pick(6));
                break;
        }

        // Drawn again on each reshape, so a shape can turn from solid to trigger or back in the
        // same action.
        collider.trigger = Chance(0.15f);
    }

    private void Toggle()
    {
        if (AnyEntity() is not { } e)
        {
            return;
        }

        switch (Pick(4))
        {
            case 0:
                Note($"active {e.Name} {!e.ActiveSelf}");
                // The entity stays listed while it is alive, so a later toggle can switch it on
                // again.
                e.SetActive(!e.ActiveSelf);
                break;
            case 1:
                if (e.Get<Collider>() is { } c)
                {
                    Note($"enable collider {e.Name} {!c.Enabled}");
                    c.Enabled = !c.Enabled;
                }

                break;
            case 2:
                if (e.Get<Joint>() is { } j)
                {
                    Note($"enable joint {e.Name} {!j.Enabled}");
                    j.Enabled = !j.Enabled;
                }

                break;
            default:
                Note($"destroy {e.Name}");
                // Nothing is taken from the lists here; the IsAlive checks in AnyEntity and
                // AnyBody do that at the next pick.
                e.Destroy();
                break;
        }
    }
}

/// <summary>Writes the world's log lines into the fuzz trace.</summary>
internal sealed class TraceSink(TextWriter writer) : ILogSink
{
    /// <summary>
    /// The indent sets log lines apart from the actions around them. They are not flushed here, but
    /// the next Note flushes the same writer.
    /// </summary>
    public void Write(in LogEntry entry) => writer.WriteLine("  log: " + entry.Format());

    public void Flush() => writer.Flush();
}
