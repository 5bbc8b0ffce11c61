/*
 * Holds one ordered list of achievements and derives from it the lookup tables that turn an
 * achievement's display name into a game service's key. Both builders walk the same Entries array
 * and return a new dictionary on each call, so a caller may change its result without affecting
 * later ones. Row order is data here: the second table puts the row number into its keys, so
 * inserting, removing or moving a row changes the keys of the rows after it. The constants at the
 * end repeat the list by hand, in the same order, and neither builder reads them.
 */
using System.Collections.Generic;

namespace Brassholm.Persistence;

/// <summary>The achievements of the scrolls, in their fixed order, with the service keys each game service uses.</summary>
public static class AchievementIds
{
    /// <summary>Each achievement's name and the scroll it belongs to, in the table's order.</summary>
    public static readonly (string Name, Orb Scroll)[] Entries =
    [
        ("Raiding Barbarians", Orb.BarbariansRaiding), ("Conquered Barbarians", Orb.BarbariansConquered), ("Serving Barbarians", Orb.BarbariansServing),
        ("Wild Grues", Orb.GrueWild), ("Captured Grues", Orb.GrueCaptured), ("Warbred Grues", Orb.GrueTamed),
        ("Castle of Brassholm", Orb.TowerCastle), ("City of Brassholm", Orb.TowerRuin), ("Tower of Brassholm", Orb.TowerTower),
        ("Foreign nation of Angloria", Orb.NationsAngloria), ("Foreign nation of Mesmer", Orb.NationsMesmer), ("Foreign nation of Motorland", Orb.NationsMotorland),
        ("Crafting Volt Walkers", Orb.CraftVoltWalkers), ("Crafting Iron Lice", Orb.CraftIronlice), ("Crafting Power Plants", Orb.CraftPlants),
        ("The Guardian Ruvovura", Orb.BossesRuvovura), ("The Guardian Fernus", Orb.BossesFernus), ("The Guardian Orb", Orb.BossesOrb),
        ("Glorious Alliance", Orb.CrownCooperate), ("Glorious Coronation", Orb.CrownCrowned), ("Glorious Rule", Orb.CrownGlorious),
        ("Grand Ambition", Orb.KingPlanning), ("Lone Ambition", Orb.KingAlone), ("Failed Ambition", Orb.KingFailed),
        ("King's Grief", Orb.StoryAliance), ("King's Grudge", Orb.StoryBreak), ("King's Vengeance", Orb.StoryWar),
        ("Watchful Father", Orb.FatherSeeing), ("Resourceful Father", Orb.FatherHiding), ("Protective Father", Orb.FatherFleeing),
        ("Zuva's Grief", Orb.ZuvaGriefing), ("Zuva's Adoption", Orb.ZuvaAdopted), ("Zuva's Duty", Orb.ZuvaGeneral),
        ("Long for a Family", Orb.QuorlSolomon), ("Long for a Savior", Orb.QuorlFather), ("Long for a Past", Orb.QuorlChild),
    ];

    /// <summary>Achievement name to the phone game service's id; the issued ids are not part of this build, so each is empty.</summary>
    public static Dictionary<string, string> BuildAndroidTable()
    {
        // Sized to the row count up front, so filling it needs no regrowth.
        var table = new Dictionary<string, string>(Entries.Length);
        foreach (var (name, _) in Entries)
        {
            // Add, unlike the indexer, throws on a repeated key, so two rows with the same name
            // fail here instead of one silently replacing the other. The scroll is discarded
            // because this table depends on the name alone.
            table.Add(name, string.Empty);
        }

        return table;
    }

    /// <summary>Achievement name to the other service's key: the scroll's name followed by its row number.</summary>
    public static Dictionary<string, string> BuildIosTable()
    {
        var table = new Dictionary<string, string>(Entries.Length);
        // An index loop rather than foreach, because the position itself becomes part of the key.
        for (var i = 0; i < Entries.Length; i++)
        {
            // Rows count from 1 in the key: i = 0 gives "BarbariansRaiding1" and the last row, i =
            // 35, gives "QuorlChild36". The scroll's identifier goes in exactly as spelled, as in
            // "StoryAliance25", so renaming that member changes the key. The invariant culture
            // keeps the number independent of the device's language.
            table.Add(Entries[i].Name, Entries[i].Scroll + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return table;
    }
}

/// <summary>The phone game service's achievement ids, one constant per achievement; the issued ids are not part of this build.</summary>
public static class AchievementConstants
{
    /// <summary>
    /// Each constant's name is the display name in lower case with underscores for spaces.
    /// Constants are copied into the code that uses them at compile time, so an assembly referring
    /// to one must be rebuilt to see a new value.
    /// </summary>
    public const string achievement_raiding_barbarians = "";
    public const string achievement_conquered_barbarians = "";
    public const string achievement_serving_barbarians = "";
    public const string achievement_wild_grues = "";
    public const string achievement_captured_grues = "";
    public const string achievement_warbred_grues = "";
    public const string achievement_castle_of_brassholm = "";
    public const string achievement_city_of_brassholm = "";
    public const string achievement_tower_of_brassholm = "";
    public const string achievement_foreign_nation_of_angloria = "";
    public const string achievement_foreign_nation_of_mesmer = "";
    public const string achievement_foreign_nation_of_motorland = "";
    public const string achievement_crafting_volt_walkers = "";
    public const string achievement_crafting_iron_lice = "";
    public const string achievement_crafting_power_plants = "";
    public const string achievement_the_guardian_ruvovura = "";
    public const string achievement_the_guardian_fernus = "";
    public const string achievement_the_guardian_orb = "";
    public const string achievement_glorious_alliance = "";
    public const string achievement_glorious_coronation = "";
    public const string achievement_glorious_rule = "";
    public const string achievement_grand_ambition = "";
    public const string achievement_lone_ambition = "";
    public const string achievement_failed_ambition = "";
    /// <summary>
    /// Apostrophes are dropped in these names: "King's Grief" becomes kings_grief.
    /// </summary>
    public const string achievement_kings_grief = "";
    public const string achievement_kings_grudge = "";
    public const string achievement_kings_vengeance = "";
    public const string achievement_watchful_father = "";
    public const string achievement_resourceful_father = "";
    public const string achievement_protective_father = "";
    public const string achievement_zuvas_grief = "";
    public const string achievement_zuvas_adoption = "";
    public const string achievement_zuvas_duty = "";
    public const string achievement_long_for_a_family = "";
    public const string achievement_long_for_a_savior = "";
    /// <summary>
    /// Matches the last row of Entries; the compiler does not check that the two lists agree, so a
    /// new achievement has to be added to both.
    /// </summary>
    public const string achievement_long_for_a_past = "";
}
