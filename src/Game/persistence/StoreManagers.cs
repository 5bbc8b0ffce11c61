using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>The phone store's manager: one persistent instance; a second destroys its own object. Its operations are empty here.</summary>
public sealed class GoogleSocialManager : Behavior
{
    /// <summary>The manager, or nothing.</summary>
    public static GoogleSocialManager? Instance => SingleInstance<GoogleSocialManager>.Instance;

    protected override void OnWake()
    {
        if (!SingleInstance<GoogleSocialManager>.Claim(this))
        {
            Entity.Destroy();
            return;
        }

        KeptObjects.Keep(Entity);
    }

    /// <summary>Signs in.</summary>
    public void OnAuthenticate()
    {
    }

    /// <summary>Loads the cloud record.</summary>
    public void LoadGameData()
    {
    }

    /// <summary>Writes the cloud record's JSON text.</summary>
    public void WriteGameData(string data)
    {
    }

    /// <summary>Signs out.</summary>
    public void GPDisconnect()
    {
    }
}

/// <summary>The other store's manager: the first is the instance and persists; a later one stays but replaces nothing.</summary>
public sealed class AppleSocialManager : Behavior
{
    /// <summary>The manager, or nothing.</summary>
    public static AppleSocialManager? Instance => SingleInstance<AppleSocialManager>.Instance;

    protected override void OnWake()
    {
        if (SingleInstance<AppleSocialManager>.Claim(this))
        {
            KeptObjects.Keep(Entity);
        }
    }

    /// <summary>Signs in.</summary>
    public void OnAuthenticate()
    {
    }

    /// <summary>Loads the cloud copies.</summary>
    public void LoadGameData()
    {
    }

    /// <summary>Writes a slot's cloud copy.</summary>
    public void WriteGameData(string save, int slot)
    {
    }

    /// <summary>Writes the settings' cloud copy.</summary>
    public void WriteGameSettings(string settings)
    {
    }
}

/// <summary>Holds the store rating prompt across scene loads; a second holder destroys its own object.</summary>
public sealed class RateBoxBrassholm : Behavior
{
    protected override void OnWake()
    {
        if (!SingleInstance<RateBoxBrassholm>.Claim(this))
        {
            Entity.Destroy();
            return;
        }

        KeptObjects.Keep(Entity);
    }
}

/// <summary>Shows the store rating prompt.</summary>
public sealed class RateBoxManager : Behavior
{
    /// <summary>Asks the platform's single rating prompt to show itself.</summary>
    public void ShowRateBox() => World.Platform.ShowRatingPrompt();
}
