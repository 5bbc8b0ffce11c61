using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

public partial class Player
{
    // What the player's static names reach belongs to the current world, so a new world starts with no player.
    private sealed class WorldStatics
    {
        public Player? player;
        public Vector3 position;
        public List<SpriteClip> characterAnimations = [];
        public List<SpriteClip> suitrimAnimations = [];
        public Player? animationPlayer;
    }
}
