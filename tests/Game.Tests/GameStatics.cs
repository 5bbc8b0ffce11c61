/*
 * Names an xUnit collection that does not run in parallel with others.
 */
using Xunit;

namespace Brassholm.Game.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";
}
