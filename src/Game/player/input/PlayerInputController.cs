using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// The player's button state: polls the input configuration and the touch flags, arbitrates left and right, forms the
/// edges of the charge, suit-charge, cloak and blink controls for the <see cref="listener"/>, latches jump presses for
/// the physics step, delays camera look and the watch pose, and lets other parts block the player's input. It polls
/// once per physics step, or once per frame while <see cref="autoAssessInputMode"/> is set until frames prove too
/// slow for it.
/// </summary>
// Before the player's physics step, which reads the flags and the jump latch of the same step.
[ExecutionOrder(-100)]
public sealed class PlayerInputController : Behavior
{
    /// <summary>Seconds between a permission and the camera look or the watch pose it allows.</summary>
    public const float LookDelay = 0.4f;

    /// <summary>Physics steps in which a jump press still counts.</summary>
    public const int ShortJumpSteps = 10;

    /// <summary>On-screen text shown in development builds when polling moves to the physics step.</summary>
    public const string FallbackMessage = "Using fallback input mode";

    /// <summary>Held movement controls after left/right arbitration.</summary>
    public bool moveRight, moveLeft, moveUp, moveDown;

    /// <summary>Camera look up or down is in force.</summary>
    public bool cameraUp, cameraDown;

    /// <summary>The player has been idle long enough to take the watch pose.</summary>
    public bool watching;

    /// <summary>Game time after which camera look takes effect; infinite while no delay runs.</summary>
    public float cameraModStart = float.PositiveInfinity;

    /// <summary>Game time after which watching starts; infinite while no delay runs.</summary>
    public float watchStart = float.PositiveInfinity;

    /// <summary>Jump control held.</summary>
    public bool jump;

    /// <summary>A jump press was handed to the current physics step.</summary>
    public bool jumpFixedOnce;

    /// <summary>A jump press waiting for the next physics step.</summary>
    public bool jumpButtonOnce;

    /// <summary>A new jump press may be latched; cleared by a press until its release.</summary>
    public bool canJumpButtonOnce = true;

    /// <summary>Physics steps left in which a recent jump press still counts.</summary>
    public int shortJump;

    /// <summary>The player carries the crown: only left and right are polled.</summary>
    public bool carryingCrown;

    /// <summary>Charge controls held; <see cref="neutral"/> is never set.</summary>
    public bool positive, neutral, negative;

    /// <summary>The cloak's toggle state, kept here for the player's cloak.</summary>
    public bool suitToggledOn;

    /// <summary>Suit-charge controls held.</summary>
    public bool suitPositive, suitNegative;

    /// <summary>Poll every frame and watch for frames too slow for it.</summary>
    public bool autoAssessInputMode;

    /// <summary>Idle seconds before the exhibition demo returns to the menu.</summary>
    public float idleBeforeReturnToMenu = 120f;

    /// <summary>Game time at which the exhibition demo returns to the menu.</summary>
    public float shutDownTime;

    /// <summary>The shared input configuration.</summary>
    [NotSerialized]
    public BrassholmInput? config;

    /// <summary>Input is blocked: nothing is polled and no edge is formed.</summary>
    public bool blocked;

    /// <summary>Polling moved to the physics step for good.</summary>
    public bool fallbackInputMode;

    /// <summary>A blink press may fire (set while blink is released).</summary>
    public bool canBlink;

    /// <summary>The charge control was released at the last poll.</summary>
    public bool wasNotPositive = true, wasNotNegative = true;

    /// <summary>The suit-charge control was released at the last poll.</summary>
    public bool wasNotSuitPositive = true, wasNotSuitNegative = true;

    /// <summary>A cloak press may fire (set while the cloak control is released).</summary>
    public bool canSuit;

    /// <summary>The player permits the camera-look delay to start.</summary>
    public bool cameraCanMod;

    /// <summary>The player is in a watch zone.</summary>
    public bool canWatch;

    /// <summary>Both left and right were held at the last poll.</summary>
    public bool holdingBothLeftAndRight;

    /// <summary>Told of the edges.</summary>
    [NotSerialized]
    public IPlayerInputResponder? listener;

    // Several steps or polls after the idle time must not queue several menu loads.
    private bool returnToMenuRequested;

    /// <summary>The live controller, or nothing.</summary>
    public static PlayerInputController? controller => SingleInstance<PlayerInputController>.Instance;

    private float Now => (float)World.Clock.GameTime;

    /// <summary>Sets the responder told of the edges.</summary>
    public void SetListener(IPlayerInputResponder responder) => listener = responder;

