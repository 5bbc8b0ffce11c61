using System.Runtime.CompilerServices;
using Brassholm.Framework;

namespace Brassholm.Game.Tests;

/// <summary>Checks on the game's shared tables, run when each test world is disposed.</summary>
internal static class SharedTableChecks
{
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Every test world of the run needs the checks.")]
    internal static void Register() =>
        TestWorld.AddDisposeCheck(static () => MathOfPlanes.StandardSquareIntact ? null : "The shared unit square was written through");
}
