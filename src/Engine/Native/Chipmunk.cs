/*
 * Binds the Chipmunk2D physics library: structs laid out field by field like their C counterparts,
 * and functions that take the library's objects as raw pointers. A space is created, bodies,
 * shapes and constraints are created and added to it, and each step moves them and calls the
 * collision handler's function pointers with arbiters, which the arbiter functions read. Nothing
 * here tracks ownership, so the caller pairs creation with the matching free call. UpdateVelocity
 * is a native function pointer that can be given to cpBodySetVelocityUpdateFunc, so that
 * integration runs without entering managed code.
 */
using System.Runtime.InteropServices;

namespace Brassholm.Engine.Native;

#pragma warning disable CA1707, SA1300, IDE1006 // native names are kept as the library spells them

/// <summary>A plane vector of the physics library (two doubles).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct CpVect
{
    /// <summary>
    /// The order and the double type are part of the native layout; vectors cross by value, so
    /// changing either would garble the calls that take or return one.
    /// </summary>
    public double X;
    public double Y;

    public CpVect(double x, double y)
    {
        X = x;
        Y = y;
    }
}

/// <summary>Group, category and mask bits of a shape or a query.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct CpShapeFilter
{
    /// <summary>
    /// Two shapes sharing a group other than 0 never collide with each other; 0 means no group.
    /// </summary>
    public nuint Group;
    /// <summary>
    /// Both directions must match: the categories of each side have to share a bit with the other's
    /// mask. Categories 1 with mask 2 meets categories 2 with mask 1, but not categories 2 with
    /// mask 4.
    /// </summary>
    public uint Categories;
    public uint Mask;
}

/// <summary>One point of a contact: the points on both shapes and their signed distance.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct CpContactPoint
{
    public CpVect PointA;
    public CpVect PointB;
    /// <summary>
    /// Negative while the shapes overlap: -0.5 means they are half a unit into each other.
    /// </summary>
    public double Distance;
}

/// <summary>The contact points of an arbiter and its normal (from shape a toward shape b).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct CpContactPointSet
{
    /// <summary>
    /// Tells how many of the points below hold data; a point at or past this count must not be
    /// read.
    /// </summary>
    public int Count;
    public CpVect Normal;
    /// <summary>
    /// The C struct holds an array of two points, written here as two fields in a row so that the
    /// struct stays blittable and can be returned by value.
    /// </summary>
    public CpContactPoint Point0;
    public CpContactPoint Point1;
}

/// <summary>The four collision callbacks of a handler, written in place through the pointer the space returns.</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct CpCollisionHandler
{
    /// <summary>
    /// The library sets the two types and treats them as constant; only the function pointers and
    /// UserData are for the caller to write.
    /// </summary>
    public nuint TypeA;
    public nuint TypeB;
    /// <summary>
    /// Callbacks receive the arbiter, the space and UserData. Returning 0 here ignores the pair
    /// until it separates. The targets must be unmanaged-callable static methods, and no exception
    /// may leave them.
    /// </summary>
    public delegate* unmanaged[Cdecl]<nint, nint, nint, byte> BeginFunc;
    /// <summary>
    /// Runs on each step while the shapes touch; returning 0 skips the collision response for that
    /// step only.
    /// </summary>
    public delegate* unmanaged[Cdecl]<nint, nint, nint, byte> PreSolveFunc;
    public delegate* unmanaged[Cdecl]<nint, nint, nint, void> PostSolveFunc;
    /// <summary>
    /// Also runs when a touching shape is removed from the space, so it can arrive outside a step.
    /// </summary>
    public delegate* unmanaged[Cdecl]<nint, nint, nint, void> SeparateFunc;
    public nint UserData;
}

/// <summary>An axis-aligned box of the physics library: left, bottom, right, top.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct CpBB
{
    /// <summary>
    /// Left, bottom, right, top is the native order; a box from (0, 0) to (2, 1) is 0, 0, 2, 1, not
    /// a corner and a size.
    /// </summary>
    public double Left;
    public double Bottom;
    public double Right;
    public double Top;
}

/// <summary>Body kinds as the library numbers them.</summary>
internal enum CpBodyType
{
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}

