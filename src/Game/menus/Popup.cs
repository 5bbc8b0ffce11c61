using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>
/// The tutorial popups: one object for the whole game holding eleven pictures, each shown for a fixed game time or
/// until the player has used the controls it shows. Made on first use from the game configuration's template.
/// </summary>
[PopupType("glove")]
[PopupType("blink")]
[PopupType("suit")]
[PopupType("staff")]
[PopupType("map")]
[PopupType("wasd")]
[PopupType("blinkKeys")]
[PopupType("gloveKeys")]
[PopupType("staffKeys")]
[PopupType("suitKeys")]
[PopupType("mapKeys")]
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

    /// <summary>The flashes started so far, in order: picture name and test.</summary>
    public readonly List<(string element, PopupTest test)> flashes = [];

    /// <summary>The popup object, made from the template of the game configuration when there is none.</summary>
    public static Popup? popup
    {
        get
        {
            var world = World.RequireCurrent();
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

    // The start of a popup's show, which the generated _Flash operations call: noted in flashes, then run as a routine.
    private void Show(string name, PopupElement? element, PopupTest test)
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
