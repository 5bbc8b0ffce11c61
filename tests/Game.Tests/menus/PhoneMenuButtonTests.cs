/*
 * Checks the phone menu's buttons: their placement by screen shape, when they show or hide, and
 * when the overlay's menu button raises its events. Each test puts its entities together by hand
 * in a fresh TestWorld. Button and Idle add the mesh and GUI button that the tested component
 * works with, and MenuEventCounter stands as the listener that counts raised events.
 */
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class PhoneMenuButtonTests
{
    /// <summary>
    /// The three positions are set to 1, 2 and 4, so x names the shape chosen. 1400x1000 (1.4)
    /// still counts as 4:3 and 1900x1000 (1.9) as 16:9, while 2340x1080 (about 2.17) takes the 21:9
    /// position.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1f)]
    [InlineData(1920, 1080, 2f)]
    [InlineData(1024, 768, 4f)]
    [InlineData(1400, 1000, 4f)]
    [InlineData(1900, 1000, 2f)]
    public void A_button_takes_the_placement_of_its_screen_shape(int w, int h, float x)
    {
        using var test = new TestWorld();
        var button = test.World.CreateEntity("Fps").Add<MaxFPSButtonManager>();
        (button.posX_219, button.posX_169, button.posX_43) = (1, 2, 4);

        // The cast keeps the fraction; whole-number division would turn 2340 / 1080 into 2.
        var (px, _, offset) = button.PlacementFor(w / (float)h);

        Assert.Equal(x, px);
        Assert.Equal(x == 4 ? 27.75 : 27.83, offset);
    }

    /// <summary>
    /// Vibration stands at posX_169 (5) beside a shown frame rate button and at posX_169_only (6)
    /// when alone. The 0 in the last two rows is not checked, as the button is hidden there.
    /// </summary>
    [Theory]
    [InlineData("Razer Phone 2", true, true, true, 5f)]
    [InlineData("Pixel 7", true, false, true, 6f)]
    [InlineData("Pixel 7", false, false, false, 0f)]
    [InlineData("Razer Phone", false, true, false, 0f)]
    public void The_frame_rate_button_shows_on_fast_phones_and_the_vibration_button_with_amplitude_control(string model, bool amplitude, bool fps, bool vibration, float vibrationX)
    {
        using var test = new TestWorld();
        test.Expect("Resource Standard/SoundConfig: not found");
        // The model and the haptics are set before the buttons are made, because both decide what
        // shows.
        test.World.Platform.DeviceModel = model;
        test.World.CreateEntity("Haptics").Add<HapticsBrassholm>().SetHapticsBrassholm(true, amplitude);
        var fpsButton = Button<MaxFPSButtonManager>(test.World, "Fps");
        var vibrationButton = Button<VibrationButtonManager>(test.World, "Vibration");
        (vibrationButton.posX_169, vibrationButton.posX_169_only) = (5, 6);
        test.RunFrames(2);

        Assert.Equal(fps, fpsButton.meshRenderer!.Enabled);
        Assert.Equal(vibration, vibrationButton.meshRenderer!.Enabled);
        if (vibration)
        {
            Assert.Equal(vibrationX, vibrationButton.PlacementFor(1920 / 1080f).X);
        }
    }

    [Fact]
    public void The_overlay_menu_button_raises_its_touch_event_on_release_only_while_its_touch_button_is_on()
    {
        using var test = new TestWorld();
        var entity = test.World.CreateEntity("Menu");
        entity.Add<SpriteDrawable>();
        var touch = entity.Add<TouchMobileButton>();
        var manager = entity.Add<MenuButtonManager>();
        var counter = test.World.CreateEntity("Counter").Add<MenuEventCounter>();
        // Listeners are bound by entity and method name; nameof keeps the name right if the method
        // is renamed.
        manager.OnMenuTouched.listeners.Add(counter.Entity, nameof(MenuEventCounter.Touched));
        manager.OnMenuReleased.listeners.Add(counter.Entity, nameof(MenuEventCounter.Released));
        Assert.False(manager.spriteRenderer!.Enabled);

        manager.OnRelease(0, 0);
        manager.SetActivated();
        Assert.Equal((0, 0), (counter.touched, counter.released));

        // The same release and activation as above now count, and one of each event shows that
        // neither is raised twice.
        touch.SetState(true);
        manager.OnTouch(0, 0);
        manager.OnRelease(0, 0);
        manager.SetActivated();
        Assert.Equal((1, 1), (counter.touched, counter.released));
    }

    [Fact]
    public void The_service_and_achievements_buttons_hide_and_the_achievements_button_leaves_the_layout()
    {
        using var test = new TestWorld();
        test.Expect("Resource Standard/SoundConfig: not found");
        var service = Idle<GooglePlayButtonManager>(test.World, "Service");
        var achievements = Idle<AchievementsButtonManager>(test.World, "Achievements");
        test.RunFrames(1);

        Assert.False(service.meshRenderer!.Enabled);
        Assert.False(achievements.meshRenderer!.Enabled);
        // Both buttons are hidden, but only this one gives up its place in the layout; the service
        // button stays displayable.
        Assert.False(achievements.GUIElementScript!.displayable);
        Assert.True(service.Entity.Get<QuorlGUIButton>()!.displayable);
    }

    /// <summary>
    /// The tested component is added last, so the mesh and GUI button are already on the entity
    /// when it arrives.
    /// </summary>
    private static T Idle<T>(World world, string name)
        where T : IdlePhoneMenuButton, new()
    {
        var entity = world.CreateEntity(name);
        entity.Add<MeshDrawable>();
        entity.Add<QuorlGUIButton>();
        return entity.Add<T>();
    }

    private static T Button<T>(World world, string name)
        where T : PhoneMenuButton, new()
    {
        var entity = world.CreateEntity(name);
        entity.Add<MeshDrawable>();
        entity.Add<QuorlGUIButton>();
        return entity.Add<T>();
    }
}

/// <summary>
/// The counts only grow, so a test compares running totals, not the events since its last check.
/// </summary>
internal sealed class MenuEventCounter : Behavior
{
    public int touched;
    public int released;

    public void Touched() => touched++;

    public void Released() => released++;
}
