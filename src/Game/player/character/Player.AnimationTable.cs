/*
 * Turns a pose into the clip name that fits the player at the moment of asking. Each pose is one
 * shared `Animation` object, built once with nine ready-made strings, so a read only selects a
 * string and builds none. The selection goes through `Choose`, which reads the ability flags and
 * facing of a single player held in `Statics.animationPlayer`. That player therefore has to be set
 * before equipped clips can come out; until then every entry answers with its unequipped name. The
 * same entry can give different names over time, as equipment or facing changes.
 */
namespace Brassholm.Players;

/// <summary>The player's animation table: every pose is a named entry of a space, standing for nine clip names by equipment and facing.</summary>
public partial class Player
{
    /// <summary>Where an animation entry plays; exclusive animations hold back changes within their space.</summary>
    public enum AnimationSpace
    {
        /// <summary>On the ground.</summary>
        Grounded = 0,

        /// <summary>In the air.</summary>
        Airborne = 1,

        /// <summary>On a wall.</summary>
        Climbing = 2,

        /// <summary>Under a ceiling.</summary>
        Ceiling = 3,

        /// <summary>Nowhere: a death clip, after which nothing else plays.</summary>
        Nowhere = 4,
    }

    /// <summary>One entry of the table: its space and its nine clip names.</summary>
    public sealed class Animation
    {
        /// <summary>The player whose abilities and facing choose the names.</summary>
        public static Player? player
        {
            // The reference lives outside the entries and is static, so one assignment changes
            // what all entries return from their next read on.
            get => Statics.animationPlayer;
            set => Statics.animationPlayer = value;
        }

        /// <summary>The clip names: no equipment, boots, hood, staff and glove, each for the two facings.</summary>
        public string _noneName = string.Empty, _leftBootsName = string.Empty, _rightBootsName = string.Empty,
            _leftHoodName = string.Empty, _rightHoodName = string.Empty, _leftStaffName = string.Empty,
            _rightStaffName = string.Empty, _leftName = string.Empty, _rightName = string.Empty;

        /// <summary>Backing store of <see cref="space"/>.</summary>
        public AnimationSpace _space;

        /// <summary>The entry's space.</summary>
        public AnimationSpace space
        {
            // An entry created without a space reads as `Grounded`, because that is the enum's
            // zero value.
            get => _space;
            // Entries are shared objects, and `readonly` on their fields protects only the
            // reference: a write here changes the pose for all its users.
            set => _space = value;
        }

        /// <summary>
        /// The clip for the player's abilities and facing; written with a base name, it stores the nine names. A
        /// player facing left plays the clips whose names end in "_right".
        /// </summary>
        public string name
        {
            // Evaluated afresh at each read, so a name kept in a variable goes stale when the
            // player turns or gains an ability. It also never returns the base name that was
            // written.
            get => Choose(flipped: false);
            // Writing "run" stores "run_none", "run_boots_left" and so on up to "run_right", so
            // reading back gives one of those and not "run". All nine are replaced together, which
            // keeps them on the same base name.
            set
            {
                // The only name without a facing, so an unequipped player has one clip for both
                // directions.
                _noneName = value + "_none";
                _leftBootsName = value + "_boots_left";
                _rightBootsName = value + "_boots_right";
                _leftHoodName = value + "_hood_left";
                _rightHoodName = value + "_hood_right";
                _leftStaffName = value + "_staff_left";
                _rightStaffName = value + "_staff_right";
                // The glove pair carries no equipment word: "run_left", not "run_glove_left".
                _leftName = value + "_left";
                _rightName = value + "_right";
            }
        }

        /// <summary>The clip of the other facing.</summary>
        public string flippedName => Choose(flipped: true);

