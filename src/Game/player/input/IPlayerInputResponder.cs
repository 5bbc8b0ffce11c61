using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>Receives the player's button edges from <see cref="PlayerInputController"/>.</summary>
public interface IPlayerInputResponder
{
    /// <summary>The positive or negative charge control went down.</summary>
    void OnChargeButtonDown(Charge charge);

    /// <summary>That charge control came up.</summary>
    void OnChargeButtonUp(Charge charge);

    /// <summary>The suit-charge control of that polarity went down.</summary>
    void OnSuitChargeButtonDown(Charge charge);

    /// <summary>It came up.</summary>
    void OnSuitChargeButtonUp(Charge charge);

    /// <summary>The cloak toggle control went down.</summary>
    void OnSuitButton();

    /// <summary>A running cloak toggle must be cancelled.</summary>
    void OnSuitCancel();

    /// <summary>The blink control went down.</summary>
    void OnBlinkButton();
}
