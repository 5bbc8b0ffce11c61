using System;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// The glove punch: the routing of the charge control's press, the punches up, forward and down with their sounds,
/// hands and exclusive animations, and the coloured glove overlay that accompanies them.
/// </summary>
public partial class Player
{
    /// <summary>The hand above the player.</summary>
    [NotSerialized]
    public UpHand? upHand;

    /// <summary>The hand in front of the player.</summary>
    [NotSerialized]
    public ForwardHand? forwardHand;

    /// <summary>The hand below the player.</summary>
    [NotSerialized]
    public DownHand? downHand;

    /// <summary>Plays the glove overlay's clips; on the child that carries the <see cref="Glove"/> marker.</summary>
    [NotSerialized]
    public SpritePlayer? glove;

    /// <summary>The overlay's sprite; disabled when the player starts, enabled by a coloured punch.</summary>
    [NotSerialized]
    public SpriteDrawable? gloveSprite;

    /// <summary>The overlay shown now; replayed under the other facing when the player turns.</summary>
    [NotSerialized]
    public GloveAnimation? currentGloveAnimation;

    /// <summary>Game time at which the last blink onto a blink target started; a punch right after it stays open longer.</summary>
    [NotSerialized]
    public float blinkTime;

    // Cached so that a punch does not build a delegate for its follow-up.
    private Action? punchPlayedOut;

    /// <summary>A punch is under way.</summary>
    public bool punching => punchingUp || punchingForward || punchingDown;

    /// <summary>Gives the down, forward and up hand the charge; a hand that is punching keeps its own.</summary>
    public Charge handsCharge
    {
        set
        {
            downHand?.charge = value;
            forwardHand?.charge = value;
            upHand?.charge = value;
        }
    }

    /// <summary>Starts a punch upwards.</summary>
    public void beginPunchUp()
    {
        if (haveGlove && !punching)
        {
            finishPunchAnimation(Grounded ? GloveAnimations.punch_up : GloveAnimations.air_punch_up, localSoundConfig?.punchUp, upHand);
        }
    }

    /// <summary>Starts a punch forwards.</summary>
    public void beginPunchForward()
    {
        if (haveGlove && !punching)
        {
            finishPunchAnimation(Grounded ? GloveAnimations.punch_forward : GloveAnimations.air_punch_forward, localSoundConfig?.punchForward, forwardHand);
        }
    }

    /// <summary>Starts a punch downwards.</summary>
    public void beginPunchDown()
    {
        if (haveGlove && !punching)
        {
            finishPunchAnimation(Grounded ? GloveAnimations.punch_down : GloveAnimations.air_punch_down, localSoundConfig?.punchDown, downHand);
        }
    }

    /// <summary>
    /// The common second half of a punch: sound, hand, flag, exclusive animation and overlay. A punch whose animation
    /// may not play now does nothing at all.
    /// </summary>
    public void finishPunchAnimation(GloveAnimation a, SoundGroupTriPolarized? g, ChargeHand? h)
    {
        if (!canPlayExclusiveAnimation(a.companion))
        {
            return;
        }

        var handCharge = h?.charge ?? Charge.Neutral;
        if (audioSources is { IsAlive: true } pool)
        {
            SoundConfig.play(pool.GetIdle(), g, handCharge, SoundPriority.PlayerPriority, sceneSounds);
        }

        if (haveGlove)
        {
            h?.BeginPunch();
        }

        switch (h)
        {
            case UpHand:
                punchingUp = true;
                break;
            case ForwardHand:
                punchingForward = true;
                break;
            case DownHand:
                punchingDown = true;
                break;
        }

        playExclusiveAnimationAndThen(a.companion, punchPlayedOut ??= PunchPlayedOut);
        if (handCharge != Charge.Neutral)
        {
            currentGloveAnimation = a;
            if (glove is { IsAlive: true } overlay)
            {
                overlay.Play(a.name);
            }

            gloveSprite?.Enabled = true;
        }
    }

    /// <summary>The up punch reached its hit (an animation event): the up hand opens.</summary>
    public void endPunchUp() => upHand?.EndPunch();

    /// <summary>The forward punch reached its hit (an animation event): the forward hand opens.</summary>
    public void endPunchForward() => forwardHand?.EndPunch();

    /// <summary>The down punch reached its hit (an animation event): the down hand opens.</summary>
    public void endPunchDown() => downHand?.EndPunch();

    partial void PlayPunchHit(Charge charge)
    {
        if (audioSources is { IsAlive: true } pool)
        {
            SoundConfig.play(pool.GetIdle(), localSoundConfig?.punchHitCharge, charge, SoundPriority.PlayerPriority, sceneSounds);
        }
    }

    partial void chargeButtonDown(Charge charge)
    {
        shotHeldBackCharge = charge;
        if (buttons is { suitToggledOn: true } && forcedCharge == 0)
        {
            SetVoluntaryCharge(charge);
        }

        if (wallClimbing || ledgeHangingAny)
        {
            shotHeldBack = haveStaff;
            return;
        }

        if (shooting)
        {
            SetShootCharge(charge);
        }

        if (buttons is { suitToggledOn: true })
        {
            return;
        }

        if (localbody is { Kind: BodyKind.Kinematic })
        {
            shotHeldBack = haveStaff;
            return;
        }

        if (haveStaff && Grounded)
        {
            shotHeldBack = launching;
            beginShoot(charge);
            return;
        }

        if (haveGlove)
        {
            handsCharge = charge;
        }

        if (buttons is { moveUp: true })
        {
            beginPunchUp();
        }
        else if (buttons is { moveDown: true })
        {
            beginPunchDown();
        }
        else
        {
            beginPunchForward();
        }
    }