/// <summary>
/// Bindings of the Chipmunk2D 7.0.3 functions the physics layer uses (Debian's build, assertions on).
/// Nothing outside the physics layer calls these: a bad argument aborts the process.
/// </summary>
/// <remarks>
/// Short accessors that never block or call back are bound without the GC transition: the step's callbacks and the
/// per-step loops call them hundreds of times, and the transition would cost more than the call.
/// </remarks>
internal static unsafe partial class Chipmunk
{
    /// <summary>
    /// Used by the imports and by the explicit load in UpdateVelocity, so both resolve to the same
    /// library.
    /// </summary>
    internal const string Lib = "libchipmunk.so.7";

    /// <summary>The library's own velocity integration (<c>cpBodyUpdateVelocity</c>), for bodies that need nothing else.</summary>
    internal static readonly delegate* unmanaged[Cdecl]<nint, CpVect, double, double, void> UpdateVelocity =
        (delegate* unmanaged[Cdecl]<nint, CpVect, double, double, void>)NativeLibrary.GetExport(
            NativeLibrary.Load(Lib, typeof(Chipmunk).Assembly, null), "cpBodyUpdateVelocity");

    // Space.
    [LibraryImport(Lib)] internal static partial nint cpSpaceNew();
    /// <summary>
    /// Frees the space alone; bodies, shapes and constraints that were added to it still need their
    /// own free calls.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpSpaceFree(nint space);
    [LibraryImport(Lib)] internal static partial void cpSpaceSetGravity(nint space, CpVect gravity);
    /// <summary>
    /// Must be above 0. More iterations make stacks and joints stiffer at a higher cost per step.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpSpaceSetIterations(nint space, int iterations);
    /// <summary>
    /// The overlap that is left uncorrected, which keeps resting contacts alive from step to step
    /// instead of flickering.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpSpaceSetCollisionSlop(nint space, double slop);
    /// <summary>
    /// Keeps the normal GC transition because it calls back into managed code. The space is locked
    /// while it runs, so callbacks must put off adding and removing objects until it returns.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpSpaceStep(nint space, double dt);
    /// <summary>
    /// This body belongs to the space and must not be passed to cpBodyFree.
    /// </summary>
    [LibraryImport(Lib)] internal static partial nint cpSpaceGetStaticBody(nint space);
    /// <summary>
    /// Not 0 during a step or a query. The library's boolean is one byte, hence byte rather than
    /// bool here and in the other flags.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition] internal static partial byte cpSpaceIsLocked(nint space);
    /// <summary>
    /// Returns the pointer it was given, not a new handle; the same goes for adding bodies and
    /// constraints.
    /// </summary>
    [LibraryImport(Lib)] internal static partial nint cpSpaceAddShape(nint space, nint shape);
    [LibraryImport(Lib)] internal static partial nint cpSpaceAddBody(nint space, nint body);
    [LibraryImport(Lib)] internal static partial nint cpSpaceAddConstraint(nint space, nint constraint);
    /// <summary>
    /// Removing does not free: cpShapeFree comes afterwards. Separate callbacks may run inside this
    /// call, so it must not suppress the GC transition.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpSpaceRemoveShape(nint space, nint shape);
    /// <summary>
    /// Takes out the body only; its shapes and constraints stay in the space until they are removed
    /// by their own calls.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpSpaceRemoveBody(nint space, nint body);
    [LibraryImport(Lib)] internal static partial void cpSpaceRemoveConstraint(nint space, nint constraint);
    [LibraryImport(Lib)] internal static partial CpCollisionHandler* cpSpaceAddDefaultCollisionHandler(nint space);
    /// <summary>
    /// Refreshes the cached boxes of the body's shapes. Without it, a query made after moving a
    /// body by hand still finds the shapes at their old place.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpSpaceReindexShapesForBody(nint space, nint body);

    /// <summary>
    /// Calls back with shape, point, normal, the fraction of the way along the segment, and data.
    /// Hits come in no set order, so finding the nearest means keeping the smallest fraction: 0.25
    /// on a segment 10 long is 2.5 from the start.
    /// </summary>
    [LibraryImport(Lib)]
    internal static partial void cpSpaceSegmentQuery(
        nint space, CpVect start, CpVect end, double radius, CpShapeFilter filter,
        delegate* unmanaged[Cdecl]<nint, CpVect, CpVect, double, nint, void> func, nint data);

