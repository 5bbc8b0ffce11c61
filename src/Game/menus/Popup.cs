using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>
/// The tutorial popups: one object for the whole game holding eleven pictures, each shown for a fixed game time or
/// until the player has used the controls it shows. Made on first use from the game configuration's template.
/// </summary>
public partial class Popup : Behavior
{
    /// <summary>The name of the popup object.</summary>
    public const string ObjectName = "[Popup]";

    /// <summary>Seconds of game time a <see cref="PopupTest.Time"/> popup stays.</summary>
    public float duration = 4;

    /// <summary>A movement control was held since the flag was last cleared.</summary>
    [NotSerialized]
    public bool move_keys_pressed;

    /// <summary>The positive charge control was held.</summary>
    [NotSerialized]
    public bool positive_key_pressed;

    /// <summary>The negative charge control was held.</summary>
    [NotSerialized]
    public bool negative_key_pressed;

    /// <summary>A suit control was held.</summary>
    [NotSerialized]
    public bool suit_key_pressed;

    /// <summary>The blink control was held.</summary>
    [NotSerialized]
    public bool blink_key_pressed;

    /// <summary>The map control was held.</summary>
    [NotSerialized]
    public bool map_key_pressed;

    /// <summary>The glove picture.</summary>
    public PopupElement? glovePopup;

    /// <summary>The blink picture.</summary>
    public PopupElement? blinkPopup;

    /// <summary>The suit picture.</summary>
    public PopupElement? suitPopup;

    /// <summary>The staff picture.</summary>
    public PopupElement? staffPopup;

    /// <summary>The map picture.</summary>
    public PopupElement? mapPopup;

    /// <summary>The movement keys picture.</summary>
    public PopupElement? wasdPopup;

    /// <summary>The blink keys picture.</summary>
    public PopupElement? blinkKeysPopup;

    /// <summary>The glove keys picture.</summary>
    public PopupElement? gloveKeysPopup;

    /// <summary>The staff keys picture.</summary>
    public PopupElement? staffKeysPopup;

    /// <summary>The suit keys picture.</summary>
    public PopupElement? suitKeysPopup;

    /// <summary>The map keys picture.</summary>
    public PopupElement? mapKeysPopup;

    /// <summary>The flashes started so far, in order: picture name and test.</summary>
    public readonly List<(string element, PopupTest test)> flashes = [];

    /// <summary>The popup object, made from the template of the game configuration when there is none; none without a world.</summary>
    public static Popup? popup
    {
        get
        {
            if (World.Current is not { } world)
            {
                return null;
            }

            if (SingleInstance<Popup>.Instance is { } live)
            {
                return live;
            }

            var made = GameConfig.config?.popup is { } template && world.Instantiate(template) is { } copy && copy.Get<Popup>() is { } shown
                ? shown
                : world.CreateEntity(ObjectName).Add<Popup>();
            made.Entity.Name = ObjectName;
            SingleInstance<Popup>.Set(made);
            return made;
        }
    }

    /// <summary>Flashes the glove picture.</summary>
    public static void FlashGlove(PopupTest test) => popup?._FlashGlove(test);

    /// <summary>Flashes the blink picture.</summary>
    public static void FlashBlink(PopupTest test) => popup?._FlashBlink(test);

    /// <summary>Flashes the suit picture.</summary>
    public static void FlashSuit(PopupTest test) => popup?._FlashSuit(test);

    /// <summary>Flashes the staff picture.</summary>
    public static void FlashStaff(PopupTest test) => popup?._FlashStaff(test);

    /// <summary>Flashes the map picture.</summary>
    public static void FlashMap(PopupTest test) => popup?._FlashMap(test);

    /// <summary>Flashes the movement keys picture.</summary>
    public static void FlashWasd(PopupTest test) => popup?._FlashWasd(test);

    /// <summary>Flashes the blink keys picture.</summary>
    public static void FlashBlinkKeys(PopupTest test) => popup?._FlashBlinkKeys(test);

    /// <summary>Flashes the glove keys picture.</summary>
    public static void FlashGloveKeys(PopupTest test) => popup?._FlashGloveKeys(test);

    /// <summary>Flashes the staff keys picture.</summary>
    public static void FlashStaffKeys(PopupTest test) => popup?._FlashStaffKeys(test);

    /// <summary>Flashes the suit keys picture.</summary>
    public static void FlashSuitKeys(PopupTest test) => popup?._FlashSuitKeys(test);

