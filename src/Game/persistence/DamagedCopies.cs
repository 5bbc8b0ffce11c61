using System;
using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>
/// Keeps a stored text that does not read cleanly aside in the data folder, as "&lt;name&gt;.damaged-&lt;k&gt;", before a
/// write replaces it; each distinct text once. Nothing deletes the copies.
/// </summary>
internal static class DamagedCopies
{
    public static void KeepAside(string name, string text)
    {
        if (World.Current?.Storage is not { Folder: not null } storage)
        {
            return;
        }

        for (var k = 0; k < 1000; k++)
        {
            var path = name + ".damaged-" + k.ToString(CultureInfo.InvariantCulture);
            var existing = storage.ReadText(path);
            if (existing is null)
            {
                if (storage.WriteText(path, text))
                {
                    GameLog.Warning("Stored text of " + name + " did not read cleanly; kept aside as " + path + " before it is replaced");
                }
                else
                {
                    GameLog.Error("Stored text of " + name + " did not read cleanly and could not be kept aside as " + path);
                }

                return;
            }

            if (string.Equals(existing, text, StringComparison.Ordinal))
            {
                return;
            }
        }

        GameLog.Error("Stored text of " + name + " did not read cleanly; no free name to keep it aside");
    }
}
