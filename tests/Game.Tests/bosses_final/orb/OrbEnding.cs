using System;
using System.Globalization;
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.BossesFirst;
using Brassholm.Menus;
using Brassholm.Players;
using Brassholm.Presentation;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

/// <summary>
/// The orb ending on a <see cref="BossWorld"/> timeline: a guardian scene root holding the sequence (fade screen,
/// fake floor, start and end points, crash sprites, a cut-scene manager), a camera rig with the quake clip on two rails,
/// the in-game manager, a player with one renderer already off, and small "007TrialRun" and "911Tower" scenes built in
/// code (a floor 100 below the origin, a checkpoint, the persistent rubble shown once the orb is saved as defeated, and
/// the boss barrier activator). The timeline records the stages as they show: "detached", "black", "clear",
/// "hidden"/"shown", "menu blocked"/"menu free", "blocked"/"unblocked", "camera fixed"/"camera free", "shaft gone", "trial run in",
/// "floor off", "rubble", "smoke", "checkpoint", "barrier down", "ended", the saves and the camera's clips.
/// </summary>
internal sealed class OrbEnding : IDisposable
{
    public const float FloorTop = -100;
    public const float CheckpointX = 6;
    public const float EndX = -4;
    public const float CutScene = 1;

    public OrbEnding(long frameLength = 20_000_000, float fadeSpeed = 2, bool withRubble = true)
    {
        Boss = new BossWorld(frameLength);
        World = Boss.World;
        RegisterScenes(withRubble);
        BuildCamera();
        Menu = World.CreateEntity("Menu").Add<MenuPrefabLoader>();
        BuildShaft(fadeSpeed);
        Player = Boss.Player(0, FloorTop + 10);
        Player.Entity.SetActive(false);
        Body = World.CreateEntity("Body", Player.Entity).Add<SpriteDrawable>();
        Spare = World.CreateEntity("Spare", Player.Entity).Add<SpriteDrawable>();
        Spare.Enabled = false;
        Player.Entity.SetActive(true);
        Boss.WatchSaves();
        Probes();
        Boss.RunFrame();
        Player.Entity.Get<PlayerInputController>()!.Unblock();
        CameraController.EnterRail(FallingRail);
        CameraController.EnterRail(MainRail);
    }

    public BossWorld Boss { get; }

    public World World { get; }

    public MenuPrefabLoader Menu { get; }

    public Player Player { get; }

    /// <summary>A renderer of the player that is on before the sequence starts.</summary>
    public SpriteDrawable Body { get; }

    /// <summary>A renderer of the player that is off before the sequence starts.</summary>
    public SpriteDrawable Spare { get; }

    public CameraController Rig { get; private set; } = null!;

    public CameraRail FallingRail { get; private set; } = null!;

    public CameraRail MainRail { get; private set; } = null!;

    public Entity Shaft { get; private set; } = null!;

    public ZuvaOrbSequence Sequence { get; private set; } = null!;

    public SpriteDrawable Fade { get; private set; } = null!;

    public BoxShape FakeFloor { get; private set; } = null!;

    public Entity Visuals { get; private set; } = null!;

    public double Now => World.Clock.GameTime;

    public void Dispose() => Boss.Dispose();

    /// <summary>Plays the sequence as the guardian's fall end does and returns the game time of the call.</summary>
    public double Play()
    {
        var at = Now;
        Sequence.Play(FallingRail, MainRail);
        return at;
    }

    /// <summary>Runs until the sequence has destroyed itself.</summary>
    public void RunToEnd() => Boss.RunUntil(() => !Sequence.Exists(), 40, "the end of the sequence");

    /// <summary>
    /// Asserts the events in order, each first seen <c>After</c> seconds (within <paramref name="tolerance"/>) after the
    /// one before it, the first after <paramref name="origin"/>.
    /// </summary>
    public void AssertStages(double origin, double tolerance, params (double After, string What)[] expected)
    {
        var from = origin;
        foreach (var (after, what) in expected)
        {
            var at = Boss.TimeOf(what, from);
            Assert.False(double.IsNaN(at), "Never saw \"" + what + "\" after " + from.ToString("0.00", CultureInfo.InvariantCulture) + "\n" + Boss.Describe());
            Assert.True(Math.Abs(at - from - after) <= tolerance, "\"" + what + "\" came " + (at - from).ToString("0.000", CultureInfo.InvariantCulture) + " s after the event before it, not " + after.ToString("0.000", CultureInfo.InvariantCulture) + "\n" + Boss.Describe());
            from = at;
        }
    }

    private void RegisterScenes(bool withRubble)
    {
        World.Scenes.Register(ZuvaOrbSequence.TrialRunScene, scene =>
        {
            scene.Root.Add<Scene>();
            scene.Root.Child("Floor", f => f.At(0, FloorTop - 0.5f).Add<BoxShape>(b => b.size = new Vector2(60, 1)));
            scene.Root.Child("Checkpoint", c => c.At(CheckpointX, FloorTop + 1.5f).Layer(11).Add<BoxShape>(b => (b.size, b.trigger) = (new Vector2(2, 3), true)).Add<Checkpoint>());
            if (withRubble)
            {
                scene.Root.Child(ZuvaOrbSequence.PersistentRubble, r => r.Add<BossBarrier>(b => (b.boss, b.defeadedMode) = (Brassholm.Persistence.Boss.KelmeriksOrb, true)));
            }
        });

        World.Scenes.Register(ZuvaOrbSequence.TowerScene, scene =>
        {
            scene.Root.Add<Scene>();
            var barrier = scene.Root.AddChild("OrbBarrier").Add<PBDeactivator>().Entity;
            scene.Root.Child(ZuvaOrbSequence.BossBarrierActivator, a => a
                .Add<PBTrigger>()
                .Add<PBRequiresBoss>(r => (r.boss, r.mode, r.target) = (Brassholm.Persistence.Boss.KelmeriksOrb, BossRequirementMode.RequireDefeated, barrier)));
        });
    }

