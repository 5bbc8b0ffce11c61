/*
 * Builds a physics scene straight on the native Chipmunk library, so that its step can be timed
 * without the engine layer. The constructor makes the space and sizes two arrays of native
 * handles; the Add methods then fill the space, and both go through Box, which records each shape.
 * Step advances what has been added, and Dispose walks the recorded handles to give the native
 * memory back. The garbage collector knows nothing of these objects, so the owner has to call
 * Dispose.
 */
using System;
using System.Runtime.InteropServices;

namespace Brassholm.Bench;

#pragma warning disable SA1300, IDE1006 // native names are kept as the library spells them

/// <summary>
/// The floor the physics layer is measured against: the same world built straight on the native library with plain
/// P/Invoke, no callbacks and no velocity function, stepped by <c>cpSpaceStep</c> alone.
/// </summary>
internal sealed unsafe partial class RawChipmunkWorld : IDisposable
{
    private const string Lib = "libchipmunk.so.7";

    /// <summary>
    /// Native pointers are held as plain integers, and zero would mean no object.
    /// </summary>
    private readonly nint space;
    private readonly nint[] shapes;
    /// <summary>
    /// Only dynamic bodies are recorded here. Static boxes hang on the space's own static body, so
    /// they use a shape slot but no body slot: 200 boxes, a floor and 20 areas need 200 bodies and
    /// 221 shapes.
    /// </summary>
    private readonly nint[] bodies;
    private int shapeCount;
    private int bodyCount;

    /// <summary>Builds a space with the layer's defaults: gravity (0, −9.81), 10 iterations, slop 0.005, friction 0.6.</summary>
    public RawChipmunkWorld(int maxBodies, int maxShapes)
    {
        space = cpSpaceNew();
        cpSpaceSetIterations(space, 10);
        cpSpaceSetCollisionSlop(space, 0.005);
        // The float literal widens to about -9.8100004, not the double -9.81.
        cpSpaceSetGravity(space, new Vect(0, -9.81f));
        bodies = new nint[maxBodies];
        shapes = new nint[maxShapes];
    }

    /// <summary>A static box in world coordinates (a floor, or a sensor for a trigger area).</summary>
    public void AddStaticBox(float x, float y, float width, float height, bool sensor)
    {
        // The static body stays at the origin, so corners given relative to it are world
        // coordinates.
        var shape = Box(cpSpaceGetStaticBody(space), x, y, width, height);
        // A sensor detects overlaps but pushes nothing away. The native flag is one byte, hence
        // the byte and not a bool.
        cpShapeSetSensor(shape, sensor ? (byte)1 : (byte)0);
        cpSpaceAddShape(space, shape);
    }

    /// <summary>A dynamic 1×1 box of 1 kg (moment 1/6) centred at the point.</summary>
    public void AddDynamicBox(float x, float y)
    {
        // A solid box has moment m(w² + h²)/12, here 1 × (1 + 1)/12 = 1/6. The 1.0 matters, as 1 /
        // 6 in integers is 0.
        var body = cpBodyNew(1, 1.0 / 6);
        bodies[bodyCount++] = body;
        cpSpaceAddBody(space, body);
        // The position is set before the shape is added, because adding computes the shape's
        // bounds from where the body is then.
        cpBodySetPosition(body, new Vect(x, y));
        cpSpaceAddShape(space, Box(body, 0, 0, 1, 1));
    }

    /// <summary>
    /// The length equals the 0.02 that the layer's native row passes, so both rows simulate the
    /// same time.
    /// </summary>
    public void Step() => cpSpaceStep(space, 0.02);

    public void Dispose()
    {
        // Shapes go first, since removing one still touches its body; the space goes last, since
        // each removal needs it. Freeing the space does not free what was added to it.
        for (var i = 0; i < shapeCount; i++)
        {
            cpSpaceRemoveShape(space, shapes[i]);
            cpShapeFree(shapes[i]);
        }

        for (var i = 0; i < bodyCount; i++)
        {
            cpSpaceRemoveBody(space, bodies[i]);
            cpBodyFree(bodies[i]);
        }

        cpSpaceFree(space);
    }

    private nint Box(nint body, double x, double y, double width, double height)
    {
        var (w, h) = (width / 2, height / 2);
        // The raw constructor builds no convex hull, so the corners must already be convex and
        // counterclockwise. An 80×1 floor at (0, -0.5) runs from (-40, -1) to (40, 0), its top at
        // y = 0.
        var corners = stackalloc Vect[] { new(x - w, y - h), new(x + w, y - h), new(x + w, y + h), new(x - w, y + h) };
        var shape = cpPolyShapeNewRaw(body, 4, corners, 0);
        cpShapeSetFriction(shape, 0.6);
        // Group 0 excludes nothing, and the full mask accepts category 1, so the filter rejects no
        // pair of these shapes.
        cpShapeSetFilter(shape, new Filter { Group = 0, Categories = 1, Mask = uint.MaxValue });
        shapes[shapeCount++] = shape;
        return shape;
    }

    /// <summary>
    /// Passed by value to native code, so the field order and the double type must match the
    /// library's vector.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Vect(double x, double y)
    {
        public double X = x;
        public double Y = y;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Filter
    {
        public nuint Group;
        public uint Categories;
        public uint Mask;
    }

    [LibraryImport(Lib)] private static partial nint cpSpaceNew();
    [LibraryImport(Lib)] private static partial void cpSpaceFree(nint space);
    [LibraryImport(Lib)] private static partial void cpSpaceSetGravity(nint space, Vect gravity);
    [LibraryImport(Lib)] private static partial void cpSpaceSetIterations(nint space, int iterations);
    [LibraryImport(Lib)] private static partial void cpSpaceSetCollisionSlop(nint space, double slop);
    [LibraryImport(Lib)] private static partial void cpSpaceStep(nint space, double dt);
    [LibraryImport(Lib)] private static partial nint cpSpaceGetStaticBody(nint space);
    [LibraryImport(Lib)] private static partial nint cpSpaceAddShape(nint space, nint shape);
    [LibraryImport(Lib)] private static partial nint cpSpaceAddBody(nint space, nint body);
    [LibraryImport(Lib)] private static partial void cpSpaceRemoveShape(nint space, nint shape);
    [LibraryImport(Lib)] private static partial void cpSpaceRemoveBody(nint space, nint body);
    [LibraryImport(Lib)] private static partial nint cpBodyNew(double mass, double moment);
    [LibraryImport(Lib)] private static partial void cpBodyFree(nint body);
    [LibraryImport(Lib)] private static partial void cpBodySetPosition(nint body, Vect position);
    [LibraryImport(Lib)] private static partial nint cpPolyShapeNewRaw(nint body, int count, Vect* verts, double radius);
    [LibraryImport(Lib)] private static partial void cpShapeFree(nint shape);
    [LibraryImport(Lib)] private static partial void cpShapeSetFilter(nint shape, Filter filter);
    [LibraryImport(Lib)] private static partial void cpShapeSetSensor(nint shape, byte sensor);
    [LibraryImport(Lib)] private static partial void cpShapeSetFriction(nint shape, double friction);
}
