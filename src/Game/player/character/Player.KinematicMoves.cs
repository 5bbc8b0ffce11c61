using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// Moves carried by the player's clips: while the body is kinematic its collider and zap follow the drawn frames, and
/// the warp back into free movement places the next clip's first frame where the last one was drawn.
/// </summary>
public partial class Player
{
    // Where the sheet frames' pixels are measured when the player has no sprite of its own.
    private const float DefaultPixelsPerUnit = 100f;

    /// <summary>
    /// Ends a kinematic move: plays <paramref name="next"/> (flipped when the phase turns around) so that its first
    /// frame stands where the current frame is drawn, moved by the phase's offsets, and frees the body. When no frame of
    /// the next clip can be shown the player stays kinematic and nothing changes.
    /// </summary>
    public void _warpIntoNonKinematic(Animation next, KinematicEndPhase phase)
    {
        var a = _spritePosition();
        var flip = phase.turnAround;
        var clip = flip ? next.flippedName : next.name;
        playNextAnimation(next, flip);
        if (!TryShownElement(clip, out var sheet, out var frame))
        {
            forceNonExclusiveAnimation(next, flip);
            if (!TryShownElement(clip, out sheet, out frame))
            {
                return;
            }
        }

        if (sprite is { IsAlive: true } drawn && World.Graphics.FrameOf(sheet!, frame) is { } shown)
        {
            drawn.Frame = shown;
        }

        var b = _spritePosition(frame);
        Vector3 local;
        if (flip)
        {
            // The new frame is drawn under the mirrored scale, so its offset from the origin mirrors too.
            local = new Vector3(a.X + b.X - phase.hOffset, a.Y - b.Y - phase.vOffset, 0);
            Entity.Position = Entity.TransformPoint(local);
            var scale = Entity.LocalScale;
            Entity.LocalScale = scale with { X = -scale.X };
        }
        else
        {
            local = new Vector3(a.X - b.X + phase.hOffset, a.Y - b.Y + phase.vOffset, 0);
            Entity.Position = Entity.TransformPoint(local);
        }

        _resetColliderPosition();
        _resetZapPosition();
        _stopKinematicMode(phase);
    }

    /// <summary>Makes the body dynamic, detaches the player from a carrier and puts <paramref name="phase"/> in force until the end of the next physics step.</summary>
    public void _stopKinematicMode(KinematicEndPhase phase)
    {
        if (localbody is { IsAlive: true } body)
        {
            body.Kind = BodyKind.Dynamic;
        }

        if (Entity.Parent is not null)
        {
            Entity.SetParent(null);
        }

        kinematicEndPhase = phase;
        canBlink = true;
        StartRoutine(recoverKinematic(), nameof(recoverKinematic));
    }

    /// <summary>
    /// Where a tracking point must move so that it stands where the first frame of <paramref name="next"/> will put
    /// the body: the last frame of <paramref name="ending"/> minus the first frame of <paramref name="next"/>.
    /// </summary>
    public Vector3 _animationEndPos(string ending, string next)
    {
        var clips = animations is { IsAlive: true } p ? p : null;
        var last = clips?.Find(ending);
        var first = clips?.Find(next);
        if (!FrameInterpolation.TryElement(last, (last?.Frames.Count ?? 0) - 1, out var end) ||
            !FrameInterpolation.TryElement(first, 0, out var start))
        {
            return Vector3.Zero;
        }

        var d = _spritePosition(end) - _spritePosition(start);
        return new Vector3(d, 0);
    }

    /// <summary>The centre of the sprite's current drawn rectangle in the player's local space; the drawing offset when nothing is shown.</summary>
    public Vector3 _spritePosition()
    {
        if (animations is { IsAlive: true } p && p.TryGetFrame(out _, out var frame))
        {
            return new Vector3(_spritePosition(frame), 0);
        }

        return new Vector3(DrawingOffset(), 0);
    }

