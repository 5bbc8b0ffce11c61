using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests;

[Collection(GameStatics.Name)]
public sealed class DemoEndAndEventTests
{
    [Theory]
    [InlineData(false, new[] { true, false, true, false, false })]
    [InlineData(true, new[] { true, true, true, true, true })]
    public void The_showcase_shows_found_cards_and_after_the_game_all_with_missing_ones_dimmed(bool complete, bool[] active)
    {
        using var w = new TestWorld();
        var showcase = w.World.CreateEntity("Showcase").Add<CardShowcase>();
        var sprites = new SpriteDrawable[5];
        showcase.cards = new CardShowcase.Card[5];
        for (var i = 0; i < 5; i++)
        {
            var card = w.World.CreateEntity("Card" + i);
            sprites[i] = card.Add<SpriteDrawable>();
            showcase.cards[i] = new CardShowcase.Card { card = card, indexInDatabase = 10 + i };
        }

        if (complete)
        {
            SavedGame.SaveEndGame();
        }

        SavedGame.SaveOrbFound((Orb)10);
        SavedGame.SaveOrbFound((Orb)12);
        showcase.UpdateCards();

        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(active[i], showcase.cards[i].card!.ActiveSelf);
        }

        if (complete)
        {
            Assert.Equal(ColorRgba.White, sprites[0].Color);
            Assert.Equal(new ColorRgba(0.568f, 0.568f, 0.568f, 0.505f), sprites[1].Color);
        }
    }

    [Theory]
    [InlineData(KeyCodes.Escape, 32.1)]
    [InlineData(KeyCodes.Space, 94.1)]
    public void The_end_screen_waits_for_its_texts_and_escape_leaves_at_once_while_space_plays_the_movie(int key, double leaves)
    {
        using var w = new TestWorld(frameLength: 100_000_000);
        w.Scenes.Register(ConsoleFirstLoader.MenuScene, static _ => { });
        w.World.CreateEntity("End").Add<EndDemo>();
        w.RunFrames(2);
        w.World.Input.Feed.KeyDown(key);
        w.RunFrames(1);
        w.World.Input.Feed.KeyUp(key);

        var frames = w.RunUntil(() => w.Scenes.GetByName(ConsoleFirstLoader.MenuScene) is not null, 1200);

        Assert.InRange((frames + 3) * 0.1, leaves - 0.3, leaves + 0.3);
    }

    [Fact]
    public void A_respawn_destroys_only_responders_answering_it_with_destruction()
    {
        using var w = new TestWorld();
        var gone = w.World.CreateEntity("Gone");
        var twice = gone.Add<GameEventResponder>();
        var connection = new GameEventConnection { gameEvent = GameEventEventType.PlayerReset, response = GameEventRespondType.Destroy };
        twice.connections.AddRange([connection, connection]);
        var stays = w.World.CreateEntity("Stays");
        stays.Add<GameEventResponder>();
        w.RunFrames(1);

        GameEventResponder.PlayerReset();
        w.RunFrames(1);

        Assert.False(gone.Exists());
        Assert.True(stays.Exists());
    }
}
