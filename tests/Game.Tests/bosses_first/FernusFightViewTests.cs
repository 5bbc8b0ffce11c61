/*
 * Checks when the fight view takes hold of the camera and when it lets go. The constructor builds
 * furnace, camera, view and player anew for each test without running a frame, and Wake then moves
 * the player into the entrance. Held tells the camera's side and view.framing the view's own; the
 * tests expect both to change together.
 */
using System;
using System.Numerics;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.BossesFirst;

/// <summary>The furnace's rig with a camera rig and the fight view, and a player standing clear of the entrance.</summary>
public sealed class FernusFightViewTests : IDisposable
{
    private static readonly Vector3 View = new(5, 2, -40);

    private readonly BossWorld boss = new();
    private readonly FurnaceRig rig;
    private readonly CameraController camera;
    private readonly FernusFightView view;
    private readonly Player player;

    public FernusFightViewTests()
    {
        rig = new FurnaceRig(boss);
        var world = boss.World;
        var cameraRig = world.CreateEntity("[Camera]");
        // Kept inactive until the lens child exists, so that the controller becomes active with
        // its Camera already below it.
        cameraRig.SetActive(false);
        cameraRig.Position = new Vector3(-30, 0, -25);
        camera = cameraRig.Add<CameraController>();
        world.CreateEntity("Lens", cameraRig).Add<Camera>();
        cameraRig.SetActive(true);
        view = world.CreateEntity("FightView").Add<FernusFightView>();
        view.fernus = rig.Fernus;
        view.view = View;
        player = boss.Player(-30f, 0f);
    }

    /// <summary>
    /// The camera counts as held while its transition has a finite start time; an infinite or NaN
    /// one means that it is free.
    /// </summary>
    private bool Held => float.IsFinite(camera.transitionStartTime);

    public void Dispose() => boss.Dispose();

    [Fact]
    public void The_view_leaves_the_camera_alone_while_the_furnace_sleeps_and_holds_it_from_the_waking()
    {
        boss.Run(3);
        Assert.False(Held, "the view holds the camera before the furnace woke");
        Assert.False(view.framing);

        Wake();
        Assert.True(Held);
        Assert.Equal(View, camera.transitionTargetPosition);
    }

    [Fact]
    public void A_room_turned_off_mid_fight_gives_the_camera_back_and_takes_it_again_when_it_turns_on()
    {
        Wake();

        // The release is checked before any frame runs, so turning the entity off must free the
        // camera by itself.
        view.Entity.SetActive(false);
        Assert.False(Held, "the camera is still held by the room turned off");
        Assert.False(view.framing);
        boss.Run(1);
        Assert.False(Held);

        view.Entity.SetActive(true);
        boss.Run(0.1);
        Assert.True(Held);
    }

    private void Wake()
    {
        player.Entity.Position = rig.Entrance.Entity.Position;
        boss.RunUntil(() => rig.Entrance.entered, 1, "the entrance");
        // Gives the view a few frames to notice the waking before its framing is checked.
        boss.Run(0.1);
        Assert.True(view.framing);
    }
}
