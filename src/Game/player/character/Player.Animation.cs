using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>
/// The player's animation playback: ordinary pose changes, exclusive one-off animations that hold back changes within
/// their space and then run a follow-up, the landing sounds of space changes, and the clip sets in use.
/// </summary>
public partial class Player
{
    /// <summary>The body clips installed on the player's animation player.</summary>
    public static List<SpriteClip> characterAnimations
    {
        get => Statics.characterAnimations;
        set => Statics.characterAnimations = value;
    }

    /// <summary>The suit-rim clips installed on the rim's animation player.</summary>
    public static List<SpriteClip> suitrimAnimations
    {
        get => Statics.suitrimAnimations;
        set => Statics.suitrimAnimations = value;
    }

    /// <summary>The player's sprite.</summary>
    [NotSerialized]
    public SpriteDrawable? sprite;

    /// <summary>Plays the body clips.</summary>
    [NotSerialized]
    public SpritePlayer? animations;

    /// <summary>Plays the suit-rim clips, while the player has the suit.</summary>
    [NotSerialized]
    public SpritePlayer? rim;

    /// <summary>The entry playing now.</summary>
    [NotSerialized]
    public Animation currentAnimation = Animations.idle;

    /// <summary>The next request plays even if it repeats the current entry or an exclusive animation runs in its space.</summary>
    [NotSerialized]
    public bool dirtyAnimation;

    /// <summary>No exclusive animation may start.</summary>
    [NotSerialized]
    public bool interruptsDisallowed;

    /// <summary>Exclusive animations running, per space.</summary>
    [NotSerialized]
    public int[] exclusiveAnimations = new int[5];

    /// <summary>Stores the clip sets in use.</summary>
    public static void SetAnimations(List<SpriteClip>? character, List<SpriteClip>? rimClips)
    {
        characterAnimations = character ?? [];
        suitrimAnimations = rimClips ?? [];
    }

    /// <summary>
    /// Installs the stored clip sets on the body's and the rim's animation players. With no body clips stored (a game
    /// started without the menu) the players keep the clips they have, so the player never turns invisible.
    /// </summary>
    public void InitializeSpriteAnimations()
    {
        if (characterAnimations.Count == 0)
        {
            return;
        }

        Install(animations, characterAnimations);
        Install(rim, suitrimAnimations);
    }

    /// <summary>Installs the clip sets and plays <c>idle</c> afresh.</summary>
    public void RestartIdleAnimation()
    {
        InitializeSpriteAnimations();
        dirtyAnimation = true;
        playNextAnimation(Animations.idle);
    }

    /// <summary>An ordinary pose change; held back while an exclusive animation runs in the same space.</summary>
    public void playNextAnimation(Animation e, bool flip = false)
    {
        if (e.space == currentAnimation.space && !dirtyAnimation &&
            (exclusiveAnimations[(int)e.space] > 0 || ReferenceEquals(e, currentAnimation)))
        {
            return;
        }

        if (currentAnimation.space == AnimationSpace.Nowhere)
        {
            return;
        }

        checkForLanding(e);
        PlayClip(flip ? e.flippedName : e.name);
        currentAnimation = e;
        dirtyAnimation = false;
    }

    /// <summary>Whether an exclusive animation of <paramref name="e"/> may start now.</summary>
    public bool canPlayExclusiveAnimation(Animation e) =>
        !interruptsDisallowed && !(!dirtyAnimation && ReferenceEquals(e, currentAnimation)) && currentAnimation.space != AnimationSpace.Nowhere;

    /// <summary>Plays <paramref name="e"/> exclusively.</summary>
    public void playExclusiveAnimation(Animation e) => playExclusiveAnimationAndThen(e, null);

    /// <summary>Plays <paramref name="e"/> exclusively; when it has played out its count goes back and <paramref name="followUp"/> runs.</summary>
    public void playExclusiveAnimationAndThen(Animation e, Action? followUp)
    {
        if (!canPlayExclusiveAnimation(e))
        {
            return;
        }

        stopGloveOverlay();
        exclusiveAnimations[(int)e.space]++;
        var space = e.space;
        playAndThen(e, () =>
        {
            reduceExclusiveSpace(space);
            followUp?.Invoke();
        });
    }

