namespace Brassholm.Framework;

/// <summary>Told by the contact-aware body it listens to when a sector that was empty becomes touched, and when the body stops being grounded.</summary>
public interface IContactAware
{
    /// <summary>Something touches the body from above.</summary>
    void OnCeilingContact();

    /// <summary>Something touches the body's front.</summary>
    void OnFrontContact();

    /// <summary>Something touches the body from below.</summary>
    void OnGroundContact();

    /// <summary>The body's last ground contact left.</summary>
    void OnGroundContactLost();
}
