using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Triggers;

/// <summary>
/// A wall of cards, one per scroll, showing the found ones; once the game was finished every card shows and the
/// missing ones are dimmed.
/// </summary>
public sealed class CardShowcase : Behavior
{
    /// <summary>The colour of a missing scroll's card after the game was finished.</summary>
    public static readonly ColorRgba MissingColor = new(0.568f, 0.568f, 0.568f, 0.505f);

    /// <summary>The cards.</summary>
    public Card[] cards = [];

    /// <summary>Sets the cards from the saved game.</summary>
    public void UpdateCards()
    {
        var complete = false;
        BoolArray? found = null;
        SavedGame.Load(state => (complete, found) = (state.gameComplete, state.orbsFound));
        foreach (var card in cards)
        {
            if (card?.card is not { } entity || !entity.Exists())
            {
                continue;
            }

            var has = found is not null && card.indexInDatabase >= 0 && card.indexInDatabase < SavedGame.OrbCount && found[card.indexInDatabase];
            if (!complete)
            {
                entity.SetActive(has);
                continue;
            }

            entity.SetActive(true);
            if (entity.Get<SpriteDrawable>() is { } sprite)
            {
                sprite.Color = has ? ColorRgba.White : MissingColor;
            }
            else
            {
                GameLog.Warning("CardShowcase card '" + entity.Name + "' has no sprite to colour");
            }
        }
    }

    protected override void OnWake() => UpdateCards();

    /// <summary>One card and the scroll it stands for.</summary>
    public sealed class Card
    {
        /// <summary>The card, with a sprite.</summary>
        public Entity? card;

        /// <summary>The index of its scroll.</summary>
        public int indexInDatabase;
    }
}
