using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// The staff's beam: four tile-animated pieces (start, beam, end and end splash) under one holder, coloured by the
/// beam's charge and placed along a ray cast from the staff each frame.
/// </summary>
public sealed class StaffBeam : Behavior
{
    /// <summary>Reach of the beam.</summary>
    public static float range
    {
        get => Statics.range;
        set => Statics.range = value;
    }

    /// <summary>Scale of the beam holder.</summary>
    public static float scale
    {
        get => Statics.scale;
        set => Statics.scale = value;
    }

    /// <summary>The layers that stop the beam: 0, 9 and 12.</summary>
    public const int DefaultMask = (1 << 0) | (1 << 9) | (1 << 12);

    /// <summary>Animation-set keys of the beam's start piece, by charge.</summary>
    public static readonly string[] startKeys = ["StaffBeamStartRed", "StaffBeamStartBlue", "StaffBeamStartBlack"];

    /// <summary>Animation-set keys of the beam piece, by charge.</summary>
    public static readonly string[] beamKeys = ["StaffBeamRed", "StaffBeamBlue", "StaffBeamBlack"];

    /// <summary>Animation-set keys of the end piece, by charge.</summary>
    public static readonly string[] endKeys = ["StaffBeamEndRed", "StaffBeamEndBlue", "StaffBeamEndBlack"];

    /// <summary>Animation-set keys of the end splash, by charge.</summary>
    public static readonly string[] endSplashKeys = ["StaffBeamSplashRed", "StaffBeamSplashBlue", "StaffBeamSplashBlack"];

    /// <summary>Materials of the start piece, by charge; filled by <see cref="PreloadMaterials"/>.</summary>
    public static Material?[]? startKeysMaterials
    {
        get => Statics.startKeysMaterials;
        set => Statics.startKeysMaterials = value;
    }

    /// <summary>Materials of the beam piece, by charge.</summary>
    public static Material?[]? beamKeysMaterials
    {
        get => Statics.beamKeysMaterials;
        set => Statics.beamKeysMaterials = value;
    }

    /// <summary>Materials of the end piece, by charge.</summary>
    public static Material?[]? endKeysMaterials
    {
        get => Statics.endKeysMaterials;
        set => Statics.endKeysMaterials = value;
    }

    /// <summary>Materials of the end splash, by charge.</summary>
    public static Material?[]? endSplashMaterials
    {
        get => Statics.endSplashMaterials;
        set => Statics.endSplashMaterials = value;
    }

    private const float SideRayOffset = 0.2f;
    private static bool missingSetsReported
    {
        get => Statics.missingSetsReported;
        set => Statics.missingSetsReported = value;
    }

    private readonly List<RayHit> rayHits = [];

    /// <summary>Where the beam ends.</summary>
    [NotSerialized]
    public Vector3 target;

    /// <summary>The pieces' tile animations.</summary>
    [NotSerialized]
    public AutotileAnimation? startAnimation, beamAnimation, endAnimation, endSplashAnimation;

    /// <summary>The pieces' renderers.</summary>
    [NotSerialized]
    public MeshDrawable? startAnimationRend, beamAnimationRend, endAnimationRend, endSplashAnimationRend;

    /// <summary>The pieces' transforms.</summary>
    [NotSerialized]
    public Entity? startTransform, beamTransform, endTransform, endSplashTransform;

    /// <summary>The charge the pieces show.</summary>
    [NotSerialized]
    public Charge appliedCharge;

    /// <summary>The beam holder, with all four pieces.</summary>
    [NotSerialized]
    public Entity? parent;

    /// <summary>The last cast found no room for the beam.</summary>
    [NotSerialized]
    public bool raycastFail;

    /// <summary>True once the material tables are filled.</summary>
    public static bool MaterialsPreloaded =>
        startKeysMaterials is not null && beamKeysMaterials is not null && endKeysMaterials is not null && endSplashMaterials is not null;

    /// <summary>Fills the four material tables from the tile configuration's animation sets named by the keys.</summary>
    public static void PreloadMaterials()
    {
        startKeysMaterials = MaterialsOf(startKeys);
        beamKeysMaterials = MaterialsOf(beamKeys);
        endKeysMaterials = MaterialsOf(endKeys);
        endSplashMaterials = MaterialsOf(endSplashKeys);
    }