    /// <summary>Blocks input, releasing every held control and dropping a pending jump.</summary>
    public void BlockNone()
    {
        shortJump = 0;
        jump = jumpFixedOnce = jumpButtonOnce = false;
        positive = neutral = negative = false;
        suitPositive = suitNegative = false;
        moveLeft = moveRight = moveUp = moveDown = false;
        blocked = true;
    }

    /// <summary>Blocks input as <see cref="BlockNone"/> while the player keeps walking left.</summary>
    public void BlockMoveLeft()
    {
        BlockNone();
        moveLeft = true;
    }

    /// <summary>Blocks input as <see cref="BlockNone"/> while the player keeps walking right.</summary>
    public void BlockMoveRight()
    {
        BlockNone();
        moveRight = true;
    }

    /// <summary>Ends a block; the edge memories kept through it decide the next edges.</summary>
    public void Unblock() => blocked = false;

    /// <summary>The player is in a watch zone.</summary>
    public void AllowWatch() => canWatch = true;

    /// <summary>The player left the watch zone: the watch delay stops.</summary>
    public void ResetWatch()
    {
        canWatch = false;
        watchStart = float.PositiveInfinity;
    }

    /// <summary>The player permits the camera-look delay to start.</summary>
    public void AllowCameraMod() => cameraCanMod = true;

    /// <summary>Withdraws the permission and stops the camera-look delay.</summary>
    public void ResetCameraLook()
    {
        cameraCanMod = false;
        cameraModStart = float.PositiveInfinity;
    }

    /// <summary>Tells the listener that a running cloak toggle must be cancelled.</summary>
    public void CancelSuitTogggle() => listener?.OnSuitCancel();

    protected override void OnWake()
    {
        config = BrassholmInput.config;
        SingleInstance<PlayerInputController>.Set(this);
        shutDownTime = Now + idleBeforeReturnToMenu;
    }

    protected override void OnStart()
    {
        if (autoAssessInputMode)
        {
            StartRoutine(AssessNeedForFallbackMode(), nameof(AssessNeedForFallbackMode));
        }
    }

    protected override void OnDestroy() => SingleInstance<PlayerInputController>.Release(this);

    protected override void OnStep()
    {
        if (!fallbackInputMode && autoAssessInputMode)
        {
            InputUpdate();
        }
    }

    protected override void OnFixedStep()
    {
        if (fallbackInputMode || !autoAssessInputMode)
        {
            InputUpdate();
        }
        else if (!blocked)
        {
            // Polled once a frame, a jump pressed this frame would wait for the next frame's steps; its edge is
            // latched, so the frame's own poll after the steps does not see it again.
            PollJump(MobileTouchInput.Instance);
        }

        if (blocked)
        {
            return;
        }

        jumpFixedOnce = jumpButtonOnce;
        jumpButtonOnce = false;
        if (jumpFixedOnce)
        {
            shortJump = ShortJumpSteps;
        }
        else if (shortJump != 0)
        {
            shortJump--;
        }
    }

    /// <summary>One poll of every control.</summary>
    private void InputUpdate()
    {
        var now = Now;
        var touch = MobileTouchInput.Instance;
        var pressTold = false;
        if (!blocked)
        {
            PollMovement(touch, now);
            PollJump(touch);

            var blink = false;
            if (!carryingCrown)
            {
                positive = Held(InputType.Positive, touch is not null && touch.positive);
                negative = Held(InputType.Negative, touch is not null && touch.negative);
                blink = Held(InputType.Blink, touch is not null && touch.blink);
            }

            if (touch is not null)
            {
                touch.blink = false;
            }

            if (!blink)
            {
                canBlink = true;
            }
            else if (canBlink)
            {
                canBlink = false;
                listener?.OnBlinkButton();
                pressTold = true;
            }

            pressTold |= ChargeEdge(positive, ref wasNotPositive, Charge.Positive, suit: false);
            pressTold |= ChargeEdge(negative, ref wasNotNegative, Charge.Negative, suit: false);
            if (!carryingCrown)
            {
                suitPositive = Held(InputType.SuitPositive, false);
                suitNegative = Held(InputType.SuitNegative, false);
            }

            ChargeEdge(suitPositive, ref wasNotSuitPositive, Charge.Positive, suit: true);
            ChargeEdge(suitNegative, ref wasNotSuitNegative, Charge.Negative, suit: true);

            var cloak = !carryingCrown && Held(InputType.Suit, touch is not null && touch.cloak);
            if (!cloak)
            {
                canSuit = true;
            }
            else if (canSuit)
            {
                canSuit = false;
                listener?.OnSuitButton();
                pressTold = true;
            }
        }

        var active = moveLeft || moveRight || moveUp || moveDown || jump || pressTold;
        if (active)
        {
            watchStart = float.PositiveInfinity;
        }
        else if (canWatch)
        {
            watchStart = MathF.Min(now + LookDelay, watchStart);
        }
        else
        {
            watchStart = float.PositiveInfinity;
        }

        watching = watchStart < now && !active;
        ExhibitionIdle(active, now);
    }

