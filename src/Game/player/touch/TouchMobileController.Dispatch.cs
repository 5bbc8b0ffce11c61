/*
 * Routes one finger at a time to the touch overlay. Dispatch stores the finger's id and pixel in
 * fields that Hold, Tap and Release read, so those run only after it has set them. A finger still
 * down goes to Hold, which serves the buttons first and gives the pad what they leave; a lifted or
 * cancelled one goes through Tap and then Release. Each control remembers its finger in
 * touchIndex, which lets a release reach it even when the finger has left its bounds.
 */
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>Which control each finger acts on: holds, taps and releases of the buttons, and the pad's directions.</summary>
public partial class TouchMobileController
{
    /// <summary>Hands one finger, as the platform reports it this frame, to the buttons and the pad.</summary>
    public void Dispatch(in TouchPoint finger)
    {
        currentTouchIndex = finger.Id;
        touchPosition = new Vector2((int)finger.Position.X, (int)finger.Position.Y);
        switch (finger.Phase)
        {
            case TouchPhase.Ended or TouchPhase.Cancelled:
                // Tap comes first, so a button hears its tap before its release, and Release then
                // clears the cooldown that Tap starts.
                Tap();
                Release();
                break;
            case TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary:
                Hold();
                break;
            default:
                World.Log.WarningOnce("touch-phase", "PROBLEM: a touch in an unknown phase was ignored", Entity);
                break;
        }
    }

    /// <summary>
    /// Overlapping buttons are all held by the one finger. A finger that slides off is released
    /// here and the button forgets it, so lifting it elsewhere raises no second release.
    /// </summary>
    private void Hold()
    {
        touchCooldown = false;
        var finger = currentTouchIndex;
        var taken = false;
        for (var i = 0; i < touchButtons.Count; i++)
        {
            var button = touchButtons[i];
            if (!button.Exists() || !button.activated || !button.TryTouchWorld(touchPosition, out var world))
            {
                continue;
            }

            if (button.Inside(world) && button.touchExclusive)
            {
                button.OnLongTouched(world.X, world.Y);
                button.touchIndex = finger;
                taken = true;
            }
            else if (button.touchIndex == finger)
            {
                // The finger slid off the button.
                button.OnReleased(world.X, world.Y);
                button.touchIndex = TouchMobileButton.NoFinger;
            }
        }

        // A finger on a button is kept from the pad, even the one driving it: the pad then keeps
        // its directions and finger until a later frame.
        if (taken || analogPad is not { IsAlive: true, activated: true } pad || !pad.TryTouchWorld(touchPosition, out var at))
        {
            return;
        }

        if (!pad.wantMoving)
        {
            if (pad.Inside(at) && pad.touchExclusive)
            {
                // The landing frame just claims the finger; directions are first worked out on its
                // next report.
                pad.wantMoving = true;
                if (floatingPad)
                {
                    pad.startPos = at;
                }

                pad.lastPos = at;
                pad.touchIndex = finger;
            }
        }
        else if (pad.touchIndex == finger)
        {
            MovePad(pad, at);
        }
    }

    // Any offset past a dead zone gives the full direction; a flick of more than the dead zone against the current
    // direction between two frames reverses at once, without crossing back over the centre.
    private void MovePad(TouchMobileAnalog pad, Vector2 at)
    {
        // Read before Recentre can move startPos, so the vertical test below still measures from
        // the old centre this frame.
        var start = pad.startPos;
        float dX;
        // The flick tests must precede the offset tests. With deltaX 0.5, centre 0 and left set, a
        // move from -3 to -2.2 is 0.8 rightward and gives 1, where the offset of -2.2 alone would
        // give -1.
        if (pad.left && at.X - pad.lastPos.X > pad.deltaX)
        {
            (pad.right, pad.left, dX) = (true, false, 1);
            Recentre(pad, at);
        }
        else if (pad.right && at.X - pad.lastPos.X < -pad.deltaX)
        {
            (pad.left, pad.right, dX) = (true, false, -1);
            Recentre(pad, at);
        }
        else if (at.X - start.X > pad.deltaX)
        {
            (pad.right, pad.left, dX) = (true, false, 1);
        }
        else if (at.X - start.X < -pad.deltaX)
        {
            (pad.left, pad.right, dX) = (true, false, -1);
        }
        else
        {
            (pad.left, pad.right, dX) = (false, false, 0);
        }

        float dY;
        // Vertical has no flick test: the finger must pass the dead zone on the other side of the
        // centre to reverse.
        if (at.Y - start.Y > pad.deltaY)
        {
            (pad.up, pad.down, dY) = (true, false, 1);
        }
        else if (at.Y - start.Y < -pad.deltaY)
        {
            (pad.down, pad.up, dY) = (true, false, -1);
        }
        else
        {
            (pad.up, pad.down, dY) = (false, false, 0);
        }

        // Stored after the flick tests, which need the previous position, and before OnMove, which
        // turns the floating picture toward it.
        pad.lastPos = at;
        pad.OnMove(dX, dY);
    }

    private void Recentre(TouchMobileAnalog pad, Vector2 at)
    {
        // A fixed pad keeps its centre, which its own step sets from the screen's shape.
        if (floatingPad)
        {
            pad.startPos = at;
        }
    }

    private void Tap()
    {
        StartCooldown(TapCooldown);
        var tapped = false;
        for (var i = 0; i < touchButtons.Count; i++)
        {
            var button = touchButtons[i];
            if (button.Exists() && button.activated && button.touchExclusive && button.TryTouchWorld(touchPosition, out var world)
                && button.Inside(world))
            {
                // Overlapping buttons are all tapped by the one finger.
                button.OnTouched(world.X, world.Y);
                tapped = true;
            }
        }

        if (!tapped)
        {
            TellTap();
        }
    }

    private void Release()
    {
        touchCooldown = false;
        var finger = currentTouchIndex;
        for (var i = 0; i < touchButtons.Count; i++)
        {
            var button = touchButtons[i];
            // The activated flag is not tested, so a button hidden while held still gets its
            // release.
            if (!button.Exists() || !button.touchExclusive || !button.TryTouchWorld(touchPosition, out var world))
            {
                continue;
            }

            if (button.Inside(world) || button.touchIndex == finger)
            {
                button.OnReleased(world.X, world.Y);
                button.touchIndex = TouchMobileButton.NoFinger;
            }
        }

        if (analogPad is { IsAlive: true, wantMoving: true } pad && pad.touchIndex == finger)
        {
            pad.wantMoving = false;
            // Cleared before OnReleased, so its listeners already see a pad at rest; no OnMove
            // with zeros follows.
            pad.left = pad.right = pad.up = pad.down = false;
            // The result is ignored so that the pad lets go even without a live camera; the
            // position is then (0, 0).
            pad.TryTouchWorld(touchPosition, out var at);
            pad.OnReleased(at.X, at.Y);
            pad.touchIndex = TouchMobileButton.NoFinger;
        }
    }
}