    /// <summary>Calls back (shape, data) for every shape whose cached box meets the box and passes the filter; sensors included.</summary>
    [LibraryImport(Lib)]
    internal static partial void cpSpaceBBQuery(
        nint space, CpBB bb, CpShapeFilter filter, delegate* unmanaged[Cdecl]<nint, nint, void> func, nint data);

    // Bodies.
    [LibraryImport(Lib)] internal static partial nint cpBodyNew(double mass, double moment);
    /// <summary>
    /// Moves by the velocity it is given; forces, gravity and collisions do not change its motion.
    /// </summary>
    [LibraryImport(Lib)] internal static partial nint cpBodyNewKinematic();
    /// <summary>
    /// Does not free the shapes attached to the body; take the body out of its space before freeing
    /// it.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpBodyFree(nint body);
    /// <summary>
    /// Changing to Dynamic works out mass and moment again from the shapes, so values set by hand
    /// have to be set after this call.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpBodySetType(nint body, CpBodyType type);
    /// <summary>
    /// Only valid for a dynamic body, with a finite mass; anything else fails an assertion.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpBodySetMass(nint body, double mass);
    /// <summary>
    /// An infinite moment keeps the body from being turned by collisions and torques.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpBodySetMoment(nint body, double moment);
    /// <summary>
    /// Given in the body's own coordinates, relative to its origin, not in world coordinates.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpBodySetCenterOfGravity(nint body, CpVect centre);
    /// <summary>
    /// Moves the body at once without giving it velocity; the cached boxes of its shapes are not
    /// refreshed by this.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void cpBodySetPosition(nint body, CpVect position);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial CpVect cpBodyGetPosition(nint body);
    /// <summary>
    /// In radians, turning about the centre of gravity. When that is not the origin, the turn also
    /// shifts the position, so set the angle first and the position after it.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void cpBodySetAngle(nint body, double angle);
    /// <summary>
    /// Not wrapped to one turn: after two full turns from 0 it reads about 12.57.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition] internal static partial double cpBodyGetAngle(nint body);

