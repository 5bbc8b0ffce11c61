/*
 * Checks the ambience database's lookup by key and the clip link of an entry, first on hand-made
 * data and then on the configuration that a world with content loads. Errors are read back from
 * the captured log.
 */
using System;
using System.Linq;
using Brassholm.Audio;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class AmbienceConfigTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public AmbienceConfigTests() => world = GameWorld.WithContent(log);

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_database_finds_entries_by_key_the_later_of_two_duplicates_winning_and_splits_them_by_class()
    {
        var database = new AmbienceDatabase
        {
            keys = ["wind", "theme", "wind"],
            values =
            [
                new AmbienceSet { name = "old wind" },
                new AmbienceSet { name = "Theme", classification = AmbienceClassification.Music },
                new AmbienceSet { name = "new wind" },
            ],
        };

        Assert.Equal("new wind", database["wind"]?.name);
        Assert.Null(database["fog"]);
        // Count covers the raw entries, duplicates included, whereas the two views below hold a
        // repeated key once.
        Assert.Equal(3, database.Count);
        Assert.Equal(["theme"], database.musics.Select(pair => pair.Key));
        Assert.Equal(["wind"], database.ambiences.Select(pair => pair.Key));
    }

    [Fact]
    public void The_shipped_configuration_links_its_entries_to_clips_and_a_read_of_the_link_while_playing_is_logged()
    {
        var config = AmbienceConfig.config!;
        Assert.Equal(2f, config.crossFadeDefaultDuration);
        var hum = config.database["HomeHum"]!;

        Assert.Equal(4, hum.clipLinkPathId);
        // The id above is the number that ends the link path; following the link to its clip is
        // what logs the error expected below.
        Assert.Contains("home_hum", hum.clipLink?.clip?.Name, StringComparison.Ordinal);
        Assert.Contains(log.At(LogLevel.Error), e => e.Message == "Something trying to retrieve sound by old method! Sounds/Links/4");
    }

    [Fact]
    public void A_clip_link_path_without_a_number_gives_id_0_with_an_error()
    {
        var entry = new AmbienceSet { name = "odd", clipLinkPath = "Sounds/Links/odd" };

        Assert.Equal(0, entry.clipLinkPathId);
        // The second read must give 0 again without logging, or the single error below would
        // become two.
        Assert.Equal(0, entry.clipLinkPathId);
        Assert.Single(log.At(LogLevel.Error));
    }
}