    private void BuildCamera()
    {
        var rig = World.CreateEntity("[Camera]");
        rig.SetActive(false);
        rig.Position = new Vector3(0, 0, -25);
        Rig = rig.Add<CameraController>();
        var lens = World.CreateEntity("Lens", rig);
        lens.Add<Camera>();
        var clips = BossWorld.Clips(lens, BossWorld.Clip(ZuvaOrbSequence.QuakeClip, 0.5));
        Boss.Watch(clips, "camera");
        rig.SetActive(true);
        FallingRail = World.CreateEntity("FallingRail").Add<CameraRail>();
        MainRail = World.CreateEntity("MainRail").Add<CameraRail>();
    }

    private void BuildShaft(float fadeSpeed)
    {
        Shaft = World.CreateEntity("912OrbShaft");
        Shaft.SetActive(false);
        Shaft.Add<Scene>();
        var sequence = World.CreateEntity("Sequence", Shaft);
        Sequence = sequence.Add<ZuvaOrbSequence>();
        Sequence.fadeSpeed = fadeSpeed;
        Sequence.lengthOfZuvaSequence = CutScene;
        var fade = World.CreateEntity("FadeScreen", sequence);
        Fade = fade.Add<SpriteDrawable>();
        Fade.Material.Color = new ColorRgba(0, 0, 0, 0);
        Sequence.fadeScreen = Fade;
        Sequence.targetPlayerPoint = World.CreateEntity("Target", sequence);
        Sequence.targetPlayerPoint.Position = new Vector3(0, FloorTop + 1, 0);
        var floor = World.CreateEntity("FakeFloor", sequence);
        floor.Position = new Vector3(0, FloorTop - 0.5f, 0);
        FakeFloor = floor.Add<BoxShape>();
        FakeFloor.size = new Vector2(20, 1);
        Sequence.fakeFloor = FakeFloor;
        Sequence.playerDeadObject = World.CreateEntity("DeadPoint", sequence);
        Sequence.playerDeadObject.Position = new Vector3(EndX, FloorTop + 1, 3);
        Visuals = World.CreateEntity("Visuals", sequence);
        Sequence.orbSpecificVisuals = Visuals;
        Sequence.rubble = Sprite(World.CreateEntity("Rubble", sequence), "rubble");
        Sequence.smoke = Sprite(World.CreateEntity("Smoke", sequence), "smoke");
        Sequence.zuvaActorManager = World.CreateEntity("Actors", sequence).Add<ActorManager>();
        var burst = World.CreateEntity("Burst", sequence).Add<ParticleSpawner>();
        burst.PlayOnStart = false;
        Sequence.hitBottomParticles = burst;
        Shaft.SetActive(true);
    }

    private void Probes()
    {
        var sequence = Sequence.Entity;
        Flag(() => sequence.IsAlive && sequence.Parent is null, "detached", null);
        // The fade screen's own material stays readable after the screen is destroyed in the frame of the last clear point.
        var fade = Fade.Material;
        Flag(() => fade.Color.A >= 1, "black", null);
        var darkened = false;
        Flag(() => (darkened |= fade.Color.A > 0) && fade.Color.A <= 0, "clear", null);
        Flag(() => !Body.Enabled, "hidden", "shown");
        Flag(() => Menu.menuBlocked, "menu blocked", "menu free");
        var input = Player.Entity.Get<PlayerInputController>()!;
        Flag(() => input.blocked, "blocked", "unblocked");
        Flag(() => !float.IsPositiveInfinity(Rig.transitionStartTime), "camera fixed", "camera free");
        Flag(() => !Shaft.IsAlive, "shaft gone", null);
        Flag(() => World.Find("/" + ZuvaOrbSequence.TrialRunScene) is not null, "trial run in", null);
        Flag(() => !FakeFloor.Enabled, "floor off", null);
        Flag(() => Sequence.rubble!.IsPlaying, "rubble", null);
        Flag(() => Sequence.smoke!.IsPlaying, "smoke", null);
        Flag(() => Player.checkpoint is { } c && c.Exists() && c.scene == ZuvaOrbSequence.TrialRunScene, "checkpoint", null);
        Flag(() => World.Find("/" + ZuvaOrbSequence.TowerScene) is { } tower && tower.FindChild("OrbBarrier") is { ActiveSelf: false }, "barrier down", null);
        Flag(() => !sequence.IsAlive, "ended", null);
    }

    // Records "on" when the condition turns true and "off" (when given) when it turns false again.
    private void Flag(Func<bool> condition, string on, string? off)
    {
        var was = false;
        Boss.Probe(() =>
        {
            var now = condition();
            var changed = now != was;
            was = now;
            return !changed ? null : now ? on : off;
        });
    }

    private static SpritePlayer Sprite(Entity e, string clip)
    {
        var sheet = new SpriteSheet("Sprites/None");
        sheet.Add(new SheetFrame("f", 0, 0, 1, 1, 1, 1, Vector2.Zero, Vector2.Zero));
        var player = e.Add<SpritePlayer>();
        player.PlayDefaultOnStart = false;
        player.AddClip(new SpriteClip(clip, sheet, [new SpriteClipFrame(0, 0.5, [])], SpriteWrap.Once));
        player.DefaultClip = clip;
        return player;
    }
}