    /// <summary>The body's rotation as (cos, sin) of its angle, as the library worked them out when the angle was set.</summary>
    [LibraryImport(Lib), SuppressGCTransition] internal static partial CpVect cpBodyGetRotation(nint body);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void cpBodySetVelocity(nint body, CpVect velocity);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial CpVect cpBodyGetVelocity(nint body);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void cpBodySetAngularVelocity(nint body, double angularVelocity);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial double cpBodyGetAngularVelocity(nint body);
    /// <summary>
    /// Acts at the centre of gravity. The library's velocity integration clears force and torque
    /// after using them, so a lasting force must be set again for each step.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpBodySetForce(nint body, CpVect force);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void cpBodySetTorque(nint body, double torque);
    [LibraryImport(Lib)] internal static partial void cpBodySetUserData(nint body, nint data);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial nint cpBodyGetUserData(nint body);
    /// <summary>
    /// Adds the part that comes from spinning: velocity (1, 0), angular velocity 2 and a point 3 to
    /// the right of the centre of gravity give (1, 6).
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition] internal static partial CpVect cpBodyGetVelocityAtWorldPoint(nint body, CpVect point);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial CpVect cpBodyGetCenterOfGravity(nint body);
    /// <summary>
    /// Turns the point, then shifts it: with the body at (5, 5) and a quarter turn, local (1, 0)
    /// becomes (5, 6).
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition] internal static partial CpVect cpBodyLocalToWorld(nint body, CpVect point);

    [LibraryImport(Lib)]
    internal static partial void cpBodySetVelocityUpdateFunc(
        nint body, delegate* unmanaged[Cdecl]<nint, CpVect, double, double, void> func);

    // Shapes.
    [LibraryImport(Lib)] internal static partial nint cpCircleShapeNew(nint body, double radius, CpVect offset);
    /// <summary>
    /// The ends are in body coordinates, and the radius is half the thickness.
    /// </summary>
    [LibraryImport(Lib)] internal static partial nint cpSegmentShapeNew(nint body, CpVect a, CpVect b, double radius);
    /// <summary>
    /// Takes the vertices as they are, without building a hull, so they must already be convex and
    /// counter-clockwise. They are copied, so the pointer has to stay valid only during the call.
    /// </summary>
    [LibraryImport(Lib)] internal static partial nint cpPolyShapeNewRaw(nint body, int count, CpVect* verts, double radius);
    [LibraryImport(Lib)] internal static partial void cpShapeFree(nint shape);
    [LibraryImport(Lib)] internal static partial void cpShapeSetFilter(nint shape, CpShapeFilter filter);
    /// <summary>
    /// A sensor still triggers collision callbacks but pushes nothing.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpShapeSetSensor(nint shape, byte sensor);
    /// <summary>
    /// A contact uses the product of both shapes' values, for friction and elasticity alike: 0.5
    /// against 0.8 gives 0.4.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpShapeSetFriction(nint shape, double friction);
    [LibraryImport(Lib)] internal static partial void cpShapeSetElasticity(nint shape, double elasticity);
    [LibraryImport(Lib)] internal static partial void cpShapeSetUserData(nint shape, nint data);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial nint cpShapeGetUserData(nint shape);

    // Arbiters.
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void cpArbiterGetShapes(nint arbiter, nint* a, nint* b);
    /// <summary>
    /// The bodies come in the same order as the shapes from cpArbiterGetShapes. An arbiter pointer
    /// is only good during the callback that received it.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void cpArbiterGetBodies(nint arbiter, nint* a, nint* b);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial CpContactPointSet cpArbiterGetContactPointSet(nint arbiter);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial nint cpArbiterGetUserData(nint arbiter);
    /// <summary>
    /// The value stays with the touching pair between steps, so one callback can leave it for a
    /// later one.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void cpArbiterSetUserData(nint arbiter, nint data);

    // Constraints.
    [LibraryImport(Lib)] internal static partial nint cpPivotJointNew2(nint a, nint b, CpVect anchorA, CpVect anchorB);
    /// <summary>
    /// Holds b's angle times ratio, minus a's angle, at phase: with ratio 2 and phase 0, b at 1
    /// radian keeps a at 2.
    /// </summary>
    [LibraryImport(Lib)] internal static partial nint cpGearJointNew(nint a, nint b, double phase, double ratio);
    /// <summary>
    /// Limits b's angle minus a's, in radians, to the range from min to max.
    /// </summary>
    [LibraryImport(Lib)] internal static partial nint cpRotaryLimitJointNew(nint a, nint b, double min, double max);
    /// <summary>
    /// The groove's ends are in a's coordinates and the anchor that slides along it is in b's.
    /// </summary>
    [LibraryImport(Lib)] internal static partial nint cpGrooveJointNew(nint a, nint b, CpVect grooveA, CpVect grooveB, CpVect anchorB);

    /// <summary>
    /// The force is stiffness times the difference from the rest length: rest 10, length 12 and
    /// stiffness 5 pull with 10, before damping.
    /// </summary>
    [LibraryImport(Lib)]
    internal static partial nint cpDampedSpringNew(
        nint a, nint b, CpVect anchorA, CpVect anchorB, double restLength, double stiffness, double damping);

    [LibraryImport(Lib)] internal static partial void cpRotaryLimitJointSetMin(nint constraint, double min);
    [LibraryImport(Lib)] internal static partial void cpRotaryLimitJointSetMax(nint constraint, double max);
    [LibraryImport(Lib)] internal static partial void cpGrooveJointSetGrooveA(nint constraint, CpVect grooveA);
    [LibraryImport(Lib)] internal static partial void cpGrooveJointSetGrooveB(nint constraint, CpVect grooveB);
    [LibraryImport(Lib)] internal static partial void cpDampedSpringSetRestLength(nint constraint, double restLength);
    [LibraryImport(Lib)] internal static partial void cpDampedSpringSetStiffness(nint constraint, double stiffness);
    [LibraryImport(Lib)] internal static partial void cpDampedSpringSetDamping(nint constraint, double damping);
    /// <summary>
    /// The constraint must be out of its space first, because the space and both bodies still link
    /// to it until then.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpConstraintFree(nint constraint);
    /// <summary>
    /// An impulse from the last step, not a force; divide by that step's time, so 5 over 0.02
    /// seconds is a force of 250.
    /// </summary>
    [LibraryImport(Lib), SuppressGCTransition] internal static partial double cpConstraintGetImpulse(nint constraint);
    /// <summary>
    /// Passing 0 stops the two joined bodies from colliding with each other; their collisions with
    /// other bodies go on.
    /// </summary>
    [LibraryImport(Lib)] internal static partial void cpConstraintSetCollideBodies(nint constraint, byte collide);

    /// <summary>
    /// Every function of the library these bindings call, for the start-up check that the library found is this one;
    /// apart from the bindings, so that reading it loads nothing.
    /// </summary>
    internal static class EntryPoints
    {
        /// <summary>
        /// Kept by hand: a binding added above needs its name here too, or the check will not cover
        /// it. cpBodyUpdateVelocity is listed although it has no import, because UpdateVelocity
        /// looks it up by name.
        /// </summary>
        public static readonly string[] All =
        [
            "cpSpaceNew",
            "cpSpaceFree",
            "cpSpaceSetGravity",
            "cpSpaceSetIterations",
            "cpSpaceSetCollisionSlop",
            "cpSpaceStep",
            "cpSpaceGetStaticBody",
            "cpSpaceIsLocked",
            "cpSpaceAddShape",
            "cpSpaceAddBody",
            "cpSpaceAddConstraint",
            "cpSpaceRemoveShape",
            "cpSpaceRemoveBody",
            "cpSpaceRemoveConstraint",
            "cpSpaceAddDefaultCollisionHandler",
            "cpSpaceReindexShapesForBody",
            "cpSpaceSegmentQuery",
            "cpSpaceBBQuery",
            "cpBodyNew",
            "cpBodyNewKinematic",
            "cpBodyFree",
            "cpBodySetType",
            "cpBodySetMass",
            "cpBodySetMoment",
            "cpBodySetCenterOfGravity",
            "cpBodySetPosition",
            "cpBodyGetPosition",
            "cpBodySetAngle",
            "cpBodyGetAngle",
            "cpBodyGetRotation",
            "cpBodySetVelocity",
            "cpBodyGetVelocity",
            "cpBodySetAngularVelocity",
            "cpBodyGetAngularVelocity",
            "cpBodySetForce",
            "cpBodySetTorque",
            "cpBodySetUserData",
            "cpBodyGetUserData",
            "cpBodyGetVelocityAtWorldPoint",
            "cpBodyGetCenterOfGravity",
            "cpBodyLocalToWorld",
            "cpBodySetVelocityUpdateFunc",
            "cpCircleShapeNew",
            "cpSegmentShapeNew",
            "cpPolyShapeNewRaw",
            "cpShapeFree",
            "cpShapeSetFilter",
            "cpShapeSetSensor",
            "cpShapeSetFriction",
            "cpShapeSetElasticity",
            "cpShapeSetUserData",
            "cpShapeGetUserData",
            "cpArbiterGetShapes",
            "cpArbiterGetBodies",
            "cpArbiterGetContactPointSet",
            "cpArbiterGetUserData",
            "cpArbiterSetUserData",
            "cpPivotJointNew2",
            "cpGearJointNew",
            "cpRotaryLimitJointNew",
            "cpGrooveJointNew",
            "cpDampedSpringNew",
            "cpRotaryLimitJointSetMin",
            "cpRotaryLimitJointSetMax",
            "cpGrooveJointSetGrooveA",
            "cpGrooveJointSetGrooveB",
            "cpDampedSpringSetRestLength",
            "cpDampedSpringSetStiffness",
            "cpDampedSpringSetDamping",
            "cpConstraintFree",
            "cpConstraintGetImpulse",
            "cpConstraintSetCollideBodies",
            "cpBodyUpdateVelocity",
        ];
    }
}