    private void PollMovement(MobileTouchInput? touch, float now)
    {
        var r = Held(InputType.MoveRight, touch is not null && touch.right);
        var l = Held(InputType.MoveLeft, touch is not null && touch.left);
        var both = r && l;
        if (!both)
        {
            moveLeft = l;
            moveRight = r;
        }
        else if (!holdingBothLeftAndRight)
        {
            // The direction pressed second wins; both at once give left.
            if (!moveLeft)
            {
                moveLeft = true;
                moveRight = false;
            }
            else if (!moveRight)
            {
                moveRight = true;
                moveLeft = false;
            }
        }

        holdingBothLeftAndRight = both;
        if (!carryingCrown)
        {
            moveUp = Held(InputType.MoveUp, touch is not null && touch.up);
            moveDown = Held(InputType.MoveDown, touch is not null && touch.down);
        }

        if (moveUp != moveDown)
        {
            if (cameraCanMod)
            {
                cameraCanMod = false;
                cameraModStart = MathF.Min(now + LookDelay, cameraModStart);
            }
        }
        else
        {
            cameraCanMod = false;
            cameraModStart = float.PositiveInfinity;
        }

        var looking = cameraModStart < now;
        cameraUp = looking && moveUp;
        cameraDown = looking && moveDown;
    }

    private void PollJump(MobileTouchInput? touch)
    {
        if (!carryingCrown)
        {
            jump = Held(InputType.Jump, touch is not null && touch.jump);
        }

        if (!jump)
        {
            canJumpButtonOnce = true;
        }

        if (!jump || canJumpButtonOnce)
        {
            if (jumpButtonOnce)
            {
                canJumpButtonOnce = false;
            }
            else
            {
                jumpButtonOnce = jump;
                if (jump)
                {
                    canJumpButtonOnce = false;
                }
            }
        }
    }

    // Tells a down edge when the control is held after a release, an up edge when it is released after a press;
    // true when a down edge was told.
    private bool ChargeEdge(bool held, ref bool wasNot, Charge charge, bool suit)
    {
        if (held)
        {
            if (!wasNot)
            {
                return false;
            }

            wasNot = false;
            if (suit)
            {
                listener?.OnSuitChargeButtonDown(charge);
            }
            else
            {
                listener?.OnChargeButtonDown(charge);
            }

            return true;
        }

        var wasHeld = !wasNot;
        wasNot = true;
        if (wasHeld)
        {
            if (suit)
            {
                listener?.OnSuitChargeButtonUp(charge);
            }
            else
            {
                listener?.OnChargeButtonUp(charge);
            }
        }

        return false;
    }

    private void ExhibitionIdle(bool active, float now)
    {
        if (BuildConfig.contentMode != ContentMode.DemoForExpo)
        {
            return;
        }

        if (active)
        {
            shutDownTime = now + idleBeforeReturnToMenu;
        }
        else if (now > shutDownTime && !returnToMenuRequested)
        {
            returnToMenuRequested = true;
            Scene.allScenes.Clear();
            World.Scenes.Load(StartupScenes.MenuScene);
        }
    }

    private static bool Held(InputType type, bool touchFlag) => BrassholmInput.GetKey(type) || touchFlag;

    private IEnumerator<Wait> AssessNeedForFallbackMode()
    {
        yield return Wait.Seconds(4);
        while (true)
        {
            var slow = 0;
            for (var sample = 0; sample < 20; sample++)
            {
                yield return Wait.Seconds(0.1);
                if (World.Clock.DeltaTime > 2 * World.Clock.FixedStep)
                {
                    slow++;
                }
            }

            if (slow > 10)
            {
                if (GamePlatform.IsDevelopmentBuild)
                {
                    OnScreenDebug.Log(FallbackMessage, 10);
                }

                fallbackInputMode = true;
            }

            yield return Wait.Seconds(40);
        }
    }
}
