using System;
using System.Text.Json;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>The cloud save record: the texts of the six slots and of the settings.</summary>
public sealed class BrassholmSaves
{
    /// <summary>Slot texts.</summary>
    public string slot1 = string.Empty, slot2 = string.Empty, slot3 = string.Empty, slot4 = string.Empty, slot5 = string.Empty, slot6 = string.Empty;

    /// <summary>The settings text.</summary>
    public string settings = string.Empty;

    private static readonly string[] Names = ["slot1", "slot2", "slot3", "slot4", "slot5", "slot6", "settings"];

    /// <summary>The record in the JSON text, or nothing with a warning naming the source when it does not read; unknown members are ignored.</summary>
    public static BrassholmSaves? FromJson(string json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json ?? string.Empty);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                GameLog.Warning("The text of " + source + " is not an object; it is not used");
                return null;
            }

            var record = new BrassholmSaves();
            for (var i = 0; i < Names.Length; i++)
            {
                if (!document.RootElement.TryGetProperty(Names[i], out var member))
                {
                    continue;
                }

                if (member.ValueKind != JsonValueKind.String)
                {
                    GameLog.Warning("Member " + Names[i] + " of " + source + " is not a text; the record is not used");
                    return null;
                }

                record.Set(i, member.GetString()!);
            }

            return record;
        }
        catch (Exception error) when (error is JsonException or System.InvalidOperationException)
        {
            GameLog.Warning("The text of " + source + " does not read as JSON (" + error.Message + "); it is not used");
            return null;
        }
    }

    /// <summary>The text at a position: 0 to 5 the slots, 6 the settings.</summary>
    public string Get(int index) => index switch
    {
        0 => slot1,
        1 => slot2,
        2 => slot3,
        3 => slot4,
        4 => slot5,
        5 => slot6,
        _ => settings,
    };

    /// <summary>Sets the text at a position: 0 to 5 the slots, 6 the settings.</summary>
    public void Set(int index, string text)
    {
        switch (index)
        {
            case 0: slot1 = text; break;
            case 1: slot2 = text; break;
            case 2: slot3 = text; break;
            case 3: slot4 = text; break;
            case 4: slot5 = text; break;
            case 5: slot6 = text; break;
            default: settings = text; break;
        }
    }
}
