using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.Players;

/// <summary>
/// Keeps, for each of eight direction sectors around a body with a box collider, the objects that touch it there; tells
/// its listener when the ground, the ceiling or the front becomes touched and when the ground is lost; and answers the
/// movement code's questions about ground, grace, walls and the merged ground and ceiling contacts. Ground sectors are
/// swept of vanished objects, and ongoing contacts re-sorted, every 0.2 s.
/// </summary>
// After the input controller and before the player's physics step, so the re-sort flag is set for the step it serves.
[ExecutionOrder(-50)]
public class ContactAwareBody : SceneBehaviour, IContactTracker
{
    /// <summary>Touched on the right.</summary>
    public const long Right = 0;

    /// <summary>Touched above right.</summary>
    public const long AboveRight = 1;

    /// <summary>Touched above.</summary>
    public const long Above = 2;

    /// <summary>Touched above left.</summary>
    public const long AboveLeft = 3;

    /// <summary>Touched on the left.</summary>
    public const long Left = 4;

    /// <summary>Touched below left.</summary>
    public const long BeneathLeft = 5;

    /// <summary>Touched below.</summary>
    public const long Beneath = 6;

    /// <summary>Touched below right.</summary>
    public const long BeneathRight = 7;

    /// <summary>Number of sectors.</summary>
    public const int numDirections = 8;

    /// <summary>Seconds a left ground sector still counts as ground.</summary>
    public const float graceDuration = 0.15f;

    /// <summary>Seconds between sweeps of the ground sectors.</summary>
    public const float SweepInterval = 0.2f;

    /// <summary>Told of contact events.</summary>
    [NotSerialized]
    public IContactAware? listener;

    /// <summary>Per sector, the objects touching there in the order they came; the first is the representative.</summary>
    [NotSerialized]
    public List<Entity>[] objectsInContactAt = NewLists();

    /// <summary>Per sector, the collider of the object that last left it.</summary>
    [NotSerialized]
    public Collider?[] latestGraceContact = new Collider?[numDirections];

    /// <summary>Per sector, the game time at which an object last left it.</summary>
    [NotSerialized]
    public float[] graceContactTime = new float[numDirections];

    /// <summary>The body's own box collider.</summary>
    [NotSerialized]
    public BoxShape? boxCollider;

    /// <summary>The body's own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>A periodic sweep is due.</summary>
    [NotSerialized]
    public bool dirtyCollisions;

    /// <summary>Ongoing contacts are re-sorted in the current physics step.</summary>
    [NotSerialized]
    public bool checkCollisions;

    /// <summary>The cached surroundings are out of date.</summary>
    [NotSerialized]
    public bool surroundingsChanged = true;

    /// <summary>The facing the cache was built for.</summary>
    [NotSerialized]
    public bool surroundingsCacheFacingLeft = true;

    /// <summary>The last merged result; rewritten in place when it is rebuilt.</summary>
    [NotSerialized]
    public SurroundingsData? surroundingsCache;

    /// <summary>Scratch list of the sweep.</summary>
    [NotSerialized]
    public List<Entity> toRemove = [];

    private readonly bool[] flags = new bool[numDirections];
    private readonly Entity?[] representatives = new Entity?[numDirections];
    private readonly ContactData mergeUp = new();
    private readonly ContactData mergeDown = new();
    private readonly SurroundingsData surroundings = new();

    private float Now => (float)World.Clock.GameTime;

    private bool FacingLeft => Entity.LocalScale.X < 0;

    /// <summary>Sets the listener told of contact events.</summary>
    public void SetListener(IContactAware contactListener) => listener = contactListener;

    /// <summary>The sector of a contact whose normal points from the touched surface toward the body.</summary>
    public static long SectorOf(Vector2 normal)
    {
        var length = normal.Length();
        var cosine = length > 0 ? Math.Clamp(-normal.X / length, -1f, 1f) : 1f;
        var theta = MathF.Acos(cosine) * (180f / MathF.PI);
        return SectorOfAngle(theta, normal.Y >= 0);
    }

