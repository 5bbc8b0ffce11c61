/*
 * Keeps the developer list and its two enumerations in step: line k of the text file must name the
 * member with value k in both, and only ProjectDeveloper has Any in front, at 0.
 */
using System;
using System.IO;
using Brassholm.BugTool;
using Xunit;

namespace Brassholm.Game.Tests.BugTool;

public sealed class ProjectDeveloperTests
{
    [Fact]
    public void Line_k_of_the_developer_list_has_the_value_k_in_both_enumerations_after_any()
    {
        var file = Path.Combine(TestWorld.FindRepositoryContent(), "..", "src", "Game", "bugtool", "Config", "ProjectDevelopers.txt");
        var names = File.ReadAllLines(file);

        Assert.Equal(13, names.Length);
        Assert.Equal(["Any", .. names], Enum.GetNames<ProjectDeveloper>());
        Assert.Equal(names, Enum.GetNames<ProjectFixer>());
        // Values count from 1 and the array from 0, hence k - 1.
        for (var k = 1; k <= names.Length; k++)
        {
            Assert.Equal(k, (int)Enum.Parse<ProjectDeveloper>(names[k - 1]));
            Assert.Equal(k, (int)Enum.Parse<ProjectFixer>(names[k - 1]));
        }
    }
}
