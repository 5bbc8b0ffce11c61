/*
 * Teaches the resource cache to build InputSettings from JSON.
 */
namespace Brassholm.Engine;

/// <summary>Loader of the input settings document.</summary>
internal static class InputLoaders
{
    /// <summary>
    /// FromJson returns null unless the document's "type" equals this same name.
    /// </summary>
    public static void Register(ResourceCache resources) =>
        resources.RegisterJsonType(nameof(InputSettings), typeof(InputSettings), static r => InputSettings.FromJson(r.Json.GetRawText(), r.FileLabel, r.World.Log));
}
