/*
 * Turns key presses into popup calls: OnStep polls the keys each frame and passes RunTest the
 * zero-based index of each key that went down. Each test calls a flash method and its Keys
 * counterpart with the same PopupTest value.
 */
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Triggers;

namespace Brassholm.Composition;

/// <summary>Flashes tutorial popups on the number-row keys 1 to 5.</summary>
public sealed class PopupTester : Behavior
{
    /// <summary>The picture the scroll popup of test 4 shows.</summary>
    public object? orbTexture;

    protected override void OnStep()
    {
        var input = World.Input;
        for (var test = 0; test < 5; test++)
        {
            // Adding to the character gives the key code: test 0 is '1', test 4 is '5'. Keys
            // pressed in the same frame each run their test, in ascending order.
            if (input.WentDown('1' + test))
            {
                RunTest(test);
            }
        }
    }

    /// <summary>Runs one popup test, 0 to 4.</summary>
    public void RunTest(int test)
    {
        switch (test)
        {
            case 0:
                Popup.FlashGlove(PopupTest.ChargeKeys);
                Popup.FlashGloveKeys(PopupTest.ChargeKeys);
                break;
            case 1:
                Popup.FlashBlink(PopupTest.BlinkKey);
                Popup.FlashBlinkKeys(PopupTest.BlinkKey);
                break;
            case 2:
                Popup.FlashSuit(PopupTest.SuitKey);
                Popup.FlashSuitKeys(PopupTest.SuitKey);
                break;
            case 3:
                Popup.FlashStaff(PopupTest.ChargeKeys);
                Popup.FlashStaffKeys(PopupTest.ChargeKeys);
                break;
            case 4:
                Popup.FlashMap(PopupTest.Time);
                Popup.FlashMapKeys(PopupTest.Time);
                OrbPopup.Show(orbTexture);
                break;
            // RunTest is public, so a number outside 0 to 4 can arrive; it does nothing.
            default:
                break;
        }
    }
}
