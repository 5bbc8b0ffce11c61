using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>The kind of a physics body.</summary>
public enum BodyKind
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by moves and teleports; pushes dynamic bodies.</summary>
    Kinematic,

    /// <summary>Never moves in the simulation.</summary>
    Static,
}

/// <summary>How an amount given to a body is applied at the next simulation step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the step (divided by mass).</summary>
    Force,

    /// <summary>An acceleration, acting over the step whatever the mass.</summary>
    Acceleration,

    /// <summary>An impulse in newton-seconds, divided by mass, applied at once.</summary>
    Impulse,

    /// <summary>A change of velocity, applied at once whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Simulation settings of a world: gravity, solver, materials and the layer collision matrix.</summary>
public sealed class PhysicsSettings
{
    /// <summary>Number of object layers.</summary>
    public const int LayerCount = 32;

    /// <summary>Most solver iterations a step may take; more would stall the frame for good.</summary>
    public const int MaxIterations = 1000;

    /// <summary>Largest friction or bounciness: pairs use the product, which the solver needs finite.</summary>
    public const double MaxMaterial = 1000;

    private readonly uint[] rows = new uint[LayerCount];
    private readonly string[] layerNames = new string[LayerCount];
    private double friction = 0.6;
    private double bounciness;

    /// <summary>Creates the default settings: every layer meets every layer.</summary>
    public PhysicsSettings()
    {
        Array.Fill(rows, uint.MaxValue);
        Array.Fill(layerNames, string.Empty);
        layerNames[0] = "Default";
    }

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Solver iterations per step.</summary>
    public int Iterations { get; set; } = 10;

    /// <summary>Penetration allowed before contacts push apart, in metres.</summary>
    public double CollisionSlop { get; set; } = 0.005;

    /// <summary>Friction of every collider; a pair uses the product.</summary>
    public double Friction
    {
        get => friction;
        set
        {
            if (friction != value)
            {
                friction = value;
                SurfaceVersion++;
            }
        }
    }

    /// <summary>Bounciness of every collider; a pair uses the product.</summary>
    public double Bounciness
    {
        get => bounciness;
        set
        {
            if (bounciness != value)
            {
                bounciness = value;
                SurfaceVersion++;
            }
        }
    }

    /// <summary>Counts changes of <see cref="Friction"/> and <see cref="Bounciness"/>, which every collider without its own takes.</summary>
    internal int SurfaceVersion { get; private set; }

    /// <summary>The name of a layer (empty if unnamed).</summary>
    public string GetLayerName(int layer) => (uint)layer < LayerCount ? layerNames[layer] : string.Empty;

    /// <summary>Names a layer.</summary>
    public void SetLayerName(int layer, string name)
    {
        if ((uint)layer < LayerCount)
        {
            layerNames[layer] = name ?? string.Empty;
        }
    }

    /// <summary>True if colliders of the two layers pair.</summary>
    public bool LayersMeet(int a, int b) =>
        (uint)a < LayerCount && (uint)b < LayerCount && (rows[a] & (1u << b)) != 0;

    /// <summary>Sets whether colliders of the two layers pair (symmetric).</summary>
    public void SetLayersMeet(int a, int b, bool meet)
    {
        if ((uint)a >= LayerCount || (uint)b >= LayerCount)
        {
            return;
        }

        if (meet)
        {
            rows[a] |= 1u << b;
            rows[b] |= 1u << a;
        }
        else
        {
            rows[a] &= ~(1u << b);
            rows[b] &= ~(1u << a);
        }

        Version++;
    }

    /// <summary>The layers a layer meets, as a bit set.</summary>
    public uint LayerRow(int layer) => (uint)layer < LayerCount ? rows[layer] : 0;

    internal int Version { get; private set; }

    /// <summary>Why an iteration count is refused, or null if it is usable.</summary>
    internal static string? IterationsProblem(long iterations) =>
        iterations is >= 1 and <= MaxIterations ? null : "iterations must be from 1 to 1000";

    /// <summary>Why a friction or bounciness is refused, or null if it is usable.</summary>
    internal static string? MaterialProblem(double value) =>
        value is >= 0 and <= MaxMaterial ? null : "it must be from 0 to 1000";

    /// <summary>Why a collision slop is refused, or null if it is usable.</summary>
    internal static string? SlopProblem(double value) =>
        double.IsFinite(value) && value >= 0 ? null : "it must be finite and not negative";
}
