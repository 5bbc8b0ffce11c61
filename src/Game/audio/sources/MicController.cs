using System;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>
/// The one audio listener, made on first use and kept across loads. It stands at the player's tracking point after
/// every frame's steps, and carries the room reverb that makes the sounds under the pause menu sound far away.
/// </summary>
[ExecutionOrder(1000)]
public sealed partial class MicController : Behavior
{
    /// <summary>Name of the listener's object.</summary>
    public const string ObjectName = "[Mic]";

    /// <summary>The player followed.</summary>
    [NotSerialized]
    public IPlayerPort? player;

    private SoundListener? listener;

    /// <summary>The live listener controller, made with its listener object when there is none.</summary>
    public static MicController? mic
    {
        get
        {
            var world = World.RequireCurrent();
            if (SingleInstance<MicController>.Instance is { } live)
            {
                return live;
            }

            var entity = world.CreateEntity(ObjectName);
            entity.Add<SoundListener>();
            world.Audio.ListenerVolume = Math.Clamp(world.Audio.ListenerVolume, 0f, 1f);
            entity.Add<MicController>();
            KeptObjects.Keep(entity);
            return SingleInstance<MicController>.Instance;
        }
    }

    /// <summary>The room of the pause reverb.</summary>
    public static RoomReverbSettings PauseRoom => new()
    {
        DryLevel = -641,
        Room = -1000,
        RoomHF = -1983,
        RoomLF = -1154,
        DecayTime = 0.77f,
        DecayHFRatio = 0.327f,
        ReflectionsLevel = -464,
        ReflectionsDelay = 0,
        ReverbLevel = 564,
        ReverbDelay = 0.0632f,
        HFReference = 1833,
        LFReference = 196,
        Diffusion = 83.4f,
        Density = 63.7f,
    };

    /// <summary>Sets the listener's global volume, kept within 0 to 1.</summary>
    public static void SetVolume(float volume)
    {
        if (float.IsFinite(volume))
        {
            World.RequireCurrent().Audio.ListenerVolume = Math.Clamp(volume, 0f, 1f);
        }
    }

    protected override void OnWake()
    {
        SingleInstance<MicController>.Set(this);
        listener = Entity.Get<SoundListener>() ?? Entity.Add<SoundListener>();
        player = Port<IPlayerPort>.Of(World);
        listener.ReverbEnabled = false;
        listener.Reverb = PauseRoom;
        UpdatePos();
    }

    protected override void OnDestroy() => SingleInstance<MicController>.Release(this);

    protected override void OnLateStep() => UpdatePos();

    /// <summary>Switches the pause reverb on.</summary>
    public void ReverbAll()
    {
        if (listener.Exists())
        {
            listener!.ReverbEnabled = true;
        }
    }

    /// <summary>Switches the pause reverb off.</summary>
    public void StopAllReverb()
    {
        if (listener.Exists())
        {
            listener!.ReverbEnabled = false;
        }
    }

    /// <summary>Takes the x and y of the followed player's tracking point, keeping the listener's depth; without a player it stays.</summary>
    public void UpdatePos()
    {
        if (player is not { IsAlive: true })
        {
            player = Port<IPlayerPort>.Of(World);
            return;
        }

        var target = player!.MicTrackingPosition;
        var position = Entity.Position;
        Entity.Position = new System.Numerics.Vector3(target.X, target.Y, position.Z);
    }
}
