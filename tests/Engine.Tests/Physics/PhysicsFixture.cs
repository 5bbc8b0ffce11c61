/*
 * Gives physics tests a ready world, the entities they drop into it and a text record of what the
 * engine reports. A test creates the fixture, adds entities through its helpers, runs frames on
 * World and then looks in Events and Capture. Recorder is the link between engine and test: Record
 * attaches one and points it at the shared Events list, so lines from several entities stand in
 * the order their callbacks ran. Disposing the fixture disposes the world.
 */
using System.Collections.Generic;
using System.Numerics;

namespace Brassholm.Engine.Tests;

/// <summary>Small physics worlds: one fixed step per frame, a log capture, helpers to build bodies and shapes.</summary>
internal sealed class PhysicsFixture : System.IDisposable
{
    public PhysicsFixture(long frameNanoseconds = 20_000_000)
    {
        Capture = new LogCapture();
        // The world logs into the same capture that the tests read, so it has to exist first.
        World = TestWorld.Checked(new WorldOptions { FrameLengthNanoseconds = frameNanoseconds, Capture = Capture });
    }

    public World World { get; }

    public LogCapture Capture { get; }

    public List<string> Events { get; } = [];

    /// <summary>
    /// With its centre at -0.5 and a height of 1, the floor has its top at y = 0 and spans x from
    /// -40 to 40. It gets no PhysicsBody.
    /// </summary>
    public Entity Floor()
    {
        var floor = World.CreateEntity("Floor");
        floor.Position = new Vector3(0, -0.5f, 0);
        var box = floor.Add<BoxShape>();
        box.size = new Vector2(80, 1);
        return floor;
    }

    public Entity Box(string name, Vector2 position, BodyKind kind = BodyKind.Dynamic, bool trigger = false, bool gravity = true)
    {
        var e = World.CreateEntity(name);
        e.Position = new Vector3(position, 0);
        var body = e.Add<PhysicsBody>();
        body.Kind = kind;
        body.UseGravity = gravity;
        // Without angular drag, tests can expect exact spin values.
        body.AngularDrag = 0;
        var box = e.Add<BoxShape>();
        box.trigger = trigger;
        return e;
    }

    public Entity StaticBox(string name, Vector2 position, Vector2 size, bool trigger = false)
    {
        var e = World.CreateEntity(name);
        e.Position = new Vector3(position, 0);
        var box = e.Add<BoxShape>();
        box.size = size;
        box.trigger = trigger;
        return e;
    }

    public Recorder Record(Entity e)
    {
        var r = e.Add<Recorder>();
        // Until this assignment the recorder writes to a list of its own, which Events does not
        // show.
        r.Sink = Events;
        return r;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every physics report it receives as a line such as <c>A enter B</c>.</summary>
internal sealed class Recorder : Behavior
{
    public List<string> Sink = [];
    /// <summary>
    /// The fields below keep the newest enter, begin or break; stay and end reports leave them
    /// alone. LastNormal is zero until a first contact begins.
    /// </summary>
    public ContactReport? LastContact;
    public Vector2 LastNormal;
    public Vector2 LastRelativeVelocity;
    public float LastBreakForce;
    public TriggerReport? LastTrigger;
    public Entity? LastTriggerOtherBodyEntity;

    private void Add(string kind, Collider other) => Sink.Add($"{Entity.Name} {kind} {other.Entity.Name}");

    protected internal override void OnTriggerEnter(TriggerReport report)
    {
        Add("enter", report.Other);
        LastTrigger = report;
        LastTriggerOtherBodyEntity = report.OtherBodyEntity;
    }

    protected internal override void OnTriggerStay(TriggerReport report) => Add("stay", report.Other);

    protected internal override void OnTriggerExit(TriggerReport report) => Add("exit", report.Other);

    protected internal override void OnContactBegin(ContactReport report)
    {
        Add("begin", report.Other);
        LastContact = report;
        LastNormal = report.Normal;
        LastRelativeVelocity = report.RelativeVelocity;
    }

    /// <summary>
    /// Lasting contacts are written as "touch" and lasting trigger overlaps as "stay", so the two
    /// can be told apart in one list.
    /// </summary>
    protected internal override void OnContactStay(ContactReport report) => Add("touch", report.Other);

    protected internal override void OnContactEnd(ContactReport report) => Add("end", report.Other);

    protected internal override void OnJointBreak(float force)
    {
        LastBreakForce = force;
        Sink.Add($"{Entity.Name} break");
    }
}
