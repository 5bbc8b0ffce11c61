using Brassholm.Engine;

namespace Brassholm.Triggers;

/// <summary>A marker that makes a challenge barrier explode at once when it touches it.</summary>
public sealed class ChallengeDebrisInstaDestroyer : Behavior
{
}
