/*
 * Generates the repeated body of classes that list their sound groups in attributes. Initialize
 * emits the attribute types themselves, then has Emit run over the classes found to carry them.
 * Emit binds the attributes of a class one after another into flat rows of member name, group type
 * and source line, and Write turns the rows into text, looping over them once for the fields and
 * again for each method. The Lists table supplies the attribute names, group types and suffixes; a
 * faulty attribute yields no source for its class.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Globalization;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Brassholm.Generators.Macros;

/// <summary>
/// A sound set's body from its group lists (<c>[ChargeSounds("punchHit")]</c>, <c>[ManySounds("blink")]</c>, ...):
/// one group field per entry in list order, then <c>Retain</c>, <c>Release</c>, <c>PreloadPersistentSounds</c>,
/// <c>Reset</c> and the lazy <c>AllClipLinkRefs</c>, each visiting the groups in that order and passing over a null one.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class SoundSetGenerator : IIncrementalGenerator
{
    /// <summary>
    /// The global:: prefix keeps a nearer Brassholm or Audio name, visible from the generated
    /// class, from being picked instead.
    /// </summary>
    private const string GroupNamespace = "global::Brassholm.Audio.";

    /// <summary>
    /// A row holds the macro keyword used in messages, the attribute name, the group type, the
    /// member suffix and the attribute's summary. Discovery, binding and output all read this
    /// table, so a new kind of group needs one row here, and its group type must offer the four
    /// Operations and AllClipLinkRefs.
    /// </summary>
    private static readonly GroupList[] Lists =
    [
        new("charge_sounds", "ChargeSounds", "SoundGroupPolarized", "Charge", "Declares charge groups; each name gains the suffix Charge."),
        new("tri_charge_sounds", "TriChargeSounds", "SoundGroupTriPolarized", string.Empty, "Declares groups with a clip for each of the three charges."),
        new("many_sounds", "ManySounds", "SoundGroupMany", string.Empty, "Declares groups of several clips played in turn."),
        new("one_sounds", "OneSounds", "SoundGroupOne", string.Empty, "Declares groups of one clip."),
        new("one_fade_able_sounds", "OneFadeAbleSounds", "SoundGroupOneFadeAble", string.Empty, "Declares fade-able groups of one clip."),
        new("many_fade_able_sounds", "ManyFadeAbleSounds", "SoundGroupManyFadeAble", string.Empty, "Declares fade-able groups of several clips."),
    ];

    /// <summary>
    /// Static initializers run in textual order, so this must stay below Lists, which it reads.
    /// </summary>
    private static readonly ImmutableHashSet<string> Names = [.. Lists.Select(l => l.Macro.AttributeName)];

    /// <summary>
    /// Each string serves both as the name of the generated method and as the call made on the
    /// groups, so the group types need a parameterless method of that name.
    /// </summary>
    private static readonly string[] Operations = ["Retain", "Release", "PreloadPersistentSounds", "Reset"];

    /// <inheritdoc/>
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterPostInitializationOutput(static post => MacroAttributes.Add(
            post,
            "SoundSetAttributes.g.cs",
            [.. Lists.Select(l => (l.Macro.AttributeName, true, l.Summary))]));
        context.RegisterSourceOutput(MacroTargets.Find(context, Names), static (output, targets) => Emit(output, targets));
    }

    private static void Emit(SourceProductionContext output, ImmutableArray<MacroTarget> targets)
    {
        var diagnostics = new List<Diagnostic>();
        foreach (var target in MacroTargets.Classes(targets, "group list", diagnostics))
        {
            var groups = new List<(string Name, string Type, SourceLine Line)>();
            var failed = false;
            foreach (var attribute in target.Attributes)
            {
                // First throws when no list matches; the classes were selected by Names, which is
                // built from the same table.
                var list = Lists.First(l => l.Macro.Names(attribute));
                // A failed bind marks the class but the loop goes on, so the faults of later
                // attributes show up in the same build.
                if (list.Macro.Bind(attribute, diagnostics) is not { } call)
                {
                    failed = true;
                    continue;
                }

                if (call.Entries.Count == 0)
                {
                    diagnostics.Add(Diagnostic.Create(Rules.EmptyGroupList, attribute.GetLocation(), list.Macro.Keyword, target.Name));
                    failed = true;
                }

                foreach (var entry in call.Entries)
                {
                    // For example "punchHit" under ChargeSounds becomes the row punchHitCharge,
                    // SoundGroupPolarized, with the line the entry stands on.
                    groups.Add((entry.Name + list.Suffix, list.Type, entry.Line));
                }
            }

            // One faulty attribute withholds the whole class, as a partial body would leave some
            // groups out of Retain, Release and the rest.
            if (!failed)
            {
                output.AddSource(MacroSource.HintName(target, "SoundSet"), Write(target, groups));
            }
        }

        foreach (var diagnostic in diagnostics)
        {
            output.ReportDiagnostic(diagnostic);
        }
    }

    private static string Write(MacroTarget target, List<(string Name, string Type, SourceLine Line)> groups)
    {
        var source = new MacroSource(target);
        foreach (var (name, type, line) in groups)
        {
            // The field is nullable, so code may set it to null later; the generated methods test
            // for that. "blink" under ManySounds gives a SoundGroupMany? field named blink.
            source.Members(line, "public " + GroupNamespace + type + "? " + name + " = new();");
        }

        // Method headers belong to no single entry, so they take the line of the first attribute.
        // The class must therefore carry at least one.
        var header = MacroSyntax.Line(target.Attributes[0]);
        foreach (var operation in Operations)
        {
            source.Code(string.Empty);
            source.Members(header, "public void " + operation + "()");
            source.Code("{");
            foreach (var (name, _, line) in groups)
            {
                source.Members(line, "    " + name + "?." + operation + "();");
            }

            source.Code("}");
        }

        source.Code(string.Empty);
        source.Members(header, "public global::System.Collections.Generic.IEnumerable<" + GroupNamespace + "AudioClipLinkRef> AllClipLinkRefs()");
        source.Code("{");
        for (var i = 0; i < groups.Count; i++)
        {
            // A pattern variable from an if condition stays in scope for the rest of the enclosing
            // block, so the groups need distinct locals: group0, group1 and so on.
            var local = "group" + i.ToString(CultureInfo.InvariantCulture);
            source.Members(groups[i].Line, "    if (" + groups[i].Name + " is { } " + local + ") foreach (var reference in " + local + ".AllClipLinkRefs()) yield return reference;");
        }

        // This makes the body an iterator whatever number of group lines stands before it.
        source.Code("    yield break;");
        source.Code("}");
        return source.Finish();
    }

    /// <summary>
    /// Joins the signature that binds an attribute with the texts written for it. The lists share
    /// one shape, entries without parameters, so the constructor fixes that part.
    /// </summary>
    private sealed class GroupList
    {
        public GroupList(string keyword, string attributeName, string type, string suffix, string summary)
        {
            Macro = new MacroSignature(keyword, attributeName, takesEntries: true, parameters: null);
            Type = type;
            Suffix = suffix;
            Summary = summary;
        }

        public MacroSignature Macro { get; }

        public string Type { get; }

        public string Suffix { get; }

        public string Summary { get; }
    }
}
