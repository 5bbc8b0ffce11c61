/*
 * Covers two static lists, EndGame.transitionObjects and EndFade.endFades, which are not tied to
 * one world; the shared xUnit collection keeps these tests from running in parallel with others
 * that belong to it.
 */
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests;

[Collection(GameStatics.Name)]
public sealed class EndGameTests
{
    [Fact]
    public void A_music_object_leaves_the_list_when_destroyed_by_anything_and_the_remover_destroys_the_rest()
    {
        using var w = new TestWorld();
        var a = w.World.CreateEntity("A").Add<EndGame>();
        var b = w.World.CreateEntity("B").Add<EndGame>();
        a.source = a.Entity.Add<SoundSource>();
        b.source = b.Entity.Add<SoundSource>();
        EndGame.transitionObjects.AddRange([a, b]);
        var remover = w.World.CreateEntity("Remover").Add<EndGameRemover>();
        w.World.RunFrame();

        Assert.Empty(EndGame.transitionObjects);
        Assert.False(a.Entity.Exists());

        // This object joins after the remover has already emptied the list, and it must still go
        // in the frame that follows the remover's own destruction.
        var c = w.World.CreateEntity("C").Add<EndGame>();
        EndGame.transitionObjects.Add(c);
        c.source = c.Entity.Add<SoundSource>();
        remover.Entity.Destroy();
        w.World.RunFrame();

        Assert.False(c.Entity.Exists());
        Assert.Empty(EndGame.transitionObjects);
        Assert.False(EndGame.AnyTransitionObject());
    }

    [Fact]
    public void End_fades_fade_in_together_and_leave_when_destroyed()
    {
        using var w = new TestWorld();
        var first = w.World.CreateEntity("First").Add<EndFade>();
        first.Entity.Add<SpriteDrawable>();
        first.fade = first.Entity.Add<Fade>();
        // The second fade has no Fade assigned and is destroyed before FadeInAll runs, so only the
        // first may remain listed.
        var second = w.World.CreateEntity("Second").Add<EndFade>();
        w.World.RunFrame();
        second.Entity.Destroy();
        w.World.RunFrame();

        EndFade.FadeInAll();

        Assert.Equal([first], EndFade.endFades);
        Assert.True(first.fade.fadeInn);
    }
}
