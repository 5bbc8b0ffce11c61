using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Creatures;

/// <summary>
/// The large walking robot of one level: it sleeps until a volt walker lands on its head, then walks straight with its
/// volt roof on and sinks where it leaves the ground tiles. A push-button signal makes it tumble and throw the walker
/// off; its clips call most of its operations. When its scene turns off it is put back where it started.
/// </summary>
public class Robot : SceneBehaviour, IPBListener
{
    /// <summary>Seconds of the cross-fade into the tumble.</summary>
    public const float TumbleFade = 0.3f;

    /// <summary>Seconds the head stays passable after the throw.</summary>
    public const float HeadPassableFor = 2f;

    /// <summary>The body rotation sprite, driven from the walk clip.</summary>
    public SpritePlayer? bodymove;

    /// <summary>Walking direction; <see cref="Direction.Left"/> moves along +<see cref="speed"/>.</summary>
    public Direction direction = Direction.Left;

    /// <summary>The catapult on the head; its up axis is the throw direction.</summary>
    public Entity? voltEjecter;

    /// <summary>The electrified roof, on while walking.</summary>
    public Entity? voltRoof;

    /// <summary>The landing trigger on the head.</summary>
    public RobotVoltWalkerLanding? voltWalkerLanding;

    /// <summary>The head's solid parts.</summary>
    public BoxShape[] headColliders = [];

    /// <summary>Scene reference, not used.</summary>
    public Entity? parent;

    /// <summary>Walking velocity in units per second.</summary>
    public Vector3 speed = new(2, 0, 0);

    /// <summary>Velocity while sinking.</summary>
    public Vector3 sinkSpeed = new(1, -3, 0);

    /// <summary>The robot's sounds.</summary>
    [NotSerialized]
    public RobotSounds? localSoundConfig;

    /// <summary>The clip store of its root.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>Its sound sources.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>Its transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>Local position at creation.</summary>
    [NotSerialized]
    public Vector3 resetPosition;

    /// <summary>Walking (or sinking).</summary>
    [NotSerialized]
    public bool walk;

    /// <summary>The walker has been thrown.</summary>
    [NotSerialized]
    public bool moved;

    /// <summary>Off solid ground.</summary>
    [NotSerialized]
    public bool sinking;

    /// <summary>Game time of the last tumble.</summary>
    [NotSerialized]
    public float tumbleTime;

    private PropertyClipPlayer? clips;
    private PhysicsBody? body;
    private ResourceSoundGroup? footstepsGroup;
    private ResourceSoundGroup? initGroup;
    private ResourceSoundGroup? stopGroup;
    private int shownBodyFrame = -1;

    /// <summary>The robot's walking direction.</summary>
    public enum Direction
    {
        /// <summary>Along +speed.</summary>
        Left = 0,

        /// <summary>Along −speed.</summary>
        Right = 1,
    }

    /// <summary>The landing trigger saw a volt walker arrive on the head.</summary>
    public void OnVoltWalkerEnter() => PlayClip("wakeup");

    /// <summary>Clip event: awake; walks, or tumbles when the walker was already thrown.</summary>
    public void OnWakeupTrigger()
    {
        if (moved)
        {
            Tumble();
            return;
        }

        SetRoof(true);
        PlayClip("walk2");
        walk = true;
    }

    /// <summary>Clip event; nothing.</summary>
    public void OnWalkTrigger()
    {
    }

    /// <summary>A signal makes a walking robot tumble.</summary>
    public void OnPushButton()
    {
        if (!walk)
        {
            return;
        }

        Tumble();
        walk = false;
        SetRoof(false);
    }

    /// <summary>Clip event: the tumble is over.</summary>
    public void OnTumbleTrigger() => PlayClip("idle");

    /// <summary>Clip event: throws the walker off the head, which is passable for the next 2 s.</summary>
    public void onMidTumbleTrigger()
    {
        var v = Vector3.Zero;
        if (voltEjecter.Exists())
        {
            v = 100f * (voltEjecter!.TransformPoint(Vector3.UnitY) - voltEjecter.Position);
        }

        var thrown = voltWalkerLanding.Exists() ? voltWalkerLanding!.voltWalker : null;
        if (thrown.Exists())
        {
            var scale = thrown!.Entity.LocalScale;
            thrown.Entity.LocalScale = new Vector3(v.X > 0 ? 1 : -1, scale.Y, scale.Z);
        }

        SetHeadTrigger(true);
        if (thrown.Exists() && thrown!.body is { IsAlive: true } walkerBody)
        {
            walkerBody.AddForce(new Vector2(7f * v.X, 7f * v.Y));
        }

        StartRoutine(RestoreHead(), nameof(RestoreHead));
        moved = true;
    }

    /// <summary>Clip event, or the lava sinker: the robot left the ground tiles.</summary>
    public void Sink() => sinking = true;

