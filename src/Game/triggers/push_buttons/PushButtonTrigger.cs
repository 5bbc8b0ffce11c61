using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>
/// A self-contained floor button: when the player (or an object of a chosen name) enters its trigger volume it plays
/// "PushDown" on its button, plays a clip on the objects that move, activates and deactivates objects, and may spend
/// or destroy itself. It needs no receivers.
/// </summary>
public class PushButtonTrigger : Behavior
{
    /// <summary>The clip the button plays when pressed.</summary>
    public const string PushDownClip = "PushDown";

    /// <summary>The button object, whose clip player plays <see cref="PushDownClip"/>; optional.</summary>
    public Entity? button;

    /// <summary>Objects that play <see cref="nameOfAnimationToPlay"/> when the button fires.</summary>
    public Entity?[] objectsThatMove = [];

    /// <summary>Objects switched on when the button fires.</summary>
    public Entity?[] objectsThatActivate = [];

    /// <summary>Objects switched off when the button fires, after the activations.</summary>
    public Entity?[] objectsThatDeactivate = [];

    /// <summary>The button fires once and is spent.</summary>
    public bool fireOnce;

    /// <summary>An object of the name below fires the button instead of the player.</summary>
    public bool triggerByNameInsteadOfByPlayer;

    /// <summary>The name of the object that fires the button when <see cref="triggerByNameInsteadOfByPlayer"/> is set.</summary>
    public string nameToTriggerByIfTriggerByName = string.Empty;

    /// <summary>The clip the moving objects play.</summary>
    public string nameOfAnimationToPlay = "Move";

    /// <summary>The moving objects play on their sprite-sheet player instead of their clip player.</summary>
    public bool useSpriteAnimationInsteadOfEngineAnimation;

    /// <summary>Only one moving object, drawn at random, plays per firing.</summary>
    public bool chooseRandomThingToMove;

    /// <summary>The button's object is destroyed after a firing.</summary>
    public bool destroyAfterFireOnce;

    /// <summary>The draws of <see cref="chooseRandomThingToMove"/>, seeded from the world's source at wake-up.</summary>
    [NotSerialized]
    public RandomSource? rand;

    /// <summary>Set at wake-up, cleared once a <see cref="fireOnce"/> button has fired.</summary>
    [NotSerialized]
    public bool isAbleToPlay;

    protected override void OnWake()
    {
        rand = new RandomSource(World.Random.NextUInt64());
        isAbleToPlay = true;
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        // A spent button fires by neither road, the by-name one included.
        if (!isAbleToPlay)
        {
            return;
        }

        var other = report.OtherEntity;
        var fires = triggerByNameInsteadOfByPlayer
            ? other.Name == nameToTriggerByIfTriggerByName
            : other.Get<Player>() is not null;
        if (fires)
        {
            Fire();
        }
    }

    private void Fire()
    {
        if (button.Exists())
        {
            PlayEngineClip(button!, PushDownClip);
        }

        if (chooseRandomThingToMove)
        {
            // With nothing to move nothing moves; the rest of the firing still happens.
            if (objectsThatMove is { Length: > 0 } moving)
            {
                rand ??= new RandomSource(World.Random.NextUInt64());
                PlayMove(moving[rand.Range(0, moving.Length)]);
            }
        }
        else if (objectsThatMove is not null)
        {
            foreach (var moving in objectsThatMove)
            {
                PlayMove(moving);
            }
        }

        SetAll(objectsThatActivate, true);
        SetAll(objectsThatDeactivate, false);
        if (fireOnce)
        {
            isAbleToPlay = false;
        }

        if (destroyAfterFireOnce)
        {
            Entity.Destroy();
        }
    }

    private static void SetAll(Entity?[]? objects, bool active)
    {
        if (objects is null)
        {
            return;
        }

        foreach (var target in objects)
        {
            if (target.Exists())
            {
                target!.SetActive(active);
            }
        }
    }

    private void PlayMove(Entity? target)
    {
        if (!target.Exists())
        {
            return;
        }

        if (!useSpriteAnimationInsteadOfEngineAnimation)
        {
            PlayEngineClip(target!, nameOfAnimationToPlay);
        }
        else if (target!.Get<SpritePlayer>() is { } sprites)
        {
            sprites.Play(nameOfAnimationToPlay);
        }
        else
        {
            MissingPlayer(target, "sprite-sheet player");
        }
    }

    private void PlayEngineClip(Entity target, string clip)
    {
        if (target.Get<PropertyClipPlayer>() is { } player)
        {
            player.Play(clip);
        }
        else
        {
            MissingPlayer(target, "clip player");
        }
    }

    private void MissingPlayer(Entity target, string kind) =>
        GameLog.WarningOnce(
            "PushButtonTrigger " + kind + " " + target.Path,
            "PushButtonTrigger on '" + Entity.Path + "' cannot play a clip on '" + target.Path + "': it has no " + kind,
            Entity);
}
