using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Audio;
using Brassholm.Magnetism;
using Brassholm.SoundSets;

namespace Brassholm.Game.Tests.Magnetism;

/// <summary>
/// A magnet world whose sound configuration gives every box group a clip named after it, with spark templates in the
/// game configuration and a clip store the boxes play from; charged boxes are built in a line.
/// </summary>
internal sealed class BoxRig : IDisposable
{
    public BoxRig(bool preloadWaves = true)
    {
        var table = new ClipTable();
        Sounds = new BoxSounds
        {
            radio = SoundFixtures.Group(table, "radio"),
            impactPlayerSmall = SoundFixtures.Group(table, "impactPlayerSmall"),
            impactPlayerMedium = SoundFixtures.Group(table, "impactPlayerMedium"),
            impactPlayerLarge = SoundFixtures.Group(table, "impactPlayerLarge"),
            impactPlayerLong = SoundFixtures.Group(table, "impactPlayerLong"),
            impactGroundSmall = SoundFixtures.Group(table, "impactGroundSmall"),
            impactGroundMedium = SoundFixtures.Group(table, "impactGroundMedium"),
            impactGroundLarge = SoundFixtures.Group(table, "impactGroundLarge"),
            impactGroundLong = SoundFixtures.Group(table, "impactGroundLong"),
        };
        Magnets.World.Resources.Add(SoundConfig.AssetPath, new SoundConfig { box = Sounds });
        PositiveWave = Magnets.World.Resources.CreateTemplate("PositiveSpark", b => b.Add<SpriteDrawable>());
        NegativeWave = Magnets.World.Resources.CreateTemplate("NegativeSpark", b => b.Add<SpriteDrawable>());
        Magnets.World.Resources.Add(GameConfig.AssetPath, new GameConfig { positiveRadioWave = PositiveWave, negativeRadioWave = NegativeWave });
        Store = table.CreateStore(Magnets.World, "Clips");
        if (preloadWaves)
        {
            ChargeWave.PreloadPrefabs();
        }
    }

    public MagnetWorld Magnets { get; } = new();

    public World World => Magnets.World;

    public LogCapture Log => Magnets.Log;

    public BoxSounds Sounds { get; }

    public SceneSounds Store { get; }

    public Entity PositiveWave { get; }

    public Entity NegativeWave { get; }

    /// <summary>A chargeable 1 × 1 box (scaled as given) with a charged-box component playing from the rig's store.</summary>
    public BasicAttractor Box(string name, float x = 0, Charge charge = Charge.Positive, Vector3? scale = null, Action<BasicAttractor>? setup = null)
    {
        BasicAttractor? box = null;
        Magnets.Box(name, x, 0, charge, FieldShape.Square, volume: null, setup: a =>
        {
            a.Entity.LocalScale = scale ?? Vector3.One;
            a.Entity.Add<SpriteDrawable>();
            box = a.Entity.Add<BasicAttractor>();
            box.sceneSounds = Store;
            setup?.Invoke(box);
        });
        return box!;
    }

    /// <summary>The sources of the box's pool now playing a clip of that name.</summary>
    public static int Playing(BasicAttractor box, string clip) =>
        box.audioSources is { } pool ? pool.pool.Count(s => s.Exists() && s.IsPlaying && s.Clip?.Name == clip) : 0;

    /// <summary>The live sparks under the box.</summary>
    public static Entity[] Sparks(BasicAttractor box, Entity template) =>
        box._waveParent is { IsAlive: true } parent
            ? parent.Entity.Children.Where(c => c.IsAlive && !c.IsPendingDestruction && c.Name == template.Name).ToArray()
            : [];

    public void Dispose() => Magnets.Dispose();
}

/// <summary>Writes its name into a shared list at every charge change it hears.</summary>
internal sealed class ChargeRecorder(string name, List<string> changes) : IAttractorListener
{
    public void OnChargeChange(Charge oldCharge, Charge newCharge) => changes.Add(name);

    public void OnChargeReset(Charge charge)
    {
    }

    public void OnChargeableChange(bool chargeable)
    {
    }
}
