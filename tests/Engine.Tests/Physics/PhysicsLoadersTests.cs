/*
 * Loads a PhysicsSettings resource whose JSON holds one bad entry and checks that the load still
 * succeeds. Exactly one error must name the file, the JSON path and the reason, and each setting
 * checked afterwards must hold its default or the good value written beside the bad one.
 */
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class PhysicsLoadersTests
{
    [Theory]
    [InlineData("\"friction\": -1", "$.friction", "from 0 to 1000")]
    [InlineData("\"friction\": 1e300", "$.friction", "from 0 to 1000")]
    [InlineData("\"bounciness\": -0.5", "$.bounciness", "from 0 to 1000")]
    [InlineData("\"iterations\": 2000000000", "$.iterations", "from 1 to 1000")]
    [InlineData("\"iterations\": 0", "$.iterations", "from 1 to 1000")]
    [InlineData("\"slop\": \"wide\"", "$.slop", "finite number")]
    [InlineData("\"gravity\": [0, 1e39]", "$.gravity", "finite numbers")]
    [InlineData("\"neverMeet\": [[3, 40]]", "$.neverMeet[0]", "0 to 31")]
    public void A_bad_setting_is_an_error_naming_file_and_path_and_the_rest_loads(string entry, string path, string reason)
    {
        using var t = new TestWorld();
        // The good gravity and slop come first, so a row that breaks one of these writes the same
        // key twice, the later one bad; those rows skip the matching check below.
        t.WriteResource("Settings/Bad", $$"""{"type": "PhysicsSettings", "gravity": [0, -3], "slop": 0.01, {{entry}}}""");
        t.Expect(path);

        var settings = t.Resources.Load<PhysicsSettings>("Settings/Bad")!;

        var error = Assert.Single(t.Capture.At(LogLevel.Error));
        Assert.Contains($"Settings/Bad.json: {path}: ", error.Message, System.StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, System.StringComparison.Ordinal);
        var defaults = new PhysicsSettings();
        Assert.Equal(defaults.Friction, settings.Friction);
        Assert.Equal(defaults.Bounciness, settings.Bounciness);
        Assert.Equal(defaults.Iterations, settings.Iterations);
        // The rejected pair [3, 40] must not leave layer 3 cut off from a valid layer.
        Assert.True(settings.LayersMeet(3, 4));
        if (path != "$.gravity")
        {
            Assert.Equal(-3f, settings.Gravity.Y);
        }

        if (path != "$.slop")
        {
            Assert.Equal(0.01, settings.CollisionSlop);
        }
    }
}
