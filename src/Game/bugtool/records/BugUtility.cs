using System;
using Brassholm.Engine;

namespace Brassholm.BugTool;

/// <summary>The developer enumerations' texts as the record stores them.</summary>
public static class ProjectDeveloperUtil
{
    /// <summary>The member's name; the empty text for <see cref="ProjectDeveloper.Any"/>.</summary>
    public static string GetString(ProjectDeveloper developer) =>
        developer == ProjectDeveloper.Any ? "" : Enum.GetName(developer) ?? "";

    /// <summary>The member's name; null for a number that names no developer.</summary>
    public static string? GetString(ProjectFixer fixer) => Enum.GetName(fixer);
}

/// <summary>What the tracker does to a record beside its screens.</summary>
public static class BugUtility
{
    /// <summary>The side of the shown stand-in image, in pixels.</summary>
    public const int BlankImageSide = 4;

    public static void AssignBug(Bug bug) => SetState(bug, BugState.Assigned);

    public static void FixBug(Bug bug) => SetState(bug, BugState.Fixed);

    public static void ResolveBug(Bug bug) => SetState(bug, BugState.Resolved);

    /// <summary>Would tell the tracker's server of new responsibles; there is none.</summary>
    public static void ChangeResponsible(Bug bug)
    {
    }

    /// <summary>The record's screenshot as shown by the tracker: a blank 4 × 4 image, as the game cannot fetch it.</summary>
    public static Texture GetTexture(Bug bug) =>
        Texture.Solid(BlankImageSide, BlankImageSide, new ColorRgba(0, 0, 0, 1), "bug screenshot");

    private static void SetState(Bug bug, BugState state)
    {
        if (bug is not null)
        {
            bug.state = state;
        }
    }
}
