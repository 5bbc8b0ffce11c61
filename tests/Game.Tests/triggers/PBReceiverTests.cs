/*
 * Builds push-button receivers in an AreaFixture world, pushes them and reads the result from
 * entities, components, saved progress or the captured log. Receiver prepares a component on a
 * switched-off object before giving it the requested active state, and Push then calls its
 * listener method with no button in between. The large theory selects its case by the row's text;
 * the tests after it cover a delayed deactivation, name lookups that fail or succeed, and the
 * logged time of a push. Some effects are checked straight after the push, others only once
 * further frames have run.
 */
using System;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

/// <summary>The push-button receivers, each pushed directly as a source would.</summary>
public sealed class PBReceiverTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every row gets its own
    /// fixture and world, and Dispose ends them after that row.
    /// </summary>
    private readonly AreaFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private World World => fixture.World;

    /// <summary>
    /// The object stays inactive until setup has run, so the component first becomes active with
    /// its fields filled in. Passing active as false leaves it off, which lets a caller add further
    /// components before switching it on.
    /// </summary>
    private T Receiver<T>(string name = "Receiver", bool active = true, Action<T>? setup = null)
        where T : Component, new()
    {
        var entity = fixture.Object(name, active: false);
        var receiver = entity.Add<T>();
        setup?.Invoke(receiver);
        entity.SetActive(active);
        return receiver;
    }

    /// <summary>
    /// The cast throws InvalidCastException for a component that is not an IPBListener, so a wrong
    /// type fails the test instead of being ignored.
    /// </summary>
    private static void Push(Component receiver) => ((IPBListener)receiver).OnPushButton();

    // One row a receiver and its action: what the case's setup and push leave behind.
    [Theory]
    [InlineData("activator on its own inactive object")]
    [InlineData("activator with a remote target")]
    [InlineData("deactivator at once")]
    [InlineData("deactivate array")]
    [InlineData("behaviour on and off")]
    [InlineData("animation activator and stopper")]
    [InlineData("input blocker with both flags")]
    [InlineData("input blocker unblocking")]
    [InlineData("input blocker without a menu manager")]
    [InlineData("set charge")]
    [InlineData("particle activator")]
    [InlineData("spring button release from its own object")]
    [InlineData("barrier opener")]
    [InlineData("special objective")]
    [InlineData("sepia fader")]
    [InlineData("fader")]
    [InlineData("scene loader")]
    [InlineData("special effect")]
    [InlineData("ambience trigger")]
    public void Each_receiver_performs_its_one_action(string row)
    {
        switch (row)
        {
            case "activator on its own inactive object":
                {
                    var activator = Receiver<PBActivator>();
                    // A direct call reaches the component even while its object is off; with no
                    // remote target set, the activator switches on its own entity.
                    activator.Entity.SetActive(false);
                    Push(activator);
                    Assert.True(activator.Entity.ActiveSelf);
                    break;
                }

            case "activator with a remote target":
                {
                    var lamp = fixture.Object("Lamp", active: false);
                    var activator = Receiver<PBActivator>(setup: a => a.remoteTarget = lamp);
                    activator.Entity.SetActive(false);
                    Push(activator);
                    Assert.True(lamp.ActiveSelf);
                    // With a remote target the push goes to the lamp alone, and the activator's
                    // own object stays off.
                    Assert.False(activator.Entity.ActiveSelf);
                    break;
                }

            case "deactivator at once":
                {
                    var deactivator = Receiver<PBDeactivator>();
                    Push(deactivator);
                    Assert.False(deactivator.Entity.ActiveSelf);
                    break;
                }

            case "deactivate array":
                {
                    var a = fixture.Object("A");
                    var b = fixture.Object("B");
                    // The null entry sits between two real ones: it has to be skipped, and B being
                    // switched off shows that the loop carried on past it.
                    Push(Receiver<PBDeactivateArray>(setup: r => r.targets = [a, null!, b]));
                    Assert.False(a.ActiveSelf || b.ActiveSelf);
                    break;
                }

            case "behaviour on and off":
                {
                    var onOff = Receiver<PBBehaviourOnOff>(setup: r => r.targetComponent = "CatWatchUpdate");
                    var cat = onOff.Entity.Add<CatWatchUpdate>();
                    // Off comes first because the component starts enabled; On afterwards then has
                    // something to change.
                    onOff.turnComponent = PBBehaviourOnOff.OnOff.Off;
                    Push(onOff);
                    Assert.False(cat.Enabled);
                    onOff.turnComponent = PBBehaviourOnOff.OnOff.On;
                    // The first push used the short type name and this one uses the name with its
                    // namespace, so both forms must resolve.
                    onOff.targetComponent = "Brassholm.Triggers.CatWatchUpdate";
                    Push(onOff);
                    Assert.True(cat.Enabled);
                    break;
                }

            case "animation activator and stopper":
                {
                    var activator = Receiver<PBAnimationActivator>(setup: r => r.animationName = "wave");
                    var clips = activator.Entity.Add<PropertyClipPlayer>();
                    // Without a default clip starting by itself, a playing "wave" can only come
                    // from the push.
                    clips.PlayDefaultOnStart = false;
                    clips.AddClip(new PropertyClip("wave", [], null, ClipWrap.Loop, 1));
                    var stopper = activator.Entity.Add<PBAnimationStopper>();
                    Push(activator);
                    Assert.True(clips.IsPlayingClip("wave"));
                    Push(stopper);
                    Assert.False(clips.IsPlaying);
                    break;
                }

            case "input blocker with both flags":
            case "input blocker unblocking":
            case "input blocker without a menu manager":
                {
                    // The three rows share this body and the end of the row's text picks the
                    // setup. "flags" starts unblocked and sets both options, and blocking wins, so
                    // true is expected. "unblocking" starts blocked and sets only the unblock
                    // option, so false is expected. "manager" creates no loader, and the null
                    // falls back to false.
                    var input = World.CreateEntity("Input").Add<PlayerInputController>();
                    input.moveLeft = input.jump = true;
                    var loader = row.EndsWith("manager", StringComparison.Ordinal) ? null : World.CreateEntity("Menu").Add<MenuPrefabLoader>();
                    if (loader is not null)
                    {
                        loader.menuBlocked = row.EndsWith("unblocking", StringComparison.Ordinal);
                    }

                    Push(Receiver<PBInputBlocker>(setup: r => (r.blockMenuLoader, r.unblockMenuLoader) = (row.EndsWith("flags", StringComparison.Ordinal), true)));
                    Assert.True(input.blocked);
                    // Both controls were held before the push, so blocking must also release what
                    // is already pressed, or the player would keep moving.
                    Assert.False(input.moveLeft || input.jump);
                    Assert.Equal(row.EndsWith("flags", StringComparison.Ordinal), loader?.menuBlocked ?? false);
                    break;
                }

            case "set charge":
                {
                    var magnet = fixture.Object("Magnet").Add<Attractor>();
                    Push(Receiver<PBSetCharge>(setup: r => (r.target, r.charge) = (magnet, Charge.Positive)));
                    Assert.Equal(Charge.Positive, magnet.charge);
                    break;
                }

            case "particle activator":
                {
                    var sparks = fixture.Object("Sparks").Add<ParticleSpawner>();
                    sparks.PlayOnStart = false;
                    // The frame lets the spawner start without emitting, so that IsEmitting below
                    // is the work of the push.
                    World.RunFrame();
                    Push(Receiver<PBParticleActivator>(setup: r => r.remoteTarget = sparks));
                    Assert.True(sparks.IsEmitting);
                    break;
                }

            case "spring button release from its own object":
                {
                    var release = Receiver<PBSpringButtonLockRelease>(active: false);
                    var button = release.Entity.Add<SpringButton>();
                    // Nothing is pushed here: the button is added while the object is still off,
                    // and the release picks it up by itself once the object is switched on.
                    release.Entity.SetActive(true);
                    Assert.Same(button, release.springButton);
                    Assert.True(fixture.Capture.Contains("has no clip player")); // a bare button, as it warns
                    break;
                }

            case "barrier opener":
                {
                    Push(Receiver<PBBarrierOpener>(setup: r => r.barrier = Barrier.Tower2));
                    Barrier saved = 0;
                    // The barrier is read back through the saved game rather than from the
                    // receiver, and the log check below shows that it was saved once.
                    SavedGame.Load(s => saved = s.openBarriers);
                    Assert.Equal(Barrier.Tower2, saved);
                    Assert.Single(fixture.Capture.Entries, e => e.Message.StartsWith("SaveBarrierOpen", StringComparison.Ordinal));
                    break;
                }

            case "special objective":
                Push(Receiver<PBReportSpecialObjective>(setup: r => r.objectiveNumber = 2));
                Assert.Single(fixture.Capture.Entries, e => e.Message == "King is killed");
                break;

            case "sepia fader":
                {
                    var rig = World.CreateEntity("Rig");
                    var lens = World.CreateEntity("Lens", rig);
                    lens.SetActive(false);
                    lens.Add<Camera>();
                    var effect = lens.Add<SepiaEffect>();
                    effect.Enabled = false;
                    var fade = lens.Add<SepiaFade>();
                    fade.target = effect;
                    fade.Enabled = false;
                    lens.SetActive(true);
                    // The controller is added last, when the child camera and its effects are in
                    // place. The fader below is given no target, so it has to reach the fade on
                    // the camera by itself.
                    rig.Add<CameraController>();
                    var fader = Receiver<PBSepiaFader>();
                    Push(fader);
                    Assert.True(effect.Enabled && fade.Enabled && fade.fadeInn);
                    // The first push relied on the receiver's default of fading in. Turning
                    // fadeInn off makes the next push fade out, and it must also clear the flag
                    // left by the first, so that the two directions are not set together.
                    fader.fadeInn = false;
                    Push(fader);
                    Assert.True(fade.fadeOut && !fade.fadeInn);
                    break;
                }

            case "fader":
                {
                    var holder = fixture.Object("Sign", active: false);
                    holder.Add<SpriteDrawable>();
                    var sign = holder.Add<Fade>();
                    holder.SetActive(true);
                    var fader = Receiver<PBFader>(setup: r => r.Target = sign);
                    Push(fader);
                    Assert.True(sign.fadeInn);
                    fader.fadeInn = false;
                    Push(fader);
                    Assert.True(sign.fadeOut && !sign.fadeInn);
                    break;
                }

            case "scene loader":
                {
                    World.Scenes.Register("Elsewhere", _ => { });
                    Scene.allScenes.Add(fixture.Object("Old").Add<Scene>());
                    Push(Receiver<PBSceneLoader>(setup: r => r.sceneName = "Elsewhere"));
                    // The list of scenes is emptied during the push itself, while the new scene
                    // appears and the old objects, the receiver among them, vanish only after the
                    // next frame.
                    Assert.Empty(Scene.allScenes);
                    World.RunFrame();
                    Assert.NotNull(World.Find("/Elsewhere"));
                    Assert.Null(World.Find("/Receiver"));
                    break;
                }

            case "special effect":
                {
                    var rig = World.CreateEntity("Rig");
                    var lens = World.CreateEntity("Lens", rig);
                    lens.Add<Camera>();
                    var clips = lens.Add<PropertyClipPlayer>();
                    clips.PlayDefaultOnStart = false;
                    clips.AddClip(new PropertyClip("Quake", [], null, ClipWrap.Once, 1));
                    clips.AddClip(new PropertyClip("QuakeBarrier", [], null, ClipWrap.Once, 1));
                    rig.Add<CameraController>();
                    var effect = Receiver<PBSpecialEffect>();
                    Push(effect);
                    Assert.True(clips.IsPlayingClip("Quake"));
                    // The first push left the effect at its default, which plays "Quake"; this
                    // value selects the other clip.
                    effect.effect = PBSpecialEffect.effectType.CameraBarrierShake;
                    Push(effect);
                    Assert.True(clips.IsPlayingClip("QuakeBarrier"));
                    break;
                }

            case "ambience trigger":
                {
                    var trigger = Receiver<PBAmbienceTrigger>(setup: t => (t.ambienceName, t.volume) = ("wind", 40));
                    Push(trigger);
                    Assert.Equal(40f, trigger.activeVolume);
                    break;
                }

            default:
                // A row whose text matches no case must fail here, since it would otherwise pass
                // without checking anything.
                throw new ArgumentException("No such row: " + row);
        }
    }

    [Fact]
    public void A_deactivator_waiting_for_the_physics_step_does_nothing_for_an_object_destroyed_before_it()
    {
        // With skipFirstFrame set, a push leaves the object active until frames have run, which
        // opens the gap in which the other object is destroyed.
        var late = Receiver<PBDeactivator>("Late", setup: r => r.skipFirstFrame = true);
        var gone = Receiver<PBDeactivator>("Gone", setup: r => r.skipFirstFrame = true);
        Push(late);
        Push(gone);
        Assert.True(late.Entity.ActiveSelf);
        gone.Entity.Destroy();
        World.RunFrames(2);

        Assert.False(late.Entity.ActiveSelf);
        Assert.False(gone.Entity.IsAlive);
        // A delayed action that still touched the destroyed object could show up as a warning or
        // error in the log, so none may be present.
        Assert.DoesNotContain(fixture.Capture.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("PBBehaviourOnOff", "NoSuchThing", "", PBBehaviourOnOff.Missing)]
    [InlineData("PBBehaviourOnOff", "Fade", "", PBBehaviourOnOff.Missing)]
    [InlineData("PBInvoke", "NoSuchThing", "End", PBInvoke.InvalidType)]
    [InlineData("PBInvoke", "SoundConfig", "End", "SoundConfig" + PBInvoke.NotComponent)]
    [InlineData("PBInvoke", "Fade", "End", "Target did not have Fade")]
    [InlineData("PBInvoke", "AnimationArea", "Finish", PBInvoke.InvalidMethod)]
    public void A_name_lookup_that_fails_warns_with_the_receiver_as_context_and_changes_nothing(string kind, string typeName, string method, string warning)
    {
        // The receiver shares its object with an AnimationArea but no Fade. The "Fade" rows
        // therefore name a type that exists but is absent from the object, while the
        // "AnimationArea" row gets past the type and component checks and fails on the method
        // alone. PBInvoke has a separate message for each of these failures; PBBehaviourOnOff uses
        // one for both of its rows.
        var area = Receiver<AnimationArea>("Area");
        Component receiver = kind == "PBInvoke"
            ? area.Entity.Add<PBInvoke>()
            : area.Entity.Add<PBBehaviourOnOff>();
        if (receiver is PBInvoke invoke)
        {
            (invoke.targetScriptName, invoke.targetMethodName) = (typeName, method);
        }
        else
        {
            ((PBBehaviourOnOff)receiver).targetComponent = typeName;
        }

        Push(receiver);
        // The second push shows that the warning is repeated each time and not given only once.
        Push(receiver);

        var entries = fixture.Capture.At(LogLevel.Warning);
        Assert.Equal([warning, warning], [entries[0].Message, entries[1].Message]);
        Assert.Equal(area.Entity.Path, entries[0].ContextPath);
        // The rows that name "End" would set this flag if the call got through in spite of the
        // failed lookup.
        Assert.False(area.ended);
    }

    [Fact]
    public void An_invoke_calls_the_named_operation_on_the_component_of_its_own_object()
    {
        var area = Receiver<AnimationArea>("Area");
        var invoke = area.Entity.Add<PBInvoke>();
        (invoke.targetScriptName, invoke.targetMethodName) = ("AnimationArea", "End");

        Push(invoke);

        Assert.True(area.ended);
    }

    [Fact]
    public void The_debugger_logs_the_game_time_of_each_push_at_information_level()
    {
        var debugger = Receiver<PBDebugger>();
        fixture.World.RunFramesUntil(1.5);

        Push(debugger);

        // Assert.Single also returns the entry it found, so one push must give exactly one such
        // line, whose text, level and context are then checked.
        var line = Assert.Single(fixture.Capture.Entries, e => e.Message.StartsWith("PushButton", StringComparison.Ordinal));
        Assert.Equal("PushButton at 1.5 seconds!", line.Message);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Equal(debugger.Entity.Path, line.ContextPath);
    }
}
