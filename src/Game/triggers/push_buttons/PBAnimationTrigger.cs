using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>
/// A source on its own clock: after random waits it plays its object's default clip and pushes, for ever or once
/// (then it waits one clip length and switches its object off). A paused loop keeps drawing waits and fires nothing.
/// On a vertex-lit camera it can push without playing.
/// </summary>
public class PBAnimationTrigger : PBTrigger
{
    /// <summary>The shortest wait, in seconds.</summary>
    public float minimumWaitTime = 1;

    /// <summary>The longest wait, in seconds.</summary>
    public float maximumWaitTime = 3;

    /// <summary>Fire once, then switch the object off.</summary>
    public bool fireOnce;

    /// <summary>Play nothing when the follow camera renders vertex-lit.</summary>
    public bool dontFireIfVertexLit;

    /// <summary>While set, the loop fires nothing; toggles flip it.</summary>
    [NotSerialized]
    public bool paused;

    /// <summary>Worked out at start: no clip is played.</summary>
    [NotSerialized]
    public bool animationDisabled;

    /// <summary>A firing routine has been started and the source not disabled since.</summary>
    [NotSerialized]
    public bool lightningOn;

    private RoutineHandle firing;

    protected override void OnStart()
    {
        var camera = Port<ICameraRig>.Of(World)?.Camera;
        animationDisabled = dontFireIfVertexLit && camera is not null && camera.RenderingPath == CameraRenderingPath.VertexLit;
        StartFiring();
    }

    protected override void OnEnable() => StartFiring();

    protected override void OnDisable()
    {
        lightningOn = false;
        StopRoutine(firing);
    }

    private void StartFiring()
    {
        if (!lightningOn)
        {
            lightningOn = true;
            firing = StartRoutine(fireOnce ? FireOnce() : Loop());
        }
    }

    private IEnumerator<Wait> FireOnce()
    {
        yield return Wait.Seconds(DrawWait());
        var clip = PlayDefault();
        PushButton();
        yield return Wait.Seconds(clip);
        Entity.SetActive(false);
    }

    private IEnumerator<Wait> Loop()
    {
        while (true)
        {
            yield return Wait.Seconds(DrawWait());
            if (!paused)
            {
                PlayDefault();
                PushButton();
            }
        }
    }

    private float DrawWait() => World.Random.Range(minimumWaitTime, maximumWaitTime);

    // Plays the object's default clip unless disabled, and gives its length; without a clip player or default clip
    // nothing plays and the clip counts as 0 s long.
    private double PlayDefault()
    {
        if (Entity.Get<PropertyClipPlayer>() is not { DefaultClip: { Length: > 0 } clip } player)
        {
            return 0;
        }

        if (!animationDisabled)
        {
            player.Play(clip);
        }

        return player.LengthOf(clip);
    }
}
