using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>
/// On an object with a trigger volume: the first time the player's own object enters, loads the scene named after
/// the sound set, additively and in the background; never twice, and not while that scene is loaded already.
/// </summary>
public sealed class SoundGroupRetainer : Behavior
{
    /// <summary>The sound set whose scene is loaded.</summary>
    public SoundGroupField soundGroup = new();

    /// <summary>The player has entered and the load was started.</summary>
    public bool retaining;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        var player = Port<IPlayerPort>.Of(World);
        if (retaining || player is null || !ReferenceEquals(report.OtherEntity, player.Entity))
        {
            return;
        }

        retaining = true;
        var name = soundGroup?.name ?? string.Empty;

        // A level loaded again brings a fresh retainer; the set's scene it loaded before still holds the clips.
        if (World.Scenes.GetByName(name) is null)
        {
            World.Scenes.LoadAsync(name, SceneLoadMode.Additive);
        }
    }
}
