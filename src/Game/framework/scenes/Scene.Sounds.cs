using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Magnetism;

namespace Brassholm.Framework;

/// <summary>The sound part of the scene's authoring refresh.</summary>
public sealed partial class Scene
{
    /// <summary>
    /// Refreshes the scene's clip store (adding one to the root when it has none) and the persistent bank when one is
    /// loaded, then lets every spawner, ambience trigger, volume area and scene ambience below the root resolve its
    /// clips, in that order.
    /// </summary>
    public void UpdateSceneSounds()
    {
        var store = Entity.Get<SceneSounds>() ?? Entity.Add<SceneSounds>();
        store.Refresh();

        if (World.Find(PersistentSoundBank.ObjectName)?.Get<PersistentSoundBank>() is { } bank)
        {
            bank.Refresh();
        }

        foreach (var spawner in UnderRoot<Spawner>())
        {
            spawner.UpdateSceneSounds();
        }

        foreach (var trigger in UnderRoot<AmbienceTrigger>())
        {
            trigger.UpdateAudioClip();
        }

        foreach (var area in UnderRoot<AmbienceVolumeChanger>())
        {
            area.UpdateAudioClip();
        }

        foreach (var ambience in UnderRoot<SceneAmbience>())
        {
            ambience.UpdateAudioClip();
        }
    }
}
