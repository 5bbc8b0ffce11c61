using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>The menu's pointer and key input, and its input lock.</summary>
public partial class QuorlGUIManager
{
    /// <summary>Half the side of an element's square hit area, in its hit object's local units.</summary>
    public const float HitHalfSize = 0.6f;

    /// <summary>Pad button 1 of any pad, the gamepad's back button.</summary>
    public const int PadBackButton = KeyCodes.AnyPadButton0 + 1;

    /// <summary>Ignores input until something releases the lock.</summary>
    public void LockInput() => allInputLocked = true;

    /// <summary>Releases the input lock after that many real seconds.</summary>
    public void UnlockInput(float seconds) => TimeDelayFramework.AddWithId(seconds, timeDelayIdentifier, ReleaseInput);

    /// <summary>True when the point, in the object's local space, lies within the square of half-size 0.6.</summary>
    public static bool PointOnButton(Vector3 point, Entity? entity)
    {
        if (!entity.Exists())
        {
            return false;
        }

        var local = entity!.InverseTransformPoint(point);
        return MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Y)) <= HitHalfSize;
    }

    /// <summary>True when the pointer is on the hit object of an unblocked element of the shown set.</summary>
    public bool MouseOverAnyButton()
    {
        foreach (var element in activeSelectionElements)
        {
            if (element.Exists() && !element.isBlocked && PointOnButton(mouseWorldPos, element.HitObject))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How far the pointer moved since the last measurement, in thousandths of the screen width; stores the position.</summary>
    public float MouseDelta()
    {
        var input = World.Input;
        var now = new Vector3(input.MousePosition, 0);
        var delta = Vector3.Distance(now, mouseOldPos) / Math.Max(1, input.ScreenWidth) * 1000;
        mouseOldPos = now;
        return delta;
    }

    /// <summary>Puts the pointer on the elements' plane, seen through the menu camera.</summary>
    public void UpdateMousePos()
    {
        if (!menuCamera.Exists() || activeSelectionElements.Count == 0)
        {
            return;
        }

        var camera = menuCamera!;
        var anchorDepth = depthAnchorObject.Exists() ? depthAnchorObject!.Position.Z : 0;
        var depth = camera.Entity.InverseTransformPoint(new Vector3(camera.Entity.Position.X, camera.Entity.Position.Y, anchorDepth)).Z;
        if (depth <= 0)
        {
            return;
        }

        var pointer = World.Input.MousePosition;
        mouseWorldPos = camera.ScreenToWorld(new Vector3(pointer.X, pointer.Y, depth));
    }

    /// <summary>
    /// Hovers the element under the pointer and presses it on a fresh press of the primary button. Returns true for a
    /// fresh press outside every element, which also clears the hover.
    /// </summary>
    public bool CheckMouse()
    {
        var held = World.Input.MouseHeld(0);
        if (!held)
        {
            mouseButtonDown = false;
        }

        UpdateMousePos();
        var freshPress = held && !mouseButtonDown;
        if (!((MouseOverAnyButton() && MouseDelta() > 1) || freshPress))
        {
            if (held)
            {
                mouseButtonDown = true;
            }

            return false;
        }

        var result = false;
        var hitAny = false;
        for (var i = 0; i < activeSelectionElements.Count; i++)
        {
            var element = activeSelectionElements[i];
            if (!element.Exists() || element.isBlocked || !PointOnButton(mouseWorldPos, element.HitObject))
            {
                continue;
            }

            hitAny = true;
            if (element != previousMouseOverButton)
            {
                MouseOver(element, previousMouseOverButton);
            }

            currentlySelectedButton = element;
            if (freshPress)
            {
                LockInput();
                if (element.OnMouseOverEnd(true) > 0)
                {
                    previousMouseOverButton = null;
                }

                PlaySound("clicked");
                mouseButtonDown = true;
                element.Function();
                return false;
            }

            previousMouseOverButton = element;
        }

        if (!hitAny)
        {
            result = freshPress;
            var hovered = previousMouseOverButton ?? currentlySelectedButton;
            if (hovered.Exists())
            {
                hovered!.OnMouseOverEnd(false);
            }

            previousMouseOverButton = null;
            currentlySelectedButton = null;
        }

        if (held)
        {
            mouseButtonDown = true;
        }

        return result;
    }

    /// <summary>Acts on the press edges of back, the four directions and select.</summary>
    public void CheckKeyboard()
    {
        var input = World.Input;
        if (Edge(input.WentDown(PadBackButton) || input.WentDown(KeyCodes.Escape), ref backButtonDown))
        {
            LockInput();
            Back(null);
            return;
        }

        var selectedNow = false;
        var moved = false;
        QuorlGUIElement? candidate = null;
        Direction(Edge(input.WentDown(KeyCodes.UpArrow) || BrassholmInput.GetKey(InputType.MoveUp), ref upButtonDown), SelectDirection.Up, ref candidate, ref moved, ref selectedNow);
        Direction(Edge(input.WentDown(KeyCodes.DownArrow) || BrassholmInput.GetKey(InputType.MoveDown), ref downButtonDown), SelectDirection.Down, ref candidate, ref moved, ref selectedNow);
        Direction(Edge(input.WentDown(KeyCodes.LeftArrow) || BrassholmInput.GetKey(InputType.MoveLeft), ref leftButtonDown), SelectDirection.Left, ref candidate, ref moved, ref selectedNow);
        Direction(Edge(input.WentDown(KeyCodes.RightArrow) || BrassholmInput.GetKey(InputType.MoveRight), ref rightButtonDown), SelectDirection.Right, ref candidate, ref moved, ref selectedNow);
        if (moved && candidate is not null)
        {
            MouseOver(candidate, currentlySelectedButton);
            currentlySelectedButton = candidate;
            previousMouseOverButton = candidate;
        }

        var select = BrassholmInput.GetKey(InputType.Jump) || input.Held(KeyCodes.Return) || input.Held(KeyCodes.KeypadEnter);
        if (!Edge(select, ref selectButtonDown) || selectedNow)
        {
            return;
        }

        if (currentlySelectedButton is null && GetCurrentSelected())
        {
            return;
        }

        if (currentlySelectedButton is not { } pressed || !pressed.Exists())
        {
            return;
        }

        pressed.OnMouseOverEnd(true);
        PlaySound("clicked");
        LockInput();
        pressed.Function();
    }

    // The later of several directions pressed in one frame decides, as they are taken in order.
    private void Direction(bool edge, SelectDirection dir, ref QuorlGUIElement? candidate, ref bool moved, ref bool selectedNow)
    {
        if (!edge)
        {
            return;
        }

        if (GetCurrentSelected())
        {
            selectedNow = true;
            moved = false;
            candidate = null;
            return;
        }

        if (selectedNow)
        {
            return;
        }

        candidate = GetNextElementInDirection(dir, currentlySelectedButton);
        moved = true;
    }

    // True on the first frame the key is seen; the flag is cleared on the first frame it is not.
    private static bool Edge(bool now, ref bool flag)
    {
        if (!now)
        {
            flag = false;
            return false;
        }

        if (flag)
        {
            return false;
        }

        flag = true;
        return true;
    }
}