    /// <summary>
    /// The sector of a normal at <paramref name="theta"/> degrees (0 to 180) from the left unit vector, pointing up or
    /// level when <paramref name="upward"/>; a boundary angle belongs to the sector farther from the left.
    /// </summary>
    public static long SectorOfAngle(float theta, bool upward)
    {
        var k = (int)((theta + 22.5f) / 45f);
        k = Math.Clamp(k, 0, 4);
        return upward ? (8 - k) % 8 : k;
    }

    /// <summary>Ground on any of the three ground sectors.</summary>
    public bool IsGrounded() =>
        _rawContact(Beneath) is not null || _rawContact(BeneathRight) is not null || _rawContact(BeneathLeft) is not null;

    /// <summary>A ground sector was left less than the grace time ago.</summary>
    public bool GroundGracing()
    {
        var limit = Now - 0.15f;
        return limit < graceContactTime[Beneath] || limit < graceContactTime[BeneathRight] || limit < graceContactTime[BeneathLeft];
    }

    /// <summary>The same grace test, written from the leave times.</summary>
    public bool RecentGraceGround()
    {
        var now = Now;
        return now < graceContactTime[BeneathRight] + 0.15f || now < graceContactTime[BeneathLeft] + 0.15f || now < graceContactTime[Beneath] + 0.15f;
    }

    /// <summary>Something touches sector <paramref name="d"/> and it is the front of the body's facing.</summary>
    public bool CanPush(long d)
    {
        if (!HasAny(d))
        {
            return false;
        }

        var scaleX = Entity.LocalScale.X;
        return (d == Left && scaleX < 0) || (d == Right && scaleX > 0);
    }

    /// <summary>A climbable wall in sector <paramref name="d"/> reaches above the body's top and below its centre.</summary>
    public bool CanClimb(long d)
    {
        var centre = Entity.Position.Y;
        return CanClimbIfTop(d, centre + HalfHeight(), centre);
    }

    /// <summary>As <see cref="CanClimb"/> with the top raised by 0.07.</summary>
    public bool CanClimbUp(long d)
    {
        var centre = Entity.Position.Y;
        return CanClimbIfTop(d, centre + HalfHeight() + 0.07f, centre);
    }

    /// <summary>Some climbable object of sector <paramref name="d"/> has its top above <paramref name="top"/> and its bottom below <paramref name="centre"/>.</summary>
    public bool CanClimbIfTop(long d, float top, float centre)
    {
        var list = objectsInContactAt[d];
        for (var i = 0; i < list.Count; i++)
        {
            var wall = list[i];
            if (!wall.Exists() || wall.Get<Climbable>() is not { } climbable)
            {
                continue;
            }

            if ((d == Right && climbable.direction == ClimbableDirection.OnlyFromRight) ||
                (d == Left && climbable.direction == ClimbableDirection.OnlyFromLeft))
            {
                continue;
            }

            var offset = wall.Get<AutotileBase>() is { } tile ? tile.offset.Y : wall.Get<BoxShape>() is { } box ? box.center.Y : 0f;
            var y = wall.Position.Y;
            var s = wall.LossyScale.Y;
            var wallTop = y + ((offset + 0.5f) * s);
            var wallBottom = y + ((offset - 0.5f) * s);
            if (top < wallTop && centre > wallBottom)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Forgets every contact, without grace and without telling the listener.</summary>
    public void LoseAllCollisions()
    {
        for (var i = 0; i < numDirections; i++)
        {
            objectsInContactAt[i].Clear();
        }

        surroundingsChanged = true;
    }

    /// <summary>Treats <paramref name="o"/> as if its contact had ended.</summary>
    public void OnCollisionDisable(Entity o)
    {
        if (o is null)
        {
            return;
        }

        EndContact(o, o.Get<Collider>());
    }

    /// <summary>Sweeps the ground sectors of vanished objects.</summary>
    public void CleanContactTables()
    {
        CleanTable((int)Beneath);
        CleanTable((int)BeneathLeft);
        CleanTable((int)BeneathRight);
    }

    /// <summary>Removes from one sector the objects that no longer exist or are inactive.</summary>
    public void CleanTable(int sector)
    {
        var list = objectsInContactAt[sector];
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].Exists() || !list[i].ActiveInHierarchy)
            {
                toRemove.Add(list[i]);
            }
        }

        for (var i = 0; i < toRemove.Count; i++)
        {
            list.Remove(toRemove[i]);
        }

