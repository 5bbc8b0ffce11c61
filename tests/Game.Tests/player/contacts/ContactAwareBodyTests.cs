/*
 * Checks how a tracked body sorts collision contacts into direction sectors, and what ground,
 * climb and push answers it derives from them. Some tests let the physics produce contacts by
 * running frames over a real floor; others pass hand-made reports to `_checkCollisionForContact`
 * and place the reported floor or wall far from the body, so that the simulation adds no contact
 * of its own. Those tests run a frame first, then report, then query. A recording listener, where
 * attached, counts the ground events raised along the way.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class ContactAwareBodyTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the captured log starts
    /// empty every time.
    /// </summary>
    private readonly LogCapture log = new();

    /// <summary>
    /// The angle is in degrees between the contact normal and the direction pointing left, so 0
    /// means an obstacle on the right and 180 one on the left. Sectors are 45 degrees wide and
    /// centred on multiples of 45, which puts the boundaries at 22.5, 67.5, 112.5 and 157.5. A
    /// boundary value goes to the higher sector: 22.4 is still Right, 22.5 is already BeneathRight.
    /// The flag picks Beneath or Above for the sectors between the two sides.
    /// </summary>
    public static TheoryData<float, bool, long> Angles => new()
    {
        { 0f, true, ContactAwareBody.Right },
        { 22.4f, true, ContactAwareBody.Right },
        { 22.5f, true, ContactAwareBody.BeneathRight },
        { 67.5f, true, ContactAwareBody.Beneath },
        { 90f, true, ContactAwareBody.Beneath },
        { 112.5f, true, ContactAwareBody.BeneathLeft },
        { 157.5f, true, ContactAwareBody.Left },
        { 180f, true, ContactAwareBody.Left },
        { 22.5f, false, ContactAwareBody.AboveRight },
        { 67.4f, false, ContactAwareBody.AboveRight },
        { 67.5f, false, ContactAwareBody.Above },
        { 112.5f, false, ContactAwareBody.AboveLeft },
        { 157.5f, false, ContactAwareBody.Left },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void A_normal_belongs_to_its_sector_and_a_boundary_to_the_sector_farther_from_the_left(float theta, bool upward, long sector) =>
        Assert.Equal(sector, ContactAwareBody.SectorOfAngle(theta, upward));

    /// <summary>
    /// The sector names where the other object lies, which is opposite to the normal: a floor
    /// pushes up with (0, 1) and is Beneath. The diagonal (0.7, 0.7) stands 135 degrees from left,
    /// between 112.5 and 157.5, hence BeneathLeft.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, ContactAwareBody.Beneath)]
    [InlineData(-1f, 0f, ContactAwareBody.Right)]
    [InlineData(1f, 0f, ContactAwareBody.Left)]
    [InlineData(0f, -1f, ContactAwareBody.Above)]
    [InlineData(0.7f, 0.7f, ContactAwareBody.BeneathLeft)]
    [InlineData(-0.7f, -0.7f, ContactAwareBody.AboveRight)]
    public void Floors_walls_and_ceilings_fall_into_their_sectors(float x, float y, long sector) =>
        Assert.Equal(sector, ContactAwareBody.SectorOf(new Vector2(x, y)));

    [Fact]
    public void A_body_on_a_floor_is_grounded_and_hears_of_the_ground_once()
    {
        using var world = PlayerFixture.World(log);
        var floor = PlayerFixture.Floor(world);
        var box = PlayerFixture.TrackedBox(world, new Vector3(0, 1, 0));
        var listener = new RecordingContactListener(world);
        box.SetListener(listener);

        // Sixty frames leave many steps of continued contact after the landing, so a count of 1
        // also shows that a lasting contact does not raise the event again.
        world.RunFrames(60);

        Assert.Same(floor, box._rawContact(ContactAwareBody.Beneath));
        Assert.True(box.IsGrounded());
        Assert.Equal(1, listener.Count("Ground"));
        Assert.Empty(listener.Calls.FindAll(c => c.Event != "Ground"));
    }

    [Fact]
    public void Walking_off_the_floor_loses_the_ground_once_and_grants_its_grace_for_the_grace_time()
    {
        using var world = PlayerFixture.World(log);
        PlayerFixture.Floor(world, width: 2);
        var box = PlayerFixture.TrackedBox(world, new Vector3(0, 0.5f, 0));
        var listener = new RecordingContactListener(world);
        box.SetListener(listener);
        world.RunFrames(5);

        box.Entity.Get<PhysicsBody>()!.Velocity = new Vector2(4, 0);
        world.RunFramesUntil(() => listener.Count("GroundLost") > 0, 100, "the ground is lost");
        var lost = listener.Calls.Find(c => c.Event == "GroundLost").Time;
        Assert.False(box.IsGrounded());

        // The two waits bracket the grace time: it still holds 0.14 s after the loss and has run
        // out by 0.16 s, without pinning the exact frame. The 1e-9 absorbs rounding in the game
        // time, which could otherwise cost one more frame.
        world.RunFramesUntil(() => world.Clock.GameTime >= lost + 0.14 - 1e-9, 20, "0.14 s after the loss");
        Assert.True(box.GroundGracing());
        Assert.True(box.RecentGraceGround());
        world.RunFramesUntil(() => world.Clock.GameTime >= lost + 0.16 - 1e-9, 20, "0.16 s after the loss");
        Assert.False(box.GroundGracing());
        Assert.False(box.RecentGraceGround());
        Assert.Equal(1, listener.Count("GroundLost"));
    }

    [Fact]
    public void A_body_across_a_gap_merges_both_ground_sides()
    {
        using var world = PlayerFixture.World(log);
        var box = PlayerFixture.TrackedBox(world, new Vector3(0, 0.5f, 0), gravity: false);
        // Both floors lie at -5, well below the body at 0.5, so the ground contacts come from the
        // two reports further down.
        var left = PlayerFixture.Floor(world, x: -1, top: -5, width: 1.2f, name: "Left");
        left.Add<FlyingCarpetSurface>().friction = 0.2f;
        var right = PlayerFixture.Floor(world, x: 1, top: -5, width: 1.2f, name: "Right");
        right.Add<FlyingCarpetSurface>().friction = 0.6f;
        var leftBody = left.Add<PhysicsBody>();
        leftBody.Kind = BodyKind.Dynamic;
        leftBody.UseGravity = false;
        right.Add<PhysicsBody>().UseGravity = false;
        world.RunFrame();
        // Velocities are set after the frame has run, so no physics step changes them before the
        // merge reads them.
        leftBody.Velocity = new Vector2(1, 0);
        right.Get<PhysicsBody>()!.Velocity = new Vector2(3, 0);

        box._checkCollisionForContact(PlayerFixture.Report(left, new Vector2(1, 1), new Vector2(-0.5f, 0)));
        box._checkCollisionForContact(PlayerFixture.Report(right, new Vector2(-1, 1), new Vector2(0.5f, 0)));
        // The two sides get different grace times so that the result shows which one wins.
        box.graceContactTime[ContactAwareBody.BeneathLeft] = 0.5f;
        box.graceContactTime[ContactAwareBody.BeneathRight] = 0.25f;
        var ground = box.GetSurroundingsData(turnedLeft: false).ground;

        Assert.True(box.IsGrounded());
        Assert.True(ground.contact);
        // Friction and speed are averaged over the two sides: (0.2 + 0.6) / 2 = 0.4 and (1 + 3) /
        // 2 = 2. The grace time is the larger of 0.5 and 0.25, and the rigidbody is taken from the
        // side the body faces, here the right.
        Assert.Equal(0.4f, ground.friction, 5);
        Assert.Equal(new Vector3(2, 0, 0), ground.speed);
        Assert.Equal(0.5f, ground.graceTime);
        Assert.Same(right.Get<PhysicsBody>(), ground.rigidbody);
    }

    [Fact]
    public void Contacts_on_the_wrong_side_of_the_centre_are_not_recorded()
    {
        using var world = PlayerFixture.World(log);
        var box = PlayerFixture.TrackedBox(world, new Vector3(0, 1, 0), gravity: false);
        var other = PlayerFixture.Floor(world, top: -5);
        world.RunFrame();

        // The body's centre is at y 1. A normal pointing down means a ceiling, yet this point at
        // 0.8 lies below the centre, so the report is dropped. The next one is the mirror case, a
        // floor normal at 1.2. The last repeats the first normal at 1.5, above the centre, and is
        // kept.
        box._checkCollisionForContact(PlayerFixture.Report(other, new Vector2(-1, -1), new Vector2(0.5f, 0.8f)));
        Assert.Null(box._rawContact(ContactAwareBody.AboveRight));
        box._checkCollisionForContact(PlayerFixture.Report(other, new Vector2(0, 1), new Vector2(0, 1.2f)));
        Assert.Null(box._rawContact(ContactAwareBody.Beneath));
        box._checkCollisionForContact(PlayerFixture.Report(other, new Vector2(-1, -1), new Vector2(0.5f, 1.5f)));
        Assert.Same(other, box._rawContact(ContactAwareBody.AboveRight));
    }

    [Theory]
    [InlineData(ClimbableDirection.OnlyFromRight, ContactAwareBody.Left, true)]
    [InlineData(ClimbableDirection.OnlyFromRight, ContactAwareBody.Right, false)]
    [InlineData(ClimbableDirection.OnlyFromLeft, ContactAwareBody.Right, true)]
    [InlineData(ClimbableDirection.OnlyFromLeft, ContactAwareBody.Left, false)]
    [InlineData(ClimbableDirection.RightAndLeft, ContactAwareBody.Left, true)]
    public void A_one_sided_wall_is_climbable_only_from_its_side(ClimbableDirection direction, long sector, bool climbable)
    {
        using var world = PlayerFixture.World(log);
        var box = PlayerFixture.TrackedBox(world, new Vector3(0, 1, 0), gravity: false);
        var wall = PlayerFixture.Wall(world, left: 10);
        wall.Add<Climbable>().direction = direction;
        world.RunFrame();

        // A wall on the left pushes the body to the right, so the Left sector needs the normal (1,
        // 0). `OnlyFromRight` is climbable there because the body then stands to the right of the
        // wall.
        var normal = sector == ContactAwareBody.Left ? new Vector2(1, 0) : new Vector2(-1, 0);
        box._checkCollisionForContact(PlayerFixture.Report(wall, normal, new Vector2(0.5f, 1)));

        Assert.Equal(climbable, box.CanClimb(sector));
        // The opposite sector holds no contact, so it must refuse whatever the wall's direction
        // allows.
        Assert.False(box.CanClimb(sector == ContactAwareBody.Left ? ContactAwareBody.Right : ContactAwareBody.Left));
    }

    [Fact]
    public void A_destroyed_floor_leaves_the_ground_sectors_at_the_next_sweep()
    {
        using var world = PlayerFixture.World(log);
        var floor = PlayerFixture.Floor(world);
        var box = PlayerFixture.TrackedBox(world, new Vector3(0, 0.5f, 0));
        var listener = new RecordingContactListener(world);
        box.SetListener(listener);
        world.RunFrames(12);
        Assert.True(box.IsGrounded());

        floor.Destroy();
        // Without gravity the body stays in place, so the contact cannot end by the body falling
        // away and only the destruction is tested.
        box.Entity.Get<PhysicsBody>()!.UseGravity = false;
        world.RunFrame();
        // One frame later the dead entry is still listed, but the ground query already ignores it.
        // The list is emptied by a later sweep, awaited here for up to 11 frames, which marks the
        // surroundings as changed without raising `GroundLost`.
        Assert.Single(box.objectsInContactAt[ContactAwareBody.Beneath]);
        Assert.False(box.IsGrounded());

        world.RunFramesUntil(() => box.objectsInContactAt[ContactAwareBody.Beneath].Count == 0, 11, "the sweep");
        Assert.Equal(0, listener.Count("GroundLost"));
        Assert.True(box.surroundingsChanged);
    }

    [Fact]
    public void Turning_rebuilds_the_surroundings_with_the_other_side_preferred()
    {
        using var world = PlayerFixture.World(log);
        var box = PlayerFixture.TrackedBox(world, new Vector3(0, 0.5f, 0), gravity: false);
        var left = PlayerFixture.Floor(world, x: -1, top: -5, width: 1.2f, name: "Left");
        var right = PlayerFixture.Floor(world, x: 1, top: -5, width: 1.2f, name: "Right");
        left.Add<PhysicsBody>().UseGravity = false;
        right.Add<PhysicsBody>().UseGravity = false;
        world.RunFrame();
        box._checkCollisionForContact(PlayerFixture.Report(left, new Vector2(1, 1), new Vector2(-0.5f, 0)));
        box._checkCollisionForContact(PlayerFixture.Report(right, new Vector2(-1, 1), new Vector2(0.5f, 0)));

        var facingRight = box.GetSurroundingsData(turnedLeft: false);
        Assert.Same(right.Get<PhysicsBody>(), facingRight.ground.rigidbody);
        Assert.Equal(ContactAwareBody.Right, facingRight.frontDirection);

        // No contact changed between the two calls, so a result kept from the first call must not
        // be returned once the facing differs.
        var facingLeft = box.GetSurroundingsData(turnedLeft: true);
        Assert.Same(left.Get<PhysicsBody>(), facingLeft.ground.rigidbody);
        Assert.Equal(ContactAwareBody.Left, facingLeft.frontDirection);
    }

    [Fact]
    public void Only_the_front_of_the_facing_can_be_pushed()
    {
        using var world = PlayerFixture.World(log);
        var box = PlayerFixture.TrackedBox(world, new Vector3(0, 1, 0), gravity: false);
        var wall = PlayerFixture.Wall(world, left: 10);
        world.RunFrame();
        box._checkCollisionForContact(PlayerFixture.Report(wall, new Vector2(-1, 0), new Vector2(0.5f, 1)));

        Assert.True(box.CanPush(ContactAwareBody.Right));
        // The facing is read from the sign of the entity's X scale. After the flip the wall on the
        // right is no longer in front, and Left, now the front, has no contact to push.
        box.Entity.LocalScale = new Vector3(-1, 1, 1);
        Assert.False(box.CanPush(ContactAwareBody.Right));
        Assert.False(box.CanPush(ContactAwareBody.Left));
    }

    /// <summary>
    /// Steps are in nanoseconds. The floor carries no surface component, so the default friction
    /// applies: the low value still holds at 0.03 s, and the higher one is in force at about 0.0333
    /// s.
    /// </summary>
    [Theory]
    [InlineData(20_000_000, 0.109f)]
    [InlineData(30_000_000, 0.109f)]
    [InlineData(33_333_333, 0.439f)]
    public void The_default_friction_depends_on_the_step_length(long step, float friction)
    {
        using var world = PlayerFixture.World(log, step);
        var box = PlayerFixture.TrackedBox(world, new Vector3(0, 0.5f, 0), gravity: false);
        var floor = PlayerFixture.Floor(world);
        world.RunFrame();
        box._checkCollisionForContact(PlayerFixture.Report(floor, new Vector2(0, 1), new Vector2(0, 0)));

        Assert.Equal(friction, box.GetSurroundingsData(false).ground.friction);
    }
}
