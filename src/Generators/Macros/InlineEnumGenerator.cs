/*
 * Turns each numbering attribute on a class into a block of integer constants, gathered in one
 * source per class. Emit walks the attributes in order, and Bind splits each into the numbering's
 * name and its entries. One bad argument rejects its whole attribute, while the others still give
 * their constants. Values start from 0 again in each block, so two numberings on a class can share
 * values.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Globalization;
using Microsoft.CodeAnalysis;

namespace Brassholm.Generators.Macros;

/// <summary>
/// Numbered constants: <c>[InlineEnum("direction", "Top", "Left")]</c> gives <c>public const int numDirections</c>, the
/// count, then one constant per entry valued from 0 in order, so <c>switch</c> statements can use them.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class InlineEnumGenerator : IIncrementalGenerator
{
    /// <summary>
    /// One name comes first, then any number of entries; with none, only the count constant is
    /// written, with the value 0.
    /// </summary>
    internal static readonly MacroSignature InlineEnum = new("inline_enum", "InlineEnum", takesEntries: true, new MacroParameter("enumName", MacroParameterKind.Name));

    /// <inheritdoc/>
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterPostInitializationOutput(static post => MacroAttributes.Add(
            post,
            "InlineEnumAttributes.g.cs",
            (InlineEnum.AttributeName, true, "Gives a class numbered integer constants: the numbering's name, then one entry per constant.")));
        context.RegisterSourceOutput(
            MacroTargets.Find(context, ImmutableHashSet.Create(InlineEnum.AttributeName)),
            static (output, targets) => Emit(output, targets));
    }

    private static void Emit(SourceProductionContext output, ImmutableArray<MacroTarget> targets)
    {
        var diagnostics = new List<Diagnostic>();
        foreach (var target in MacroTargets.Classes(targets, "[InlineEnum]", diagnostics))
        {
            var source = new MacroSource(target);
            var first = true;
            foreach (var attribute in target.Attributes)
            {
                if (InlineEnum.Bind(attribute, diagnostics) is not { } call)
                {
                    continue;
                }

                if (!first)
                {
                    source.Code(string.Empty);
                }

                // Cleared only after a successful Bind, so a rejected attribute leaves no blank
                // line behind.
                first = false;
                var name = call.Arguments[0];
                // Bind lets only identifiers through, so name[0] exists. Of a dotted name only the
                // last part arrives: "Game.direction" also gives numDirections.
                var count = "num" + char.ToUpperInvariant(name[0]) + name.Substring(1) + "s";
                source.Members(call.Line, "public const int " + count + " = " + Number(call.Entries.Count) + ";");
                for (var i = 0; i < call.Entries.Count; i++)
                {
                    // Passes the entry's own line rather than the attribute's, so each constant is
                    // tied to the place where its name is written.
                    source.Members(call.Entries[i].Line, "public const int " + call.Entries[i].Name + " = " + Number(i) + ";");
                }
            }

            output.AddSource(MacroSource.HintName(target, "InlineEnum"), source.Finish());
        }

        foreach (var diagnostic in diagnostics)
        {
            output.ReportDiagnostic(diagnostic);
        }
    }

    /// <summary>
    /// The invariant culture keeps the generated text independent of the build machine's regional
    /// settings.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