    /// <summary>Builds a beam under <paramref name="parentTransform"/> and casts it once.</summary>
    public static StaffBeam CreateBeam(Entity parentTransform, out RayHit hit, Charge charge, Vector3 offsetScale, Vector3 origin, Vector3 direction)
    {
        var world = parentTransform.World;
        if (!MaterialsPreloaded)
        {
            PreloadMaterials();
            world.Log.Error("ERROR: Materials for staff/beam not preloaded");
        }

        ReportMissingSets(world);
        var holder = world.CreateEntity("BeamParent", parentTransform);
        holder.LocalPosition = Vector3.Zero;
        holder.LocalScale = new Vector3(scale, scale, 1);
        var (start, startRend, startAnim) = Piece(holder, "Start", startKeys, startKeysMaterials, charge, squeeze: false);
        var (beamPiece, beamRend, beamAnim) = Piece(holder, "Beam", beamKeys, beamKeysMaterials, charge, squeeze: true);
        var (end, endRend, endAnim) = Piece(holder, "End", endKeys, endKeysMaterials, charge, squeeze: false);
        var (splash, splashRend, splashAnim) = Piece(holder, "EndSplash", endSplashKeys, endSplashMaterials, charge, squeeze: false);

        var beam = beamPiece.Add<StaffBeam>();
        beam.parent = holder;
        beam.appliedCharge = charge;
        (beam.startAnimation, beam.beamAnimation, beam.endAnimation, beam.endSplashAnimation) = (startAnim, beamAnim, endAnim, splashAnim);
        (beam.startAnimationRend, beam.beamAnimationRend, beam.endAnimationRend, beam.endSplashAnimationRend) = (startRend, beamRend, endRend, splashRend);
        (beam.startTransform, beam.beamTransform, beam.endTransform, beam.endSplashTransform) = (start, beamPiece, end, splash);
        beam.Raycast(out hit, charge, offsetScale, origin, direction);
        return beam;
    }

    /// <summary>Casts the beam against layers 0, 9 and 12 and places its pieces.</summary>
    public void Raycast(out RayHit hit, Charge c, Vector3 offsetScale, Vector3 origin, Vector3 direction) =>
        Raycast(out hit, c, offsetScale, origin, direction, DefaultMask);

    /// <summary>
    /// Casts two side rays 0.2 either side of the beam and then the centre ray, each no longer than the nearest hit so
    /// far, and places the pieces up to where the beam ends. When a side ray starts on a collider (no room at all),
    /// the pieces keep their last placement and the failure is logged once per run of failures.
    /// </summary>
    public void Raycast(out RayHit hit, Charge c, Vector3 offsetScale, Vector3 origin, Vector3 direction, int layerMask)
    {
        if (c != appliedCharge)
        {
            appliedCharge = c;
            SwitchCharge(c);
        }

        var physics = World.Physics;
        var o = new Vector2(origin.X, origin.Y);
        var v = new Vector2(direction.X, direction.Y);
        var across = new Vector2(-v.Y, v.X);
        var r = range;
        hit = default;
        var sideHit = false;
        for (var k = -1; k <= 1; k += 2)
        {
            if (r == 0)
            {
                continue;
            }

            sideHit = FirstHit(physics, o + (k * SideRayOffset * across), v, r, layerMask, out hit);
            if (sideHit)
            {
                r = hit.Distance;
            }
        }

        if (r > 0)
        {
            target = FirstHit(physics, o, v, r, layerMask, out hit)
                ? new Vector3(hit.Point, origin.Z)
                : origin + (r * direction);
            raycastFail = false;
            Reposition(offsetScale, origin, target);
            beamAnimation?.Refresh();
            return;
        }

        target = sideHit ? new Vector3(hit.Point, origin.Z) : origin;
        if (!raycastFail)
        {
            World.Log.Info("Raycast failed. Player might be standing within a collider which rays would hit.", hit.Collider?.AttachedBody?.Entity ?? hit.Collider?.Entity);
        }

        raycastFail = true;
    }

    /// <summary>
    /// The nearest solid hit that is not the shooter's own: the staff sits on its holder's body, whose top face an up
    /// beam starts on. Trigger volumes (areas, proximity boxes) never stop a beam.
    /// </summary>
    private bool FirstHit(PhysicsWorld physics, Vector2 origin, Vector2 direction, float distance, int layerMask, out RayHit hit)
    {
        physics.CastRayAll(origin, direction, distance, rayHits, layerMask, includeTriggers: false);
        var shooter = parent?.Parent;
        for (var i = 0; i < rayHits.Count; i++)
        {
            if (shooter is null || !IsPartOf(rayHits[i].Collider.Entity, shooter))
            {
                hit = rayHits[i];
                return true;
            }
        }

        hit = default;
        return false;
    }

