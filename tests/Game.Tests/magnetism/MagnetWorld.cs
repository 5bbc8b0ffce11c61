using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.Game.Tests.Magnetism;

/// <summary>
/// A headless world of 0.02 s frames (one physics step each) in which charged 1 × 1 boxes with proximity volumes are
/// built in a line of code. Each box is built inactive and woken whole, parents before children, as a loaded scene is.
/// </summary>
internal sealed class MagnetWorld : IDisposable
{
    public MagnetWorld()
    {
        World = TestWorld.Checked(new WorldOptions { Capture = Log, FrameLengthNanoseconds = 20_000_000 });
        World.Resources.Add(ColorConfig.AssetPath, Colors);
    }

    /// <summary>The colour configuration the world loads.</summary>
    public ColorConfig Colors { get; } = new();

    public LogCapture Log { get; } = new();

    public World World { get; }

    public static float Step => 0.02f;

    /// <summary>
    /// A box at (x, y) with an attractor of the given charge and shape and, unless <paramref name="volume"/> is null, a
    /// square proximity volume of side <paramref name="volumeSize"/> as its child. <paramref name="body"/> null builds
    /// it without a body; bodies feel no gravity.
    /// </summary>
    public Attractor Box(
        string name,
        float x,
        float y,
        Charge charge,
        FieldShape shape,
        BodyKind? body = BodyKind.Dynamic,
        ProximityType? volume = ProximityType.All,
        float volumeSize = 8f,
        float strength = 1f,
        Entity? parent = null,
        Action<Attractor>? setup = null)
    {
        var entity = World.CreateEntity(name, parent);
        entity.SetActive(false);
        entity.Position = new Vector3(x, y, 0f);
        if (body is { } kind)
        {
            var physics = entity.Add<PhysicsBody>();
            physics.Kind = kind;
            physics.UseGravity = false;
        }

        entity.Add<BoxShape>();
        var attractor = entity.Add<Attractor>();
        attractor.charge = charge;
        attractor.fieldShape = shape;
        attractor.strength = strength;
        attractor.chargeable = true;
        if (volume is { } type)
        {
            attractor.proximity = Volume(entity, name + " Volume", type, volumeSize);
        }

        setup?.Invoke(attractor);
        entity.SetActive(true);
        return attractor;
    }

    /// <summary>A square trigger volume of the given type under the parent.</summary>
    public AttractorProximity Volume(Entity parent, string name, ProximityType type, float side)
    {
        var entity = World.CreateEntity(name, parent);
        var box = entity.Add<BoxShape>();
        box.size = new Vector2(side, side);
        box.trigger = true;
        var proximity = entity.Add<AttractorProximity>();
        proximity.type = type;
        return proximity;
    }

    /// <summary>
    /// Makes the game configuration's charge impact flash a sprite with an "impact" clip of <paramref name="clipLength"/>
    /// seconds; returns the template.
    /// </summary>
    public Entity FlashTemplate(double clipLength = 0.2)
    {
        var template = World.Resources.CreateTemplate("Flash", b => b
            .Add<SpriteDrawable>()
            .Add<SpritePlayer>()
            .Add<ImpactClip>(c => c.length = clipLength)
            .Add<ChargeImpact>());
        World.Resources.Add(GameConfig.AssetPath, new GameConfig { chargeImpact = template });
        return template;
    }

    /// <summary>The live flashes made from the template.</summary>
    public int Flashes()
    {
        var count = 0;
        foreach (var root in World.Roots)
        {
            if (root.Name == "Flash" && root.IsAlive && !root.IsPendingDestruction)
            {
                count++;
            }
        }

        return count;
    }

    public void Run(int frames) => World.RunFrames(frames);

    /// <summary>Runs until the body moves; returns the number of frames that took (at most 20).</summary>
    public int FramesUntilMoving(PhysicsBody body)
    {
        for (var frame = 1; frame <= 20; frame++)
        {
            World.RunFrame();
            if (body.Velocity != Vector2.Zero)
            {
                return frame;
            }
        }

        throw new InvalidOperationException("The body never moved; log:\n" + Log.Dump());
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Gives a copied flash its "impact" clip when it wakes, since copies do not carry a player's clips.</summary>
internal sealed class ImpactClip : Behavior
{
    public double length = 0.2;

    protected override void OnWake() =>
        Entity.Get<SpritePlayer>()?.AddClip(new SpriteClip(ChargeImpact.ImpactClip, null, [new SpriteClipFrame(0, length)], SpriteWrap.Once));
}