        /// <summary>
        /// Flipping inverts the facing test. A player turned left gets true != false, the
        /// right-hand name, from `name`, and true != true, the left-hand name, from `flippedName`.
        /// A player not turned left gets the reverse.
        /// </summary>
        private string Choose(bool flipped)
        {
            var p = player;
            // A missing player counts as an unequipped one, so reading a name never fails for lack
            // of a player. A new ability with its own clips has to be added to this test too, or a
            // player holding only that ability would leave here.
            if (p is null || !(p.haveGlove || p.haveBlink || p.haveSuit || p.haveStaff))
            {
                // Facing is not consulted on this path, so `name` and `flippedName` are equal
                // here.
                return _noneName;
            }

            // The right-hand clip is the one drawn for a left facing.
            var right = p._turnedLeft() != flipped;
            // The order of these tests is the priority when several abilities are held: staff,
            // suit, blink, then glove. A player with both staff and suit gets "idle_staff_right"
            // when turned left, and the hood clips are not reached.
            if (p.haveStaff)
            {
                return right ? _rightStaffName : _leftStaffName;
            }

            // The flag is called suit but selects the hood clips.
            if (p.haveSuit)
            {
                return right ? _rightHoodName : _leftHoodName;
            }

            // The blink ability selects the boots clips.
            if (p.haveBlink)
            {
                return right ? _rightBootsName : _leftBootsName;
            }

            // Reached only when the glove is the sole ability, since the first test has ruled out
            // having none.
            return right ? _rightName : _leftName;
        }
    }

    /// <summary>The 67 entries, each a field named as its base name.</summary>
    public static class Animations
    {
        /// <summary>The spaces, by letter.</summary>
        public static readonly AnimationSpace A = AnimationSpace.Airborne, W = AnimationSpace.Climbing,
            G = AnimationSpace.Grounded, C = AnimationSpace.Ceiling, N = AnimationSpace.Nowhere;

        /// <summary>
        /// Static initialisers run in textual order, so the space letters must stay declared above
        /// the entries; an entry placed before them would read the zero value and silently become
        /// `Grounded`. The blink uses this entry when it leaves a wall or ledge.
        /// </summary>
        public static readonly Animation air_down = new() { name = "air_down", space = A };

        public static readonly Animation air_up = new() { name = "air_up", space = A };

        public static readonly Animation air_punch_down = new() { name = "air_punch_down", space = A };

        public static readonly Animation air_punch_forward = new() { name = "air_punch_forward", space = A };

        public static readonly Animation air_punch_up = new() { name = "air_punch_up", space = A };

        /// <summary>
        /// Airborne, unlike the other ledge-grab entries, which are `Grounded`.
        /// </summary>
        public static readonly Animation ledgegrab_out_launch = new() { name = "ledgegrab_out_launch", space = A };

        public static readonly Animation climb_down = new() { name = "climb_down", space = W };

        public static readonly Animation climb_idle = new() { name = "climb_idle", space = W };

        public static readonly Animation climb_in_tween = new() { name = "climb_in_tween", space = W };

        public static readonly Animation climb_launch = new() { name = "climb_launch", space = W };

        public static readonly Animation climb_out_idle = new() { name = "climb_out_idle", space = W };

        public static readonly Animation climb_out_launch = new() { name = "climb_out_launch", space = W };

        public static readonly Animation climb_out_tween = new() { name = "climb_out_tween", space = W };

        public static readonly Animation climb_tween = new() { name = "climb_tween", space = W };

        public static readonly Animation climb_up = new() { name = "climb_up", space = W };

        public static readonly Animation hang_walk = new() { name = "hang_walk", space = C };

        public static readonly Animation hang_idle = new() { name = "hang_idle", space = C };

        public static readonly Animation hang_land = new() { name = "hang_land", space = C };

        public static readonly Animation hang_stop = new() { name = "hang_stop", space = C };

        public static readonly Animation crown_fist = new() { name = "crown_fist", space = G };

        public static readonly Animation crown_teleport = new() { name = "crown_teleport", space = G };

        public static readonly Animation crown_toss = new() { name = "crown_toss", space = G };

        public static readonly Animation idle = new() { name = "idle", space = G };

        public static readonly Animation idle_look_up = new() { name = "idle_look_up", space = G };

        public static readonly Animation idle_look_up_tween = new() { name = "idle_look_up_tween", space = G };

        public static readonly Animation idle_look_not_up_tween = new() { name = "idle_look_not_up_tween", space = G };

        public static readonly Animation idle_look_down = new() { name = "idle_look_down", space = G };

        public static readonly Animation idle_look_down_tween = new() { name = "idle_look_down_tween", space = G };

