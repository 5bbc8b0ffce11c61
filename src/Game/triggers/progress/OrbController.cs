using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.SoundSets;

namespace Brassholm.Triggers;

/// <summary>
/// The pickup of one scroll: gone whenever it is enabled with its scroll already found; the player's touch records the
/// scroll, plays the pickup sound, pushes its receivers and shows the found-scroll popup.
/// </summary>
public class OrbController : PBTrigger
{
    /// <summary>Which scroll this is.</summary>
    public Orb orb;

    /// <summary>The scroll's picture shown by the popup: a material carrying its image.</summary>
    public Material? orbTexture;

    /// <summary>Set once the scroll was picked up here.</summary>
    [NotSerialized]
    public bool disabled;

    /// <summary>The pickup sound set.</summary>
    [NotSerialized]
    public OrbPickupSounds? localSoundConfig;

    /// <summary>The clip store of the root object.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The sound sources of this object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>Kept for scene data that calls it; the picture is scene data.</summary>
    public void UpdateOrbTexture()
    {
    }

    protected override void OnWake()
    {
        base.OnWake();
        localSoundConfig = SoundConfig.config?.orbPickup;
        audioSources = AudioSourcePool.On(Entity);
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnEnable()
    {
        var found = false;
        SavedGame.Load(state => found = state.orbsFound[(int)orb]);
        if (found)
        {
            Entity.Destroy();
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (disabled || report.OtherEntity.Get<Player>() is null)
        {
            return;
        }

        var achievement = OrbRegister.GetAchievement((int)orb);
        ConsoleUtility.SmallGenericRumble();
        Steam.Achievement(achievement);
        SocialManager.Instance?.ReportAchievement(achievement, 100);
        SavedGame.SaveOrbFound(orb);
        SoundConfig.play(audioSources?.GetIdle(), localSoundConfig?.orbPickup, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
        PushButton();
        disabled = true;
        EventSystem.ReportScrollPickup(OrbRegister.GetSequenceNumber(orb));
        if (SavedGame.HasAllScrolls())
        {
            EventSystem.ReportScrollPickup(OrbRegister.AllScrollsNumber);
        }

        SettingsConfig.Load(_ => ShowFound());
    }

    private void ShowFound()
    {
        var count = 0;
        SavedGame.Load(state => count = state.orbsFound.NumTrue);
        if (count <= 3)
        {
            Popup.FlashMap(PopupTest.Time);
        }

        OrbPopup.Show(orbTexture);
    }
}