    /// <summary>Counts and plays <paramref name="e"/> as an exclusive animation, but gives the count back and runs <paramref name="followUp"/> at once.</summary>
    public void startExclusiveAnimationAndThen(Animation e, Action? followUp)
    {
        if (!canPlayExclusiveAnimation(e))
        {
            return;
        }

        stopGloveOverlay();
        exclusiveAnimations[(int)e.space]++;
        var space = e.space;
        startAndThen(e, () =>
        {
            reduceExclusiveSpace(space);
            followUp?.Invoke();
        });
    }

    /// <summary>Plays <paramref name="e"/> and runs <paramref name="followUp"/> when its clip has played out.</summary>
    public void playAndThen(Animation e, Action? followUp)
    {
        Show(e);
        StartRoutine(afterAnimation(e, followUp), nameof(afterAnimation));
    }

    /// <summary>Plays <paramref name="e"/> and runs <paramref name="followUp"/> at once.</summary>
    public void startAndThen(Animation e, Action? followUp)
    {
        Show(e);
        followUp?.Invoke();
    }

    /// <summary>Waits the length of the clip under the name in force now, then runs the follow-up.</summary>
    public IEnumerator<Wait> afterAnimation(Animation e, Action? followUp)
    {
        var length = animations is { IsAlive: true } player && player.Has(e.name) ? player.LengthOf(e.name) : 0;
        yield return Wait.Seconds((float)length);
        followUp?.Invoke();
    }

    /// <summary>One exclusive animation fewer in the space, never below 0.</summary>
    public void reduceExclusiveSpace(AnimationSpace space)
    {
        ref var count = ref exclusiveAnimations[(int)space];
        count = Math.Max(0, count - 1);
    }

    /// <summary>Clears the exclusive count of the entry's space and plays it as an ordinary change.</summary>
    public void forceNonExclusiveAnimation(Animation e, bool flip = false)
    {
        exclusiveAnimations[(int)e.space] = 0;
        playNextAnimation(e, flip);
    }

    /// <summary>On a change of space: clears the count of the space left and plays the landing sound of the new one.</summary>
    public void checkForLanding(Animation e)
    {
        var current = currentAnimation;
        if (e.space == current.space)
        {
            return;
        }

        exclusiveAnimations[(int)current.space] = 0;
        stopGloveOverlay();
        if (current.space == AnimationSpace.Nowhere || audioSources is not { IsAlive: true } pool || pool.Busy || localSoundConfig is not { } sounds)
        {
            return;
        }

        var group = e.space switch
        {
            AnimationSpace.Ceiling => sounds.landCeiling,
            AnimationSpace.Climbing => sounds.landWall,
            _ when ReferenceEquals(e, Animations.ledgegrab_land) => current.space == AnimationSpace.Airborne ? sounds.landLedgeAir : sounds.landLedgeWall,
            AnimationSpace.Grounded => sounds.landGround,
            _ => null,
        };

        if (group is not null)
        {
            SoundConfig.play(pool.GetIdle(), group, SoundPriority.PlayerPriority, sceneSounds);
        }
    }

    /// <summary>Stops the glove overlay; the glove is a further part of the player.</summary>
    partial void stopGloveOverlay();

    private void Show(Animation e)
    {
        checkForLanding(e);
        PlayClip(e.name);
        currentAnimation = e;
        dirtyAnimation = false;
    }

    private void PlayClip(string clip, double time = 0)
    {
        if (animations is { IsAlive: true } body)
        {
            body.Play(clip, time);
        }

        if (haveSuit && rim is { IsAlive: true } suitRim)
        {
            suitRim.Play(clip, time);
        }
    }

    private static void Install(SpritePlayer? target, List<SpriteClip> clips)
    {
        if (target is not { IsAlive: true })
        {
            return;
        }

        target.ClearClips();
        for (var i = 0; i < clips.Count; i++)
        {
            if (clips[i] is not null)
            {
                target.AddClip(clips[i]);
            }
        }
    }
}
