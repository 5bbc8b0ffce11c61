/*
 * Builds the whole button under an inactive root and activates it only at the end, so its parts
 * wake with their neighbours, clips and limits already in place. Tests drive it with Run and
 * DropBox, then read Count for pushes and reloads, State for clip progress and KeyBody for motion.
 * The rig owns its world and the optional sound fixture, and disposes both.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Game.Tests.Players;
using Brassholm.Game.Tests.Triggers;
using Brassholm.Magnetism;
using Brassholm.SoundSets;
using Brassholm.Triggers;

namespace Brassholm.Game.Tests.Magnetism;

/// <summary>
/// A physical spring button in a world of 0.02 s frames: a key on a vertical slider, sprung against a recharge lip at
/// its side, above a trigger limit beneath it, with a pressed clip, a locking clip and a hiding clip; probes log the
/// button's pushes ("press") and its reloads ("reload").
/// </summary>
internal sealed class SpringButtonRig : IDisposable
{
    /// <summary>
    /// In seconds. The clips below are built from these two lengths, so waits computed from them
    /// stay in step with the clips.
    /// </summary>
    public const double LockLength = 0.5;
    public const double HideLength = 0.4;

    /// <summary>
    /// Positions local to the button's root. At Down the key's underside is at -0.18, just above
    /// the trigger limit's top at -0.2.
    /// </summary>
    public static readonly Vector3 Rest = new(0f, 0.5f, 0f);
    public static readonly Vector3 Down = new(0f, -0.08f, 0f);

    public SpringButtonRig(Action<SpringButton>? setup = null, bool sensitiveArea = false, bool sounds = false)
    {
        // Capture can be used here because property initialisers run before the constructor body.
        // The frame length of 20 million nanoseconds is the 0.02 s that Run divides by.
        World = TestWorld.Checked(new WorldOptions { Capture = Capture, FrameLengthNanoseconds = 20_000_000 });
        Sounds = sounds ? new PlayerSoundsFixture(World, new SpringButtonSounds()) : null;
        var root = World.CreateEntity("Button");
        root.SetActive(false);
        var reloadTarget = World.CreateEntity("ReloadTarget");
        Probe(reloadTarget, "reload");

        // These names are the paths the three clips animate, so a rename here must be matched in
        // the clips.
        World.CreateEntity("Cap", root);
        World.CreateEntity("Lamp", root);
        World.CreateEntity("Shell", root);
        Clips = root.Add<PropertyClipPlayer>();
        Clips.AddClip(Clip("press", "Cap", 1.0, -0.3f));
        Clips.AddClip(Clip("SpringButtonPersistentLock", "Lamp", LockLength, 1f));
        Clips.AddClip(Clip("SpringButtonPersistentHide", "Shell", HideLength, 5f));
        Clips.DefaultClip = "press";
        Probe(root, "press");
        Button = root.Add<SpringButton>();
        Button.reloadPBTarget = reloadTarget;
        // Runs after the reload target is set, so it can replace it, but before the key and the
        // limits exist.
        setup?.Invoke(Button);

        var key = World.CreateEntity("Key", root);
        key.LocalPosition = Rest;
        var body = key.Add<PhysicsBody>();
        (body.Mass, body.UseGravity, body.FreezeRotation) = (1f, false, true);
        key.Add<BoxShape>().size = new Vector2(1f, 0.2f);
        var slider = key.Add<SliderJoint>();
        slider.Axis = Vector2.UnitY;
        // The anchor lies 2 below and the rest length is 3, so the spring would settle at a height
        // of 1. Resting at 0.5 the key is still pushed upwards, which holds it against the lip.
        var spring = key.Add<SpringJoint>();
        (spring.ConnectedAnchor, spring.RestLength, spring.Stiffness, spring.Damping) = (new Vector2(0f, -2f), 3f, 40f, 4f);
        var tab = World.CreateEntity("Tab", key);
        // The tab reaches past the key's side to X 1.05, under the lip. At rest its top is at 0.6,
        // level with the lip's underside, while the key itself ends at X 0.5 and misses it.
        tab.LocalPosition = new Vector3(0.8f, 0f, 0f);
        tab.Add<BoxShape>().size = new Vector2(0.5f, 0.2f);
        Key = key.Add<SpringButtonKey>();
        (Key.reloadPosition, Key.trigPosition) = (Rest, Down);

        Limit(root, "Recharge", new Vector3(0.85f, 0.7f, 0f), new Vector2(0.4f, 0.2f), SpringButtonLimitMode.Recharge);
        Limit(root, "Trig", new Vector3(0f, -0.3f, 0f), new Vector2(1f, 0.2f), SpringButtonLimitMode.Trig);
        if (sensitiveArea)
        {
            var area = World.CreateEntity("Sensitive", root);
            var box = area.Add<BoxShape>();
            (box.size, box.trigger) = (new Vector2(2f, 2f), true);
            Area = area.Add<PlayerSensitiveArea>();
        }

        root.SetActive(true);
    }

    public LogCapture Capture { get; } = new();

    public PlayerSoundsFixture? Sounds { get; }

    public World World { get; }

    public SpringButton Button { get; }

    public SpringButtonKey Key { get; }

    public PropertyClipPlayer Clips { get; }

    /// <summary>
    /// Null unless the rig was built with sensitiveArea.
    /// </summary>
    public PlayerSensitiveArea? Area { get; }

    public List<string> Log { get; } = [];

    public PhysicsBody KeyBody => Key.Entity.Get<PhysicsBody>()!;

    public int Count(string label) => Log.FindAll(l => l == label).Count;

    public PropertyClipState State(string clip) => Clips[clip]!;

    /// <summary>A heavy box dropped onto the key from above.</summary>
    public Entity DropBox()
    {
        var box = World.CreateEntity("Weight");
        box.SetActive(false);
        // Leaves a drop of 0.4 between the box's underside at 1.0 and the key's top at 0.6. At 0.8
        // wide the box clears the recharge lip, which begins at X 0.65.
        box.Position = new Vector3(0f, 1.2f, 0f);
        var body = box.Add<PhysicsBody>();
        (body.Mass, body.FreezeRotation) = (10f, true);
        box.Add<BoxShape>().size = new Vector2(0.8f, 0.4f);
        box.SetActive(true);
        return box;
    }

    /// <summary>
    /// Half a second is 25 frames. Rounding keeps a quotient just below a whole number from losing
    /// a frame.
    /// </summary>
    public void Run(double seconds) => World.RunFrames((int)Math.Round(seconds / 0.02));

    public void Dispose()
    {
        // The sound fixture was built on the world, so it goes first.
        Sounds?.Dispose();
        World.Dispose();
    }

    private static PropertyClip Clip(string name, string path, double length, float to) =>
        new(name, [new PropertyBinding(path, PropertyTarget.PositionY, HermiteCurve.Linear(0, 0, length, to))], null, ClipWrap.Once, length);

    private void Limit(Entity root, string name, Vector3 at, Vector2 size, SpringButtonLimitMode mode)
    {
        var limit = World.CreateEntity(name, root);
        limit.LocalPosition = at;
        limit.Add<BoxShape>().size = size;
        limit.Add<SpringButtonLimit>().mode = mode;
    }

    private void Probe(Entity entity, string label)
    {
        // The probe gets no log of its own; its callback adds the label to the rig's list, so
        // pushes and reloads stay in one sequence.
        var probe = entity.Add<PushProbe>();
        (probe.Label, probe.Log) = (label, null);
        probe.Then = () => Log.Add(label);
    }
}
