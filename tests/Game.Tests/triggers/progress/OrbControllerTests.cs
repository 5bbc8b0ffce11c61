/*
 * Covers the life of a scroll pickup: gone at wake if already saved, otherwise saved, pushed to
 * its receivers and shown in a popup when the player touches it. Scroll builds the pickup with a
 * player standing outside its trigger box, and Touch walks that player in and out again. Saved
 * finds have to be in place before the world wakes. Results are read from the saved state, the
 * probe log, the popups and the platform's recorded calls. Two further tests look at the popup's
 * timing and at the register that ships with the game.
 */
using System.Linq;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class OrbControllerTests
{
    [Fact]
    public void A_scroll_found_earlier_is_gone_when_its_scene_wakes()
    {
        using var w = new PushWorld();
        SavedGame.SaveOrbFound(Orb.GrueWild);
        var scroll = Scroll(w, Orb.GrueWild, out _);
        w.Wake();
        w.World.RunFrame();

        Assert.False(scroll.Entity.Exists());
    }

    /// <summary>
    /// The pickup itself counts: after 2 earlier finds it is the third and still brings the hint,
    /// after 3 it is the fourth and does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_pickup_saves_the_scroll_pushes_its_receivers_and_shows_it_with_the_map_hint_for_the_first_three(int before, bool hint)
    {
        using var w = new PushWorld();
        for (var i = 0; i < before; i++)
        {
            // Takes 35, 34 and 33 as the earlier finds. GrueWild must not be among them, or its
            // scroll would be gone at wake.
            SavedGame.SaveOrbFound((Orb)(35 - i));
        }

        var scroll = Scroll(w, Orb.GrueWild, out var picture);
        w.Probe(scroll.Entity, "Receiver");
        w.Wake();
        w.World.RunFrame();

        Touch(w);
        // The second visit must change nothing, which the single log line and the single picture
        // below confirm.
        Touch(w);

        Assert.EndsWith(" Receiver", Assert.Single(w.Log));
        Assert.True(scroll.disabled);
        Assert.True(Found(Orb.GrueWild));
        Assert.Equal([picture], OrbPopup.popup!.shown);
        // No hint may mean that no Popup exists at all, so a missing one is read as no flashes.
        Assert.Equal(hint ? [("map", PopupTest.Time)] : [], Popup.popup?.flashes ?? []);
    }

    [Fact]
    public void A_pickup_reports_the_achievement_and_saves_before_its_push_and_shows_after_it()
    {
        using var w = new PushWorld();
        w.World.CreateEntity("Social").Add<SocialManager>();
        var scroll = Scroll(w, Orb.GrueWild, out _);
        // Filled in by the probe at the moment of the push. The default has Achieved and Saved
        // false, so a probe that never ran fails the comparison.
        var atPush = default((bool Achieved, bool Saved, bool Disabled, int Shown));
        w.Probe(scroll.Entity, "Receiver", () => atPush = (Achieved(w), Found(Orb.GrueWild), scroll.disabled, OrbPopup.popup!.shown.Count));
        w.Wake();
        w.World.RunFrame();

        Touch(w);

        Assert.Equal((true, true, false, 0), atPush);
        Assert.Single(OrbPopup.popup!.shown);
    }

    [Fact]
    public void Picking_up_the_last_scroll_logs_no_line_of_its_telemetry_reports()
    {
        using var w = new PushWorld();
        for (var i = 0; i < SavedGame.OrbCount; i++)
        {
            // Leaves out one scroll, so that the pickup below completes the set.
            if ((Orb)i != Orb.BarbariansRaiding)
            {
                SavedGame.SaveOrbFound((Orb)i);
            }
        }

        Scroll(w, Orb.BarbariansRaiding, out _);
        w.Wake();
        w.World.RunFrame();
        Touch(w);

        // The only line is the pickup sound's, whose bank this fixture lacks.
        Assert.True(Found(Orb.BarbariansRaiding));
        Assert.Equal(["No PersistentSoundBank detected! Ignore if in editor"], w.Capture.Entries.Select(e => e.Message));
    }

    [Fact]
    public void The_popup_fades_each_picture_out_after_four_seconds_and_is_made_again_once_gone()
    {
        using var w = new PushWorld();
        var first = OrbPopup.popup!;
        var picture = first.Entity.Add<PopupElement>();
        first.element = picture;
        OrbPopup.Show("a");
        w.World.RunFramesUntil(2);
        OrbPopup.Show("b");
        w.World.RunFramesUntil(4.1);

        // The second picture came at 2 seconds and is hidden by 4.1, so its Show did not start a
        // new four-second wait.
        Assert.Equal("b", picture.texture);
        Assert.False(picture.visible);
        Assert.Equal(OrbPopup.ObjectName, first.Entity.Name);

        first.Entity.Destroy();
        // Lets a frame pass after the destroy before the popup is asked for again.
        w.World.RunFrame();
        Assert.NotSame(first, OrbPopup.popup);
    }

    [Fact]
    public void The_shipped_register_holds_one_entry_per_scroll()
    {
        using var w = new TestWorld(repositoryContent: true);

        Assert.Equal(SavedGame.OrbCount, OrbRegister.instance!.entries.Length);
        Assert.Equal((1, "Raiding Barbarians"), (OrbRegister.GetSequenceNumber(Orb.BarbariansRaiding), OrbRegister.GetAchievement(Orb.BarbariansRaiding)));
    }

    private static OrbController Scroll(PushWorld w, Orb orb, out object picture)
    {
        var entity = w.Object("Scroll");
        PushWorld.TriggerBox(entity, 2);
        var scroll = entity.Add<OrbController>();
        scroll.orb = orb;
        scroll.orbTexture = new Material("GrueWild");
        picture = scroll.orbTexture;
        w.Body("Player", 10).Add<Player>();
        return scroll;
    }

    /// <summary>
    /// Stays inside for three frames so that the physics steps can notice the overlap, then leaves,
    /// which makes the next call a fresh entry.
    /// </summary>
    private static void Touch(PushWorld w)
    {
        var body = w.World.Find("Player")!;
        body.Position = Vector3.Zero;
        w.World.RunFrames(3);
        body.Position = new Vector3(10, 0, 0);
        w.World.RunFrames(3);
    }

    /// <summary>
    /// Looks for a recorded report that ends in 100; the part between, which would tell
    /// achievements apart, is not compared.
    /// </summary>
    private static bool Achieved(PushWorld w) =>
        w.World.Platform.Calls.Any(c => c.StartsWith("GameServices.ReportAchievement ", System.StringComparison.Ordinal) && c.EndsWith(" 100", System.StringComparison.Ordinal));

    /// <summary>
    /// The result is set inside the callback, so this relies on Load running it before returning;
    /// otherwise the answer stays false.
    /// </summary>
    private static bool Found(Orb orb)
    {
        var found = false;
        SavedGame.Load(state => found = state.orbsFound[(int)orb]);
        return found;
    }
}
