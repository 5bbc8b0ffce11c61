using System;
using System.Collections.Generic;
using System.Text;

namespace Brassholm.Game.Tests;

/// <summary>
/// Folders in layers, lowest first, each with its namespace (and the namespaces below it): a type may name types of
/// its own folder and of the folders before it. Types of the root namespace itself are the composition root, above
/// every folder.
/// </summary>
public sealed class Layering(string rootNamespace, IReadOnlyList<(string Folder, string Namespace)> layers)
{
    /// <summary>The layer of <paramref name="fullName"/>'s folder (the composition root is above every folder), or -1 when no folder holds its namespace.</summary>
    public int LayerOf(string fullName)
    {
        var ns = TypeReferenceReader.Namespace(fullName);
        if (ns == rootNamespace)
        {
            return layers.Count;
        }

        for (var i = 0; i < layers.Count; i++)
        {
            var folder = layers[i].Namespace;
            if (ns == folder || ns.StartsWith(folder + ".", StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The folder name of a layer.</summary>
    public string FolderName(int layer) => layer == layers.Count ? "(composition root)" : layers[layer].Folder;

    /// <summary>Each reference that names a type of a higher folder, as sorted lines; types no folder holds go to <paramref name="unplaced"/>.</summary>
    public SortedSet<string> BackReferences(IEnumerable<TypeReference> references, SortedSet<string> unplaced)
    {
        ArgumentNullException.ThrowIfNull(references);
        ArgumentNullException.ThrowIfNull(unplaced);
        var back = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var reference in references)
        {
            var from = LayerOf(reference.From);
            var to = LayerOf(reference.To);
            if (from < 0 || to < 0)
            {
                unplaced.Add(from < 0 ? reference.From : reference.To);
            }
            else if (to > from)
            {
                back.Add(reference.ToString());
            }
        }

        return back;
    }

    /// <summary>
    /// Nothing when <paramref name="listed"/> holds exactly the <paramref name="found"/> lines; otherwise which lines to
    /// add to the list and which to remove from it.
    /// </summary>
    public static string? Difference(IEnumerable<string> listed, IReadOnlySet<string> found)
    {
        var listedSet = new SortedSet<string>(listed, StringComparer.Ordinal);
        var text = new StringBuilder();
        foreach (var line in found)
        {
            if (!listedSet.Contains(line))
            {
                text.Append("add: ").Append(line).Append('\n');
            }
        }

        foreach (var line in listedSet)
        {
            if (!found.Contains(line))
            {
                text.Append("remove: ").Append(line).Append('\n');
            }
        }

        return text.Length == 0 ? null : text.ToString();
    }
}
