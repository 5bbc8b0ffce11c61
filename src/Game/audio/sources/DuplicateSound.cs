using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>A marker that scene data may carry; it does nothing.</summary>
public sealed class DuplicateSound : Behavior
{
}
