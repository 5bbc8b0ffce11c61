using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Triggers;

/// <summary>Game-wide events a responder can react to.</summary>
public enum GameEventEventType
{
    /// <summary>A new player was made at a checkpoint.</summary>
    PlayerReset = 0,
}

/// <summary>What a responder does when its event happens.</summary>
public enum GameEventRespondType
{
    /// <summary>Destroy the responder's object.</summary>
    Destroy = 0,
}

/// <summary>One event and the response to it.</summary>
public sealed class GameEventConnection
{
    /// <summary>The event.</summary>
    public GameEventEventType gameEvent;

    /// <summary>The response.</summary>
    public GameEventRespondType response;
}

/// <summary>An object that reacts to game-wide events, such as leftovers of a life removed when the player respawns.</summary>
public sealed class GameEventResponder : Behavior
{
    /// <summary>The events and responses of this object.</summary>
    public List<GameEventConnection> connections = [];

    /// <summary>Destroys the object of every responder that answers a player reset with destruction.</summary>
    public static void PlayerReset()
    {
        var statics = Statics;
        var scratch = statics.scratch;
        scratch.Clear();
        scratch.AddRange(statics.responders);
        foreach (var responder in scratch)
        {
            if (responder.Exists() && responder.Answers(GameEventEventType.PlayerReset, GameEventRespondType.Destroy))
            {
                responder.Entity.Destroy();
            }
        }

        scratch.Clear();
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    protected override void OnWake() => Statics.responders.Add(this);

    protected override void OnDestroy() => Statics.responders.Remove(this);

    private bool Answers(GameEventEventType gameEvent, GameEventRespondType response)
    {
        foreach (var connection in connections)
        {
            if (connection is not null && connection.gameEvent == gameEvent && connection.response == response)
            {
                return true;
            }
        }

        return false;
    }

    private sealed class WorldStatics
    {
        public readonly List<GameEventResponder> responders = [];
        public readonly List<GameEventResponder> scratch = [];
    }
}
