using System;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>Tests that touch the game's statics run one at a time in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics : ICollectionFixture<SharedSquareGuard>
{
    public const string Name = "Game statics";
}

/// <summary>Fails the run at the end of the collection if any test wrote through the shared unit square.</summary>
public sealed class SharedSquareGuard : IDisposable
{
    public void Dispose()
    {
        if (!MathOfPlanes.StandardSquareIntact)
        {
            throw new InvalidOperationException("The shared unit square was written through during the run");
        }
    }
}
