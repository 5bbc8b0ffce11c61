using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>
/// The overlay's movement pad: keeps the directions the overlay controller works out from its finger, raises them
/// and draws the pad, either floating (it appears where the finger lands and turns toward it) or fixed (one picture
/// per direction at a position chosen by the screen's shape).
/// </summary>
public class TouchMobileAnalog : TouchMobileControl
{
    /// <summary>Horizontal dead zone in world units.</summary>
    public float deltaX = 0.5f;

    /// <summary>Vertical dead zone in world units.</summary>
    public float deltaY = 0.8f;

    /// <summary>Raised with (dX, dY), each −1, 0 or 1, every frame the pad's finger moves it.</summary>
    public TouchEvent onMove = new();

    /// <summary>Raised with the finger's world position when it lifts.</summary>
    public TouchEvent onReleased = new();

    /// <summary>A finger drives the pad.</summary>
    [NotSerialized]
    public bool wantMoving;

    /// <summary>The pad's centre.</summary>
    [NotSerialized]
    public Vector2 startPos;

    /// <summary>The finger's position at the last move.</summary>
    [NotSerialized]
    public Vector2 lastPos;

    /// <summary>The current directions; at most one of each pair is set.</summary>
    [NotSerialized]
    public bool right, left, up, down;

    /// <summary>The object of the pad picture.</summary>
    public Entity? spriteObject;

    /// <summary>The pad picture.</summary>
    public SpriteDrawable? spriteRenderer;

    /// <summary>Frames of the picture's sheet for the floating pad: at rest and moving.</summary>
    public string spriteIdle = "", spriteMove = "";

    /// <summary>Frames of the picture's sheet for the fixed pad, one per direction.</summary>
    public string fixedSpriteIdle = "", fixedSpriteUp = "", fixedSpriteDown = "", fixedSpriteLeft = "", fixedSpriteLeftUp = "",
        fixedSpriteLeftDown = "", fixedSpriteRight = "", fixedSpriteRightUp = "", fixedSpriteRightDown = "";

    /// <summary>The fixed pad's centre in world units on screens wider than 1.9:1.</summary>
    public float xFixedPosition_219, yFixedPosition_219;

    /// <summary>The fixed pad's centre on screens between 1.4:1 and 1.9:1.</summary>
    public float xFixedPosition_169, yFixedPosition_169;

    /// <summary>The fixed pad's centre on screens of 1.4:1 or narrower.</summary>
    public float xFixedPosition_43, yFixedPosition_43;

    /// <summary>The picture has been placed for the current finger.</summary>
    [NotSerialized]
    public bool touch;

    /// <summary>The floating picture's last turn, degrees about the depth axis.</summary>
    [NotSerialized]
    public float angle;

    /// <summary>The finger driving the pad.</summary>
    [NotSerialized]
    public long touchIndex = TouchMobileButton.NoFinger;

    /// <summary>Any direction is set.</summary>
    public bool AnyDirection => right || left || up || down;

    private Entity? Picture => spriteObject.Exists() ? spriteObject : spriteRenderer.Exists() ? spriteRenderer!.Entity : null;

    private static bool Floating => TouchMobileController.Instance is not { floatingPad: false };

    protected override void OnWake() => UpdateBounds();

    protected override void OnStep()
    {
        UpdateBounds();
        if (!activated)
        {
            ShowPicture(false);
            return;
        }

        if (Floating || linkedCamera is not { IsAlive: true } camera)
        {
            return;
        }

        var ratio = MeasureScreen(camera);
        startPos = ratio > UltraWideScreen ? new Vector2(xFixedPosition_219, yFixedPosition_219)
            : ratio > WideScreen ? new Vector2(xFixedPosition_169, yFixedPosition_169)
            : new Vector2(xFixedPosition_43, yFixedPosition_43);
        if (Picture is { } picture)
        {
            picture.LocalScale = new Vector3(1, 1, picture.LocalScale.Z);
            picture.Position = new Vector3(startPos, picture.Position.Z);
            if (!AnyDirection)
            {
                ShowPicture(true);
                Turn(picture, 0);
                ShowFrame(fixedSpriteIdle);
            }
        }
    }

    /// <summary>Shows or hides the pad; the picture follows at the next frame.</summary>
    public void SetState(bool activate) => activated = activate;

    /// <summary>The directions changed or the finger moved: raises them and draws the pad for them.</summary>
    public void OnMove(float dX, float dY)
    {
        onMove.Invoke(dX, dY);
        var picture = Picture;
        if (!touch)
        {
            touch = true;
            if (picture is not null)
            {
                picture.Position = new Vector3(startPos, picture.Position.Z);
            }
        }

        var floating = Floating;
        if (AnyDirection)
        {
            if (floating)
            {
                if (picture is not null)
                {
                    var toward = lastPos - new Vector2(picture.Position.X, picture.Position.Y);
                    angle = float.RadiansToDegrees(MathF.Atan2(-toward.X, toward.Y));
                    Turn(picture, angle);
                }

                ShowFrame(spriteMove);
            }
            else
            {
                ShowFrame(FixedFrame());
            }
        }
        else if (floating)
        {
            ShowFrame(spriteIdle);
        }
        else
        {
            if (picture is not null)
            {
                Turn(picture, 0);
            }

            ShowFrame(fixedSpriteIdle);
        }

        ShowPicture(true);
    }

    /// <summary>The finger lifted at the world position.</summary>
    public void OnReleased(float x, float y)
    {
        onReleased.Invoke(x, y);
        touch = false;
        if (Floating)
        {
            ShowPicture(false);
        }
    }

    private string FixedFrame() =>
        right && up ? fixedSpriteRightUp
        : right && down ? fixedSpriteRightDown
        : left && up ? fixedSpriteLeftUp
        : left && down ? fixedSpriteLeftDown
        : right ? fixedSpriteRight
        : left ? fixedSpriteLeft
        : up ? fixedSpriteUp
        : fixedSpriteDown;

    // The picture turns about the depth axis only.
    private static void Turn(Entity picture, float degrees) =>
        picture.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.DegreesToRadians(degrees));

    private void ShowFrame(string frame) => ButtonAnimator.ShowFrame(spriteRenderer, frame);

    private void ShowPicture(bool shown) => ButtonAnimator.Show(spriteRenderer, shown);
}
