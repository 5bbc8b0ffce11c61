using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// What the folders below the player ask of it. The live player of a world is <c>Port&lt;IPlayerPort&gt;.Of(world)</c>;
/// an object is the player's when it carries the port (<c>entity.Get&lt;IPlayerPort&gt;()</c>), as a trigger report's
/// other object or its body does when the player enters.
/// </summary>
public interface IPlayerPort : ITrackedSubject
{
    /// <summary>The player's position, recorded every physics step.</summary>
    Vector3 Position { get; }

    /// <summary>Where the audio listener stands: the tracking point in world space.</summary>
    Vector3 MicTrackingPosition { get; }

    /// <summary>The rushing-air sound is kept off (inside a no-air-rush area).</summary>
    bool WooshSoundsMuted { get; set; }

    /// <summary>The last checkpoint the player touched.</summary>
    Checkpoint? Checkpoint { get; }

    /// <summary>Charges can be forced on the player now.</summary>
    bool CanGetForceCharged { get; }

    /// <summary>Seconds left of the grace after a forced charge.</summary>
    float ForcedChargeGracePeriod { get; }

    /// <summary>Forces the charge on the player for the duration.</summary>
    void SetForceCharge(Charge charge, float duration);

    /// <summary>A punch of the glove charged a body.</summary>
    void OnPunchHit(Charge charge);

    /// <summary>Records the touched checkpoint of the scene at its index.</summary>
    void OnEnterCheckpoint(Checkpoint touched, string sceneName, int index);

    /// <summary>A blink met <paramref name="zone"/>: its exact test runs once the flash is over, not at the report.</summary>
    bool SettlesAfterBlink(Component zone);
}