    /// <summary>Clip event, or the lava sinker: the robot is over ground tiles again.</summary>
    public void StopSink() => sinking = false;

    /// <summary>Clip event.</summary>
    public void initSound() => CreatureSounds.PlayAny(audioSources, initGroup, SoundPriority.NearbyObject(Entity.Position), sceneSounds);

    /// <summary>Clip event.</summary>
    public void stopSound() => CreatureSounds.PlayAny(audioSources, stopGroup, SoundPriority.NearbyObject(Entity.Position), sceneSounds);

    /// <summary>Clip event.</summary>
    public void footstepSound() => CreatureSounds.PlayAny(audioSources, footstepsGroup, SoundPriority.NearbyObject(Entity.Position), sceneSounds);

    /// <summary>The scene turned off: asleep at the start position, without the base's disabling.</summary>
    public override void OnSceneExit()
    {
        walk = false;
        moved = false;
        PlayClip("idle");
        Entity.LocalPosition = resetPosition;
        SetRoof(false);
    }

    protected override void OnWake()
    {
        localTransform = Entity;
        localSoundConfig = SoundConfig.config?.robot;
        localSoundConfig?.Retain();
        audioSources = AudioSourcePool.On(Entity);
        resetPosition = Entity.LocalPosition;
        clips = Entity.Get<PropertyClipPlayer>();
        body = Entity.Get<PhysicsBody>();
        footstepsGroup = CreatureSounds.Group<ResourceSoundGroup>(localSoundConfig, "footsteps");
        initGroup = CreatureSounds.Group<ResourceSoundGroup>(localSoundConfig, "init");
        stopGroup = CreatureSounds.Group<ResourceSoundGroup>(localSoundConfig, "stop");
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnDestroy() => localSoundConfig?.Release();

    protected override void OnFixedStep()
    {
        if (!walk)
        {
            return;
        }

        var velocity = sinking ? sinkSpeed : direction == Direction.Left ? speed : -speed;
        var step = (float)World.Clock.FixedStep;
        if (body is { IsAlive: true } b)
        {
            var p = Entity.Position;
            b.MovePosition(new Vector2(p.X + (velocity.X * step), p.Y + (velocity.Y * step)));
        }
        else
        {
            Entity.Position += velocity * step;
        }
    }

    protected override void OnStep()
    {
        if (clips is null || clips["walk2"] is not { } walking || !bodymove.Exists() || bodymove!.Find("Body Rotation") is not { } rotation)
        {
            return;
        }

        var frame = FrameByStartTimes(rotation, Wrapped(walking.Time, rotation));
        if (frame != shownBodyFrame && frame >= 0)
        {
            shownBodyFrame = frame;
            bodymove.ShowFrame(rotation.Name, frame);
        }
    }

    /// <summary>
    /// The frame whose start time is <paramref name="t"/>, or else the first frame starting after it; past the last
    /// start the last frame.
    /// </summary>
    public static int FrameByStartTimes(SpriteClip clip, double t)
    {
        var ends = clip.FrameEndTimes;
        var count = ends.Count;
        if (count == 0)
        {
            return -1;
        }

        int low = 0, high = count - 1;
        while (low <= high)
        {
            var mid = (low + high) >> 1;
            var start = mid == 0 ? 0 : ends[mid - 1];
            if (start == t)
            {
                return mid;
            }

            if (start < t)
            {
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }

        return Math.Min(low, count - 1);
    }

    private static double Wrapped(double t, SpriteClip clip)
    {
        var length = clip.Length;
        if (length <= 0)
        {
            return 0;
        }

        switch (clip.Wrap)
        {
            case SpriteWrap.Loop:
                t %= length;
                return t < 0 ? t + length : t;
            case SpriteWrap.Once:
                return Math.Clamp(t, 0, length);
            default:
                var period = 2 * length;
                t %= period;
                t = t < 0 ? t + period : t;
                return t > length ? period - t : t;
        }
    }

    private IEnumerator<Wait> RestoreHead()
    {
        yield return Wait.Seconds(HeadPassableFor);
        SetHeadTrigger(false);
    }

    private void Tumble()
    {
        if (clips.Exists() && clips!.Has("tumble 1"))
        {
            clips.CrossFade("tumble 1", TumbleFade);
        }

        tumbleTime = (float)World.Clock.GameTime;
    }

    private void PlayClip(string name)
    {
        if (clips.Exists() && clips!.Has(name))
        {
            clips.Play(name);
        }
    }

    private void SetRoof(bool on)
    {
        if (voltRoof.Exists())
        {
            voltRoof!.SetActive(on);
        }
    }

    private void SetHeadTrigger(bool passable)
    {
        for (var i = 0; i < headColliders.Length; i++)
        {
            if (headColliders[i].Exists())
            {
                headColliders[i].trigger = passable;
            }
        }
    }
}