        public static readonly Animation idle_look_not_down_tween = new() { name = "idle_look_not_down_tween", space = G };

        /// <summary>
        /// Crown poses are separate entries because `Choose` knows nothing of a crown. Equipment
        /// still applies on top: with the staff and turned left this gives
        /// "idle_crown_staff_right".
        /// </summary>
        public static readonly Animation idle_crown = new() { name = "idle_crown", space = G };

        /// <summary>
        /// The prefix does not decide the space: this entry, its tween and `air_launch` are
        /// `Grounded`.
        /// </summary>
        public static readonly Animation air_land = new() { name = "air_land", space = G };

        public static readonly Animation air_land_idle_tween = new() { name = "air_land_idle_tween", space = G };

        public static readonly Animation air_launch = new() { name = "air_launch", space = G };

        public static readonly Animation ledgegrab_climb = new() { name = "ledgegrab_climb", space = G };

        public static readonly Animation ledgegrab_idle = new() { name = "ledgegrab_idle", space = G };

        public static readonly Animation ledgegrab_in_tween = new() { name = "ledgegrab_in_tween", space = G };

        public static readonly Animation ledgegrab_land = new() { name = "ledgegrab_land", space = G };

        public static readonly Animation ledgegrab_out_idle = new() { name = "ledgegrab_out_idle", space = G };

        public static readonly Animation ledgegrab_out_tween = new() { name = "ledgegrab_out_tween", space = G };

        /// <summary>
        /// An entry has a single space, so the ground punches are separate from the `air_punch`
        /// ones.
        /// </summary>
        public static readonly Animation punch_down = new() { name = "punch_down", space = G };

        public static readonly Animation punch_forward = new() { name = "punch_forward", space = G };

        public static readonly Animation punch_up = new() { name = "punch_up", space = G };

        public static readonly Animation push = new() { name = "push", space = G };

        public static readonly Animation shoot_down = new() { name = "shoot_down", space = G };

        public static readonly Animation shoot_down_pullout = new() { name = "shoot_down_pullout", space = G };

        public static readonly Animation shoot_down_putback = new() { name = "shoot_down_putback", space = G };

        public static readonly Animation shoot_forward = new() { name = "shoot_forward", space = G };

        public static readonly Animation shoot_forward_pullout = new() { name = "shoot_forward_pullout", space = G };

        public static readonly Animation shoot_forward_putback = new() { name = "shoot_forward_putback", space = G };

        public static readonly Animation shoot_up = new() { name = "shoot_up", space = G };

        public static readonly Animation shoot_up_pullout = new() { name = "shoot_up_pullout", space = G };

        public static readonly Animation shoot_up_putback = new() { name = "shoot_up_putback", space = G };

        public static readonly Animation run = new() { name = "run", space = G };

        public static readonly Animation walk_crown = new() { name = "walk_crown", space = G };

        public static readonly Animation stop = new() { name = "stop", space = G };

        /// <summary>
        /// The suffix follows the flags held when the name is read, not the item in the base name:
        /// with the blink ability but neither staff nor suit, a player turned left gets
        /// "glovegrab_boots_right".
        /// </summary>
        public static readonly Animation glovegrab = new() { name = "glovegrab", space = G };

        public static readonly Animation bootsgrab = new() { name = "bootsgrab", space = G };

        public static readonly Animation hoodgrab = new() { name = "hoodgrab", space = G };

        public static readonly Animation staffgrab = new() { name = "staffgrab", space = G };

        public static readonly Animation crowngrab = new() { name = "crowngrab", space = G };

        public static readonly Animation watch = new() { name = "watch", space = G };

        public static readonly Animation watch_crown = new() { name = "watch_crown", space = G };

        public static readonly Animation watch_crown_idle = new() { name = "watch_crown_idle", space = G };

        public static readonly Animation wear_crown = new() { name = "wear_crown", space = G };

        public static readonly Animation annoyed = new() { name = "annoyed", space = G };

        /// <summary>
        /// `Nowhere` changes only the space; death clips are still chosen by equipment and facing.
        /// </summary>
        public static readonly Animation death_killzone = new() { name = "death_killzone", space = N };

        public static readonly Animation death_hit = new() { name = "death_hit", space = N };
    }
}
