using Brassholm.Engine;

namespace Brassholm;

/// <summary>
/// The persistent hub of the phone game services, made on first use and kept across loads. Achievements go to the
/// platform's services; this edition keeps no cloud copy, so a cloud read answers the empty text.
/// </summary>
public partial class SocialManager : Behavior
{
    /// <summary>Name of the hub's object.</summary>
    public const string ObjectName = "[SocialManager]";

    private static SocialManager? instance;

    static SocialManager() => StaticState.Register(() => instance = null);

    /// <summary>The live hub, made when none exists while a world runs.</summary>
    public static SocialManager? Instance
    {
        get
        {
            if (instance is { IsAlive: true })
            {
                return instance;
            }

            if (World.Current is not { } world)
            {
                return null;
            }

            var hub = world.CreateEntity(ObjectName);
            hub.KeepAcrossLoads = true;
            instance = hub.Add<SocialManager>();
            return instance;
        }
    }

    protected override void OnWake()
    {
        if (instance is { IsAlive: true } && !ReferenceEquals(instance, this))
        {
            Entity.Destroy();
            return;
        }

        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>Reports an achievement's progress in percent to the platform's game services.</summary>
    public void ReportAchievement(string name, double percent) => World.Platform.GameServices.ReportAchievement(name, percent);

    /// <summary>The cloud copy of a slot's saved game; empty, as this edition keeps none.</summary>
    public virtual string ReadCloudSavedGame(int slot) => string.Empty;

    /// <summary>Stores the cloud copy of a slot's saved game; this edition keeps none.</summary>
    public virtual void WriteCloudSavedGame(string text, int slot)
    {
    }
}