        if (toRemove.Count > 0)
        {
            surroundingsChanged = true;
        }

        toRemove.Clear();
    }

    /// <summary>Ends the ground graces at once.</summary>
    public void CleanGroundGraces()
    {
        graceContactTime[Beneath] = 0;
        graceContactTime[BeneathLeft] = 0;
        graceContactTime[BeneathRight] = 0;
        if (surroundingsCache is { } cache)
        {
            cache.ground.graceTime = 0;
        }
    }

    /// <summary>Marks a sweep due every 0.2 s for as long as the body lives.</summary>
    public IEnumerator<Wait> AnnounceCollisionChecks()
    {
        while (true)
        {
            dirtyCollisions = true;
            yield return Wait.Seconds(SweepInterval);
        }
    }

    /// <summary>The merged ground and ceiling for a facing, rebuilt only after contacts or the facing changed.</summary>
    public SurroundingsData GetSurroundingsData(bool turnedLeft)
    {
        if (!surroundingsChanged && surroundingsCacheFacingLeft == turnedLeft && surroundingsCache is { } cached)
        {
            return cached;
        }

        _mergeContacts(Beneath, turnedLeft ? BeneathLeft : BeneathRight, turnedLeft ? BeneathRight : BeneathLeft, surroundings.ground);
        _mergeContacts(Above, turnedLeft ? AboveRight : AboveLeft, turnedLeft ? AboveLeft : AboveRight, surroundings.ceiling);
        surroundingsChanged = false;
        surroundingsCacheFacingLeft = turnedLeft;
        surroundings.frontDirection = turnedLeft ? Left : Right;
        surroundingsCache = surroundings;
        return surroundings;
    }

    public override void OnSceneEnter()
    {
        base.OnSceneEnter();
        objectsInContactAt[Beneath].Clear();
        objectsInContactAt[BeneathLeft].Clear();
        objectsInContactAt[BeneathRight].Clear();
        CleanGroundGraces();
    }

    protected override void OnWake()
    {
        boxCollider = Entity.Get<BoxShape>();
        localTransform = Entity;
    }

    protected override void OnStart() => StartRoutine(AnnounceCollisionChecks(), nameof(AnnounceCollisionChecks));

    protected override void OnFixedStep()
    {
        checkCollisions = false;
        if (dirtyCollisions)
        {
            CleanContactTables();
            dirtyCollisions = false;
            checkCollisions = true;
        }
    }

    protected override void OnContactBegin(ContactReport report)
    {
        var touched = _acceptNewContacts(report);
        if (touched == 0 || listener is null)
        {
            return;
        }

        var scaleX = Entity.LocalScale.X;
        if ((touched & (1 << (int)Right)) != 0 && scaleX > 0)
        {
            listener.OnFrontContact();
        }

        if ((touched & (1 << (int)Above)) != 0)
        {
            listener.OnCeilingContact();
        }

        if ((touched & (1 << (int)Left)) != 0 && scaleX < 0)
        {
            listener.OnFrontContact();
        }

        if ((touched & (1 << (int)Beneath)) != 0)
        {
            listener.OnGroundContact();
        }
    }

    protected override void OnContactStay(ContactReport report)
    {
        if (!checkCollisions)
        {
            return;
        }

        var wasGrounded = IsGrounded();
        _checkCollisionForContact(report);
        if (wasGrounded && !IsGrounded())
        {
            listener?.OnGroundContactLost();
        }
    }

    protected override void OnContactEnd(ContactReport report) => EndContact(report.OtherEntity, report.Other);

    /// <summary>The representative of sector <paramref name="d"/>: its first object, or none when it is empty or gone.</summary>
    public Entity? _rawContact(long d)
    {
        var list = objectsInContactAt[d];
        return list.Count > 0 && list[0].Exists() ? list[0] : null;
    }

    /// <summary>Sorts one collision's contact points into the sectors, adding and removing its object.</summary>
    public void _checkCollisionForContact(ContactReport report)
    {
        System.Array.Clear(flags);
        var bodyY = Entity.Position.Y;
        for (var p = 0; p < report.PointCount; p++)
        {
            var point = p == 0 ? report.Point0 : report.Point1;
            var s = SectorOf(report.Normal);
            if (s == Right || s == Left || (s is >= 1 and <= 3 && !(bodyY > point.Y)) || (s >= 5 && bodyY > point.Y))
            {
                flags[s] = true;
            }
        }

        var other = report.OtherEntity;
        var now = Now;
        for (var i = 0; i < numDirections; i++)
        {
            var list = objectsInContactAt[i];
            var present = list.Contains(other);
            if (flags[i] && !present)
            {
                list.Add(other);
                surroundingsChanged = true;
            }
            else if (!flags[i] && present)
            {
                list.Remove(other);
                graceContactTime[i] = now;
                latestGraceContact[i] = report.Other;
                surroundingsChanged = true;
            }
        }
    }

    /// <summary>The sectors the collision made newly touched, as bits by sector number.</summary>
    public int _acceptNewContacts(ContactReport report)
    {
        for (var i = 0; i < numDirections; i++)
        {
            representatives[i] = _rawContact(i);
        }

        _checkCollisionForContact(report);
        var touched = 0;
        for (var i = 0; i < numDirections; i++)
        {
            if (representatives[i] is null && _rawContact(i) is not null)
            {
                touched |= 1 << i;
            }
        }

        return touched;
    }

    /// <summary>Merges a centre sector with its two neighbours into <paramref name="into"/>.</summary>
    public void _mergeContacts(long c, long u, long d, ContactData into)
    {
        if (_rawContact(c) is { } centre)
        {
            _contact(centre, c, into);
            return;
        }

        var up = _rawContact(u);
        var down = _rawContact(d);
        if (up is not null && down is not null)
        {
            _contact(up, u, mergeUp);
            _contact(down, d, mergeDown);
            into.Clear();
            into.clock = World.Clock;
            into.antiStop = mergeUp.antiStop || mergeDown.antiStop;
            into.contact = true;
            into.speed = (mergeUp.speed + mergeDown.speed) * 0.5f;
            into.friction = (mergeUp.friction + mergeDown.friction) * 0.5f;
            into.graceTime = MathF.Max(mergeUp.graceTime, mergeDown.graceTime);
            into.rigidbody = mergeUp.rigidbody ?? (latestGraceContact[u] is { IsAlive: true } left ? left.AttachedBody : null);
            return;
        }

        if (up is not null)
        {
            _contact(up, u, into);
        }
        else
        {
            _contact(down, d, into);
        }
    }

    /// <summary>Fills <paramref name="into"/> with the contact record of object <paramref name="o"/> (or none) in sector <paramref name="d"/>.</summary>
    public void _contact(Entity? o, long d, ContactData into)
    {
        into.Clear();
        into.clock = World.Clock;
        if (o is not null)
        {
            into.antiStop = o.Get<AntiStopAnimationSurface>() is not null;
            into.rigidbody = o.GetInParents<PhysicsBody>();
            into.contact = true;
        }

        var step = (float)World.Clock.FixedStep;
        into.friction = o?.Get<FlyingCarpetSurface>() is { } carpet ? carpet.friction : step > 0.03f && step < 0.035f ? 0.439f : 0.109f;
        if (into.rigidbody is null && GroundGracing())
        {
            into.rigidbody = latestGraceContact[d] is { IsAlive: true } left ? left.AttachedBody : null;
        }

        into.graceTime = graceContactTime[d];
    }

    private void EndContact(Entity o, Collider? collider)
    {
        var wasGrounded = IsGrounded();
        var now = Now;
        for (var i = 0; i < numDirections; i++)
        {
            if (objectsInContactAt[i].Remove(o))
            {
                graceContactTime[i] = now;
                latestGraceContact[i] = collider;
            }
        }

        if (wasGrounded && !IsGrounded())
        {
            listener?.OnGroundContactLost();
        }

        surroundingsChanged = true;
    }

    private bool HasAny(long d)
    {
        var list = objectsInContactAt[d];
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Exists())
            {
                return true;
            }
        }

        return false;
    }

    private float HalfHeight() => Entity.LossyScale.Y * (boxCollider?.size.Y ?? 1f) * 0.5f;

    private static List<Entity>[] NewLists()
    {
        var lists = new List<Entity>[numDirections];
        for (var i = 0; i < numDirections; i++)
        {
            lists[i] = new List<Entity>(4);
        }

        return lists;
    }
}