    private static bool IsPartOf(Entity? entity, Entity root)
    {
        for (; entity is not null; entity = entity.Parent)
        {
            if (ReferenceEquals(entity, root))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Places the four pieces between the staff at <paramref name="o"/> and the beam's end <paramref name="t"/>.</summary>
    public void Reposition(Vector3 offsetScale, Vector3 o, Vector3 t)
    {
        var s = offsetScale.X;
        var toTarget = t - o;
        var a = UnsignedAngle(new Vector2(s, 0), new Vector2(toTarget.X, toTarget.Y));
        if (t.Y < o.Y - 0.01f)
        {
            a = -a;
        }

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        var mirrored = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s * a);
        var q = Vector3.DistanceSquared(o, t);
        var showEnds = q >= 1;
        var showBeam = q >= 0.49f;
        Show(startTransform, startAnimationRend, showEnds);
        Show(beamTransform, beamAnimationRend, showBeam);
        Show(endTransform, endAnimationRend, showEnds);
        Show(endSplashTransform, endSplashAnimationRend, true);

        // Only the horizontal part of the staff's tip is kept, so up and down beams start at the origin itself.
        var tip = Vector3.Transform(new Vector3(s * 0.55f, 0, 0), rotation);
        var st = o + new Vector3(tip.X, 0, tip.Z);
        if (beamTransform is { IsAlive: true } beamPiece)
        {
            beamPiece.Position = (st + t) * 0.5f;
            beamPiece.LocalRotation = rotation;
            beamPiece.LocalScale = new Vector3(Vector3.Distance(st, t) / scale, 1, 1);
        }

        Place(startTransform, startAnimation, st, rotation);
        Place(endTransform, endAnimation, t + Vector3.Transform(new Vector3(s * scale * 0.5f, 0, 0), mirrored), rotation);
        Place(endSplashTransform, endSplashAnimation, t + Vector3.Transform(new Vector3(s * -0.4f, 0, 0), mirrored), rotation);
    }

    /// <summary>Gives every piece the key and material of its table for the charge.</summary>
    public void SwitchCharge(Charge c)
    {
        Switch(startAnimation, startAnimationRend, startKeys, startKeysMaterials, c);
        Switch(beamAnimation, beamAnimationRend, beamKeys, beamKeysMaterials, c);
        Switch(endAnimation, endAnimationRend, endKeys, endKeysMaterials, c);
        Switch(endSplashAnimation, endSplashAnimationRend, endSplashKeys, endSplashMaterials, c);
    }

    protected override void OnDestroy()
    {
        if (parent is { IsAlive: true } holder)
        {
            holder.Destroy();
        }
    }

    private static Material?[] MaterialsOf(string[] keys)
    {
        var sets = AutotileConfig.config?.animationSets;
        var materials = new Material?[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            materials[i] = sets is not null && sets.TryGetValue(keys[i], out var set) ? set.material : null;
        }

        return materials;
    }

    // A beam drawn without its art says once per world which animation sets are missing.
    private static void ReportMissingSets(World world)
    {
        if (missingSetsReported)
        {
            return;
        }

        var missing = string.Empty;
        Collect(startKeys, startKeysMaterials);
        Collect(beamKeys, beamKeysMaterials);
        Collect(endKeys, endKeysMaterials);
        Collect(endSplashKeys, endSplashMaterials);
        if (missing.Length > 0)
        {
            missingSetsReported = true;
            world.Log.Error("Staff beam: " + AutotileConfig.AssetPath + " has no material for the animation sets" + missing + "; those pieces are drawn plain");
        }

        void Collect(string[] keys, Material?[]? materials)
        {
            for (var i = 0; i < keys.Length; i++)
            {
                if (materials is null || i >= materials.Length || materials[i] is null)
                {
                    missing += " '" + keys[i] + "'";
                }
            }
        }
    }

    private static (Entity Piece, MeshDrawable Renderer, AutotileAnimation Animation) Piece(
        Entity holder, string name, string[] keys, Material?[]? materials, Charge charge, bool squeeze)
    {
        var piece = holder.World.CreateEntity(name, holder);
        piece.LocalPosition = Vector3.Zero;
        piece.LocalScale = Vector3.One;
        var renderer = piece.Add<MeshDrawable>();
        renderer.SharedMaterial = MaterialAt(materials, charge);
        var animation = piece.Add<AutotileAnimation>();
        animation.tilesetKey = keys[(int)charge];
        animation.bypass_cache = true;
        if (squeeze)
        {
            animation.squeezeMode = SqueezeMode.Scale;
            animation.useCorner = AutotileBaseCorner.Left;
        }

        animation.Reset();
        return (piece, renderer, animation);
    }

    private static Material? MaterialAt(Material?[]? materials, Charge charge) =>
        materials is not null && (uint)charge < (uint)materials.Length ? materials[(int)charge] : null;

    private static void Switch(AutotileAnimation? animation, MeshDrawable? renderer, string[] keys, Material?[]? materials, Charge c)
    {
        if (renderer is { IsAlive: true })
        {
            renderer.SharedMaterial = MaterialAt(materials, c);
        }

        if (animation is { IsAlive: true })
        {
            animation.tilesetKey = keys[(int)c];
            animation.Reset();
        }
    }

    private static void Show(Entity? piece, MeshDrawable? renderer, bool shown)
    {
        if (piece is { IsAlive: true } && renderer is { IsAlive: true } && renderer.Enabled != shown)
        {
            renderer.Enabled = shown;
        }
    }

    private static void Place(Entity? piece, AutotileAnimation? animation, Vector3 position, Quaternion rotation)
    {
        if (piece is not { IsAlive: true })
        {
            return;
        }

        piece.Position = position;
        piece.LocalRotation = rotation;
        animation?.RewriteUVsHack();
    }

    private static float UnsignedAngle(Vector2 from, Vector2 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0;
        }

        var cos = Math.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos);
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    private sealed class WorldStatics
    {
        public float range = 50;
        public float scale = 3;
        public Material?[]? startKeysMaterials;
        public Material?[]? beamKeysMaterials;
        public Material?[]? endKeysMaterials;
        public Material?[]? endSplashMaterials;
        public bool missingSetsReported;
    }
}
