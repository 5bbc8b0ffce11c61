using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>What an area tracks of a moving subject (the player, a traveller): its collision box and the transform it moves in.</summary>
public interface ITrackedSubject
{
    /// <summary>The subject's object.</summary>
    Entity Entity { get; }

    /// <summary>The subject still exists.</summary>
    bool IsAlive { get; }

    /// <summary>The corners of its collision box in <see cref="Frame"/>'s local space, lower left first, clockwise.</summary>
    Vector2[] Corners { get; }

    /// <summary>The transform the corners are given in.</summary>
    Entity Frame { get; }
}
