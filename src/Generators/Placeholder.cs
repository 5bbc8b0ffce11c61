/*
 * Declares one static class without members, state or behaviour.
 */
namespace Brassholm.Generators;

internal static class Placeholder
{
}
