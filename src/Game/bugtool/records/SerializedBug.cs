using System.Globalization;

namespace Brassholm.BugTool;

/// <summary>The root of a record's text form: the one key <c>Bug</c>.</summary>
public sealed class SerializedBugParent
{
    public SerializedBug? Bug { get; set; }
}

/// <summary>The mirror of a record whose property names, in this order, are the keys of its text form.</summary>
public sealed class SerializedBug
{
    public SerializedBug()
    {
    }

    public SerializedBug(Bug bug)
    {
        if (bug is null)
        {
            return;
        }

        id = bug.id.ToString(CultureInfo.InvariantCulture);
        state = ((int)bug.state).ToString(CultureInfo.InvariantCulture);

        // The invariant form, so a text written on one machine reads the same on every other.
        time = bug.time.ToString(CultureInfo.InvariantCulture);
        address = bug.address;
        email = bug.email;
        imagePath = bug.imagePath;
        priority = bug.priority;
        scene = bug.scene;
        build_name = bug.build_name;
        description = bug.description;
        comment = bug.comment;
        settings = bug.settings;
        saved_game = bug.saved_game;
        attachments = bug.attachments is null ? [] : [.. bug.attachments];
        accept_responsible = bug.accept_responsible;
        fix_responsible = bug.fix_responsible;
        fix_source = bug.fix_source;
        resolution_responsible = bug.resolution_responsible;
        contact_responsible = bug.contact_responsible;
    }

    public string? id { get; set; }

    public string? state { get; set; }

    public string? time { get; set; }

    public string? address { get; set; }

    public string? email { get; set; }

    public string? imagePath { get; set; }

    public string? priority { get; set; }

    public string? scene { get; set; }

    public string? build_name { get; set; }

    public string? description { get; set; }

    public string? comment { get; set; }

    public string? settings { get; set; }

    public string? saved_game { get; set; }

    public string[]? attachments { get; set; }

    public string? accept_responsible { get; set; }

    public string? fix_responsible { get; set; }

    public string? fix_source { get; set; }

    public string? resolution_responsible { get; set; }

    public string? contact_responsible { get; set; }
}

/// <summary>The root of an attachment list's text form: the one key <c>Attachments</c>.</summary>
public sealed class SerializedBugAttachmentsParent
{
    public SerializedBugAttachments? Attachments { get; set; }
}

/// <summary>The mirror of an attachment list.</summary>
public sealed class SerializedBugAttachments
{
    public SerializedBugAttachments()
    {
    }

    public SerializedBugAttachments(BugAttachments attachments)
    {
        this.attachments = attachments?.attachments is null ? [] : [.. attachments.attachments];
    }

    public string[]? attachments { get; set; }
}
