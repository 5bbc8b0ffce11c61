using System;
using System.Collections.Generic;
using System.Globalization;
using Brassholm.Framework;

namespace Brassholm.BugTool;

/// <summary>Where a record stands in its handling.</summary>
public enum BugState
{
    New = 0,
    Assigned = 1,
    Fixed = 2,
    Resolved = 3,
}

/// <summary>A record's priority; the record stores the member name as text.</summary>
public enum BugPriority
{
    Low = 0,
    High = 1,
    Critical = 2,
    Longterm = 3,
    Declined = 4,
}

/// <summary>What the assign screen does to a record.</summary>
public enum BugAssignAction
{
    Assign = 0,
    AssignFix = 1,
    AssignFixResolve = 2,
    Reassign = 3,
    Fix = 4,
    Break = 5,
    Resolve = 6,
}

/// <summary>
/// One report from one player, shared by reference between the tracker's list and its screens, matched by
/// <see cref="id"/>. The records live in memory only; the tracker's server that would file and serve them is not part
/// of the game.
/// </summary>
public sealed class Bug
{
    /// <summary>The "yyyy-MM-dd HH:mm" form of <see cref="timeAsString"/>.</summary>
    public const string TimeFormat = "yyyy-MM-dd HH:mm";

    public int id;
    public BugState state;
    public DateTime time;
    public string? address;
    public string? email;
    public string? imagePath;
    public string? priority;
    public string? scene;
    public string? build_name;
    public string? description;
    public string? comment;
    public string? settings;
    public string? saved_game;
    public List<string> attachments;
    public string? accept_responsible;
    public string? fix_responsible;
    public string? fix_source;
    public string? resolution_responsible;
    public string? contact_responsible;
    public string? timeAsString;

    /// <summary>An empty record: an empty attachment list, no texts.</summary>
    public Bug()
    {
        attachments = [];
    }

    /// <summary>A new report: two empty attachments, no responsibles.</summary>
    public Bug(int id, BugState state, DateTime time, string address, string email, string imagePath, string priority, string scene, string build_name, string description, string comment)
        : this(id, state, time, address, email, imagePath, priority, scene, build_name, description, comment, "", "", "", "", "", ["", ""])
    {
    }

    /// <summary>A new report with its attachments: no responsibles.</summary>
    public Bug(int id, BugState state, DateTime time, string address, string email, string imagePath, string priority, string scene, string build_name, string description, string comment, string[] attachments)
        : this(id, state, time, address, email, imagePath, priority, scene, build_name, description, comment, "", "", "", "", "", attachments)
    {
    }

    /// <summary>A record with its responsibles: two empty attachments.</summary>
    public Bug(int id, BugState state, DateTime time, string address, string email, string imagePath, string priority, string scene, string build_name, string description, string comment, string accept_responsible, string fix_responsible, string fix_source, string resolution_responsible, string contact_responsible)
        : this(id, state, time, address, email, imagePath, priority, scene, build_name, description, comment, accept_responsible, fix_responsible, fix_source, resolution_responsible, contact_responsible, ["", ""])
    {
    }

    /// <summary>A record with every field but the settings and the saved game.</summary>
    public Bug(int id, BugState state, DateTime time, string address, string email, string imagePath, string priority, string scene, string build_name, string description, string comment, string accept_responsible, string fix_responsible, string fix_source, string resolution_responsible, string contact_responsible, string[] attachments)
    {
        this.id = id;
        this.state = state;
        this.time = time;
        this.address = address;
        this.email = email;
        this.imagePath = imagePath;
        this.priority = priority;
        this.scene = scene;
        this.build_name = build_name;
        this.description = description;
        this.comment = comment;
        this.accept_responsible = accept_responsible;
        this.fix_responsible = fix_responsible;
        this.fix_source = fix_source;
        this.resolution_responsible = resolution_responsible;
        this.contact_responsible = contact_responsible;
        this.attachments = attachments is null ? [] : [.. attachments];
        timeAsString = time.ToString(TimeFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>The version of the record's text form.</summary>
    public static string formatVersion => "1.4";

    public void SetPriority(string priority) => this.priority = priority;

    public void SetContactResponsible(string contact_responsible) => this.contact_responsible = contact_responsible;

    public void SetAcceptResponsible(string accept_responsible) => this.accept_responsible = accept_responsible;

    public void SetFixResponsible(string fix_responsible) => this.fix_responsible = fix_responsible;

    public void SetResolutionResponsible(string resolution_responsible) => this.resolution_responsible = resolution_responsible;

    /// <summary>The tracker's one-line display of the record; it holds the e-mail address, so it is never logged.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Bug{{{id} - {state} - {email} - {description}}}");

    /// <summary>The record's text form: the game writes none.</summary>
    public string? ToYaml() => null;

    /// <summary>A record read from its text form of a version: the game reads none.</summary>
    public static Bug? FromYaml(string source, string version) => null;

    /// <summary>
    /// Brings a record read from a text of an older version up to the current form: up to 1.2 records had no
    /// priority, so they take "Low". A version without a numeric major and minor part is logged and changes nothing.
    /// </summary>
    public void UpgradeFrom(string version)
    {
        var parts = (version ?? "").Split('.');
        if (parts.Length < 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var major)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var minor))
        {
            GameLog.Error($"Bug record {id.ToString(CultureInfo.InvariantCulture)}: the text-form version \"{version}\" is no major.minor number; the record was not upgraded");
            return;
        }

        if (major < 1 || (major == 1 && minor <= 2))
        {
            priority = nameof(BugPriority.Low);
        }
    }
}

/// <summary>A record's further texts on their own.</summary>
public sealed class BugAttachments
{
    public List<string>? attachments;

    public BugAttachments()
    {
    }

    /// <summary>Keeps the list as passed.</summary>
    public BugAttachments(List<string> attachments)
    {
        this.attachments = attachments;
    }

    public override string ToString() => "BugAttachments{" + string.Join(", ", attachments ?? []) + "}";

    /// <summary>The list's text form: the game writes none.</summary>
    public string? ToYaml() => null;

    /// <summary>A list read from its text form: the game reads none.</summary>
    public static BugAttachments? FromYaml(string source) => null;
}
