using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Audio;

/// <summary>What the sound subsystem adds to framework's shared passes, at the places <c>GameModules</c> documents.</summary>
public static class AudioModule
{
    /// <summary>
    /// Lists the ambience triggers among the trigger classes, lets the sound stores and ambiences resolve their clips and
    /// gives the listener and the ambience and music channels the settings' volumes.
    /// </summary>
    public static void Register()
    {
        SettingsSteps.Others.Add(10, static state =>
        {
            MicController.SetVolume(SettingsConfig.VolumeProduct(state.volume, state.fxVolume));
            AmbienceController.ambienceVolume = SettingsConfig.VolumeProduct(state.volume, state.ambienceVolume);
            AmbienceController.musicVolume = SettingsConfig.VolumeProduct(state.volume, state.musicVolume);
        });

        SceneRefreshSteps.AddTriggerLayer<AmbienceTrigger>(120);
        SceneRefreshSteps.AddTriggerLayer<AmbienceStopper>(130);

        var sounds = SceneRefreshSteps.SceneSounds;
        sounds.Add(10, static scene =>
        {
            var store = scene.Entity.Get<SceneSounds>() ?? scene.Entity.Add<SceneSounds>();
            store.Refresh();
        });
        sounds.Add(20, static scene =>
        {
            if (scene.World.Find(PersistentSoundBank.ObjectName)?.Get<PersistentSoundBank>() is { } bank)
            {
                bank.Refresh();
            }
        });
        sounds.Add(40, static scene =>
        {
            foreach (var trigger in scene.UnderRoot<AmbienceTrigger>())
            {
                trigger.UpdateAudioClip();
            }
        });
        sounds.Add(60, static scene =>
        {
            foreach (var ambience in scene.UnderRoot<SceneAmbience>())
            {
                ambience.UpdateAudioClip();
            }
        });
    }
}