    /// <summary>The centre of an atlas element's trimmed rectangle in the player's local space, as the sprite draws it.</summary>
    public Vector2 _spritePosition(in SheetFrame element)
    {
        var centre = FrameInterpolation.ElementCentre(element, Vector2.One, Vector2.Zero, PixelsPerUnit());
        if (sprite is { FlipX: true })
        {
            centre.X = -centre.X;
        }

        return (centre * DrawingScale()) + DrawingOffset();
    }

    /// <summary>Sets the collider's centre and size, keeping its depth, and rebuilds the corners of the player and its magnetic body.</summary>
    public void _customCollider(Vector2 position, Vector2 size)
    {
        if (box is not { IsAlive: true } shape)
        {
            return;
        }

        shape.center = position;
        shape.size = size;
        ColliderChanged();
    }

    /// <summary>Places the zap at a local point.</summary>
    public void _customZap(Vector2 position)
    {
        if (zapController is { IsAlive: true } zap)
        {
            zap.Entity.LocalPosition = new Vector3(position, 0);
        }
    }

    /// <summary>The collider back at the centre with its size at wake-up.</summary>
    public void _resetColliderPosition()
    {
        if (box is not { IsAlive: true } shape)
        {
            return;
        }

        shape.center = Vector2.Zero;
        shape.size = new Vector2(defaultColliderSize.X, defaultColliderSize.Y);
        ColliderChanged();
    }

    /// <summary>The zap back at the player's origin in x and y.</summary>
    public void _resetZapPosition()
    {
        if (zapController is { IsAlive: true } zap)
        {
            var p = zap.Entity.LocalPosition;
            zap.Entity.LocalPosition = p with { X = 0, Y = 0 };
        }
    }

    /// <summary>Starts resampling <paramref name="e"/>'s clip under the name in force, for the collider to follow.</summary>
    public void startFrameInterpolation(Animation e)
    {
        var clip = animations is { IsAlive: true } p ? p.Find(e.name) : null;
        frameInterpolation = clip is null ? null : new FrameInterpolation(clip, FixedStep, DrawingScale() / PixelsPerUnit(), DrawingOffset());
    }

    // The collider and the zap follow the resampled frames while they last, else the frame drawn now.
    private void kinematicColliderStep()
    {
        if (frameInterpolation is { } samples && samples.MoveNext())
        {
            var centre = samples.GetPosition();
            _customCollider(centre, Vector2.Abs(samples.GetSize()));
            _customZap(centre);
            return;
        }

        if (animations is { IsAlive: true } p && p.TryGetFrame(out _, out var frame))
        {
            var centre = _spritePosition(frame);
            _customCollider(centre, FrameInterpolation.ElementSize(frame, DrawingScale(), PixelsPerUnit()));
            _customZap(centre);
        }
    }

    private bool TryShownElement(string clip, out SpriteSheet? sheet, out SheetFrame frame)
    {
        sheet = null;
        frame = default;
        return animations is { IsAlive: true } p && p.State is { } state && state.Clip.Name == clip &&
            p.TryGetFrame(out sheet, out frame) && sheet is not null;
    }

    private void ColliderChanged()
    {
        _buildVertsFromBox();
        if (attractor is { IsAlive: true } magnet)
        {
            magnet.UpdateVertsAndSize();
        }
    }

    // The sprite's object under the player: its local position is the drawing offset, its local scale the drawing scale.
    private Vector2 DrawingOffset() =>
        SpriteObject() is { } o ? new Vector2(o.LocalPosition.X, o.LocalPosition.Y) : Vector2.Zero;

    private Vector2 DrawingScale() =>
        SpriteObject() is { } o ? new Vector2(o.LocalScale.X, o.LocalScale.Y) : Vector2.One;

    private Entity? SpriteObject() =>
        animations is { IsAlive: true } p ? p.Entity : sprite is { IsAlive: true } s ? s.Entity : null;

    private float PixelsPerUnit() => sprite is { IsAlive: true } s ? s.PixelsPerUnit : DefaultPixelsPerUnit;
}
