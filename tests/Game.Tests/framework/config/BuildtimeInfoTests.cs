/*
 * Matches the build name against an anchored digit pattern, so text around the stamp fails.
 */
using Brassholm.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class BuildtimeInfoTests
{
    [Fact]
    public void The_build_stamp_is_the_minute_of_the_build_in_its_fixed_form() =>
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}$", BuildtimeInfo.BuildName());
}