    partial void endPunchUnderWay()
    {
        if (punchingUp)
        {
            upHand?.EndPunch();
        }
        else if (punchingForward)
        {
            forwardHand?.EndPunch();
        }
        else if (punchingDown)
        {
            downHand?.EndPunch();
        }
    }

    partial void stopGloveOverlay()
    {
        if (glove is { IsAlive: true } overlay)
        {
            overlay.Stop();
        }
    }

    partial void continueGloveOverlay()
    {
        if (currentGloveAnimation is { } current && glove is { IsAlive: true } overlay)
        {
            overlay.Play(current.name, overlay.State?.Time ?? 0);
        }
    }

    private void PunchPlayedOut()
    {
        currentGloveAnimation = null;
        punchingUp = punchingForward = punchingDown = false;
    }

    // The hands, the overlay and its sprite, found among the player's children when it wakes.
    private void FindGlove()
    {
        upHand = Entity.GetInChildren<UpHand>(includeInactive: true);
        forwardHand = Entity.GetInChildren<ForwardHand>(includeInactive: true);
        downHand = Entity.GetInChildren<DownHand>(includeInactive: true);
        if (Entity.GetInChildren<Glove>(includeInactive: true) is { } marker)
        {
            glove = marker.Entity.Get<SpritePlayer>();
            gloveSprite = marker.Entity.Get<SpriteDrawable>();
        }
    }

    /// <summary>A glove overlay: four clip names by charge and facing, and the player animation it accompanies.</summary>
    public sealed class GloveAnimation
    {
        /// <summary>The four overlay clip names.</summary>
        public string _positive_leftName = string.Empty, _positive_rightName = string.Empty,
            _negative_leftName = string.Empty, _negative_rightName = string.Empty;

        /// <summary>Backing store of <see cref="companion"/>.</summary>
        public Animation _companion = Animations.idle;

        /// <summary>
        /// The clip for the up hand's charge and the player's facing; written with a base name, it stores the four.
        /// A player facing left plays the clip whose name ends in "_right".
        /// </summary>
        public string name
        {
            get
            {
                var p = Player.player;
                var positive = p?.upHand is { charge: Charge.Positive };
                var left = p is not null && p._turnedLeft();
                return positive ? (left ? _positive_rightName : _positive_leftName) : (left ? _negative_rightName : _negative_leftName);
            }

            set
            {
                _positive_leftName = "glove_" + value + "_positive_left";
                _positive_rightName = "glove_" + value + "_positive_right";
                _negative_leftName = "glove_" + value + "_negative_left";
                _negative_rightName = "glove_" + value + "_negative_right";
            }
        }

        /// <summary>The player animation the overlay accompanies.</summary>
        public Animation companion
        {
            get => _companion;
            set => _companion = value;
        }
    }

    /// <summary>The 15 glove overlays, each named as its field and accompanying the player animation of that name.</summary>
    public static class GloveAnimations
    {
        public static readonly GloveAnimation air_punch_down = new() { name = "air_punch_down", companion = Animations.air_punch_down };

        public static readonly GloveAnimation air_punch_forward = new() { name = "air_punch_forward", companion = Animations.air_punch_forward };

        public static readonly GloveAnimation air_punch_up = new() { name = "air_punch_up", companion = Animations.air_punch_up };

        public static readonly GloveAnimation punch_down = new() { name = "punch_down", companion = Animations.punch_down };

        public static readonly GloveAnimation punch_forward = new() { name = "punch_forward", companion = Animations.punch_forward };

        public static readonly GloveAnimation punch_up = new() { name = "punch_up", companion = Animations.punch_up };

        public static readonly GloveAnimation shoot_down = new() { name = "shoot_down", companion = Animations.shoot_down };

        public static readonly GloveAnimation shoot_down_pullout = new() { name = "shoot_down_pullout", companion = Animations.shoot_down_pullout };

        public static readonly GloveAnimation shoot_down_putback = new() { name = "shoot_down_putback", companion = Animations.shoot_down_putback };

        public static readonly GloveAnimation shoot_forward = new() { name = "shoot_forward", companion = Animations.shoot_forward };

        public static readonly GloveAnimation shoot_forward_pullout = new() { name = "shoot_forward_pullout", companion = Animations.shoot_forward_pullout };

        public static readonly GloveAnimation shoot_forward_putback = new() { name = "shoot_forward_putback", companion = Animations.shoot_forward_putback };

        public static readonly GloveAnimation shoot_up = new() { name = "shoot_up", companion = Animations.shoot_up };

        public static readonly GloveAnimation shoot_up_pullout = new() { name = "shoot_up_pullout", companion = Animations.shoot_up_pullout };

        public static readonly GloveAnimation shoot_up_putback = new() { name = "shoot_up_putback", companion = Animations.shoot_up_putback };
    }
}
