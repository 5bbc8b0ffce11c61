using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brassholm.BugTool;

public sealed partial class BugOverviewGUI
{
    /// <summary>How long one search may run before it counts as no valid expression, so no typed text can freeze the game.</summary>
    public static readonly TimeSpan SearchTimeout = TimeSpan.FromMilliseconds(100);

    private readonly Dictionary<int, string> idTexts = [];
    private string compiledFilter = "";
    private Regex? compiled;

    /// <summary>The record's id in decimal, made once per id.</summary>
    public string IdText(int id)
    {
        if (!idTexts.TryGetValue(id, out var text))
        {
            text = id.ToString(CultureInfo.InvariantCulture);
            idTexts[id] = text;
        }

        return text;
    }

    // The search as an expression, compiled once per filter text; null lets every record through (an empty
    // filter, or one that is no valid expression).
    private Regex? SearchExpression()
    {
        if (filter.Length == 0)
        {
            return null;
        }

        if (!string.Equals(filter, compiledFilter, StringComparison.Ordinal))
        {
            compiledFilter = filter;
            try
            {
                compiled = new Regex(filter, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, SearchTimeout);
            }
            catch (ArgumentException)
            {
                compiled = null;
            }
        }

        return compiled;
    }

    private bool Passes(Bug bug, Regex? search)
    {
        if (search is null)
        {
            return true;
        }

        try
        {
            return Found(search, IdText(bug.id))
                || Found(search, bug.time.ToString(CultureInfo.InvariantCulture))
                || Found(search, bug.address)
                || Found(search, bug.email)
                || Found(search, bug.priority)
                || Found(search, bug.scene)
                || Found(search, bug.build_name)
                || Found(search, bug.description)
                || Found(search, bug.comment)
                || Found(search, bug.accept_responsible)
                || Found(search, bug.fix_responsible)
                || Found(search, bug.fix_source)
                || Found(search, bug.resolution_responsible)
                || Found(search, bug.contact_responsible);
        }
        catch (RegexMatchTimeoutException)
        {
            return true;
        }
    }

    private bool PassesDeveloper(Bug bug) =>
        developer == ProjectDeveloper.Any || string.Equals(bug.fix_responsible, developerName, StringComparison.Ordinal);

    private static bool Found(Regex search, string? text) => !string.IsNullOrEmpty(text) && search.IsMatch(text);
}
