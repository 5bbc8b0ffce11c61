using Xunit;

namespace Brassholm.Engine.Tests;

/// <summary>SDL is process-global, so every test that starts it runs in this one collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdlCollection
{
    public const string Name = "SDL";
}