    /// <summary>Flashes the map keys picture.</summary>
    public static void FlashMapKeys(PopupTest test) => popup?._FlashMapKeys(test);

    /// <summary>Flashes this object's glove picture.</summary>
    public void _FlashGlove(PopupTest test) => Flash("glove", glovePopup, test);

    /// <summary>Flashes this object's blink picture.</summary>
    public void _FlashBlink(PopupTest test) => Flash("blink", blinkPopup, test);

    /// <summary>Flashes this object's suit picture.</summary>
    public void _FlashSuit(PopupTest test) => Flash("suit", suitPopup, test);

    /// <summary>Flashes this object's staff picture.</summary>
    public void _FlashStaff(PopupTest test) => Flash("staff", staffPopup, test);

    /// <summary>Flashes this object's map picture.</summary>
    public void _FlashMap(PopupTest test) => Flash("map", mapPopup, test);

    /// <summary>Flashes this object's movement keys picture.</summary>
    public void _FlashWasd(PopupTest test) => Flash("wasd", wasdPopup, test);

    /// <summary>Flashes this object's blink keys picture.</summary>
    public void _FlashBlinkKeys(PopupTest test) => Flash("blinkKeys", blinkKeysPopup, test);

    /// <summary>Flashes this object's glove keys picture.</summary>
    public void _FlashGloveKeys(PopupTest test) => Flash("gloveKeys", gloveKeysPopup, test);

    /// <summary>Flashes this object's staff keys picture.</summary>
    public void _FlashStaffKeys(PopupTest test) => Flash("staffKeys", staffKeysPopup, test);

    /// <summary>Flashes this object's suit keys picture.</summary>
    public void _FlashSuitKeys(PopupTest test) => Flash("suitKeys", suitKeysPopup, test);

    /// <summary>Flashes this object's map keys picture.</summary>
    public void _FlashMapKeys(PopupTest test) => Flash("mapKeys", mapKeysPopup, test);

    protected override void OnStep()
    {
        move_keys_pressed |= BrassholmInput.GetKey(InputType.MoveLeft) || BrassholmInput.GetKey(InputType.MoveRight)
            || BrassholmInput.GetKey(InputType.MoveUp) || BrassholmInput.GetKey(InputType.MoveDown);
        blink_key_pressed |= BrassholmInput.GetKey(InputType.Blink);
        suit_key_pressed |= BrassholmInput.GetKey(InputType.Suit) || BrassholmInput.GetKey(InputType.SuitPositive) || BrassholmInput.GetKey(InputType.SuitNegative);
        positive_key_pressed |= BrassholmInput.GetKey(InputType.Positive);
        negative_key_pressed |= BrassholmInput.GetKey(InputType.Negative);
        map_key_pressed |= BrassholmInput.GetKey(InputType.Map);
    }

    protected override void OnDestroy() => SingleInstance<Popup>.Release(this);

    private void Flash(string name, PopupElement? element, PopupTest test)
    {
        flashes.Add((name, test));
        StartRoutine(Show(element, test), name);
    }

    // Several shows may run at once, also on one picture; each fades in at its start and out at its end.
    private IEnumerator<Wait> Show(PopupElement? element, PopupTest test)
    {
        element?.FadeInn();
        switch (test)
        {
            case PopupTest.Time:
                yield return Wait.Seconds(duration);
                break;
            case PopupTest.ChargeKeys:
                positive_key_pressed = false;
                negative_key_pressed = false;
                while (!(positive_key_pressed && negative_key_pressed))
                {
                    yield return Wait.NextFrame;
                }

                positive_key_pressed = false;
                negative_key_pressed = false;
                break;
            case PopupTest.MoveKeys:
                move_keys_pressed = false;
                while (!move_keys_pressed)
                {
                    yield return Wait.NextFrame;
                }

                move_keys_pressed = false;
                break;
            case PopupTest.SuitKey:
                suit_key_pressed = false;
                while (!suit_key_pressed)
                {
                    yield return Wait.NextFrame;
                }

                suit_key_pressed = false;
                break;
            case PopupTest.BlinkKey:
                blink_key_pressed = false;
                while (!blink_key_pressed)
                {
                    yield return Wait.NextFrame;
                }

                blink_key_pressed = false;
                break;
            default:
                map_key_pressed = false;
                while (!map_key_pressed)
                {
                    yield return Wait.NextFrame;
                }

                map_key_pressed = false;
                break;
        }

        element?.FadeOut();
    }
}
