using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>The player's answers to the edges of its controls; the abilities fill them in.</summary>
public partial class Player : IPlayerInputResponder
{
    /// <inheritdoc/>
    public void OnChargeButtonDown(Charge charge) => chargeButtonDown(charge);

    /// <inheritdoc/>
    public void OnChargeButtonUp(Charge charge) => chargeButtonUp(charge);

    /// <inheritdoc/>
    public void OnSuitChargeButtonDown(Charge charge) => suitChargeButtonDown(charge);

    /// <inheritdoc/>
    public void OnSuitChargeButtonUp(Charge charge) => suitChargeButtonUp(charge);

    /// <inheritdoc/>
    public void OnSuitButton() => suitButton();

    /// <inheritdoc/>
    public void OnSuitCancel() => suitCancel();

    /// <inheritdoc/>
    public void OnBlinkButton() => blinkButton();

    partial void chargeButtonDown(Charge charge);

    partial void chargeButtonUp(Charge charge);

    partial void suitChargeButtonDown(Charge charge);

    partial void suitChargeButtonUp(Charge charge);

    partial void suitButton();

    partial void suitCancel();

    partial void blinkButton();
}
