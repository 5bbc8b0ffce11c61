using System;
using System.Collections.Generic;
using System.Text;

namespace Brassholm.Game.Tests;

/// <summary>
/// Folders in layers, lowest first, each layer with the namespaces of its folders (and the namespaces below them): a
/// type may name types of its own layer and of the layers before it. Types of the root namespace itself are the
/// composition root, in the top layer.
/// </summary>
public sealed class Layering(string rootNamespace, IReadOnlyList<(string Folder, string[] Namespaces)> layers)
{
    /// <summary>The layer of <paramref name="fullName"/>'s folder (the root namespace is in the top layer), or -1 when no folder holds its namespace.</summary>
    public int LayerOf(string fullName)
    {
        var ns = TypeReferenceReader.Namespace(fullName);
        if (ns == rootNamespace)
        {
            return layers.Count - 1;
        }

        for (var i = 0; i < layers.Count; i++)
        {
            foreach (var folder in layers[i].Namespaces)
            {
                if (ns == folder || ns.StartsWith(folder + ".", StringComparison.Ordinal))
                {
                    return i;
                }
            }
        }

        return -1;
    }

    /// <summary>The folder names of a layer.</summary>
    public string FolderName(int layer) => layers[layer].Folder;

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
