/*
 * Checks the two-way lookup between scene names and positions in a register. Names that are
 * missing or null map to 0, while positions out of range give "Unknown" and log an error.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public class SceneIndexRegisterTests
{
    /// <summary>
    /// "102Yard" stands at positions 1 and 3 on purpose, to show which duplicate a lookup returns.
    /// </summary>
    private static SceneIndexRegister Register() => new()
    {
        scenes =
        [
            new SceneIndexEntry("101Home", "Home"),
            new SceneIndexEntry("102Yard", "Yard"),
            new SceneIndexEntry("103Hall", "Hall"),
            new SceneIndexEntry("102Yard", "Yard again"),
        ],
    };

    /// <summary>
    /// An unknown name gives the same 0 as the first scene, so the result alone cannot tell the two
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("101Home", 0)]
    [InlineData("103Hall", 2)]
    [InlineData("102Yard", 3)]
    [InlineData("NoSuchScene", 0)]
    [InlineData(null, 0)]
    public void Names_map_to_their_positions_with_the_last_one_winning(string? name, int index) =>
        Assert.Equal(index, Register().IndexOf(name));

    [Theory]
    [InlineData(0, "101Home", "Home")]
    [InlineData(3, "102Yard", "Yard again")]
    [InlineData(4, "Unknown", "Unknown")]
    [InlineData(-1, "Unknown", "Unknown")]
    [InlineData(int.MinValue, "Unknown", "Unknown")]
    public void Indices_outside_the_register_name_no_scene(int index, string internalName, string displayName)
    {
        using var test = new TestWorld();
        var register = Register();
        Assert.Equal(internalName, register.InternalNameAt(index));
        Assert.Equal(displayName, register.DisplayNameAt(index));
        // The internal and the display lookup each report a bad index, hence two errors per row.
        Assert.Equal(internalName == "Unknown" ? 2 : 0, test.Messages(LogLevel.Error).Count);
    }
}
