using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>
/// Creates the eight ambience and music channels as its children when it wakes, each with its source pool and a
/// pauser that holds the pool's playing sources while the game is paused; placed once by scene data.
/// </summary>
public sealed class AmbienceControllerParent : Behavior
{
    /// <summary>The live instance.</summary>
    public static AmbienceControllerParent? parent
    {
        get => SingleInstance<AmbienceControllerParent>.Instance;
        set => SingleInstance<AmbienceControllerParent>.Set(value);
    }

    protected override void OnWake()
    {
        if (!SingleInstance<AmbienceControllerParent>.Claim(this))
        {
            // Channel numbers follow creation order, so a second set would be numbered 8 to 15 and reach nothing.
            GameLog.Warning(Entity.Path + ": the ambience channels exist already (made by " + parent!.Entity.Path + "); this object makes none", Entity);
            return;
        }

        for (var i = 0; i < AmbienceController.ChannelCount; i++)
        {
            var channel = World.CreateEntity(AmbienceController.ObjectName, Entity);
            channel.Add<AudioSourcePool>();
            channel.Add<AmbienceController>();
            channel.Add<AudioSourcePoolPauser>();
        }
    }

    protected override void OnDestroy() => SingleInstance<AmbienceControllerParent>.Release(this);
}
