/*
 * Turns a class's translation attributes into text fields, static accessors, a key enumeration and
 * a lookup by key. Initialize emits the two attribute types and passes the classes carrying either
 * of them to Emit. Emit first settles the single table attribute, which gives the table expression
 * and the enumeration's name, then parses the entries in order with Entry, writing two members for
 * each and remembering its key. The enumeration and ByRef are written last from those keys, and
 * only when no entry failed.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Globalization;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Brassholm.Generators.Macros;

/// <summary>
/// The translation table: <c>[Translations("currentLanguage", "TRef")]</c> with one <c>[Translation("Key")]</c> or
/// <c>[Translation("Key", "Text")]</c> per text, in order, gives per key a text field <c>_Key</c> holding the English
/// default and a static accessor <c>Key</c> reading it from the current language (through the Arabic shaper when the
/// language asks for it), then the enumeration of the keys and <c>ByRef</c>, the accessor by key.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class TranslationGenerator : IIncrementalGenerator
{
    /// <summary>
    /// The order of the parameters matters: Emit takes the table expression from index 0 and the
    /// enumeration's name from index 1.
    /// </summary>
    internal static readonly MacroSignature Translations = new(
        "translations",
        "Translations",
        takesEntries: false,
        new MacroParameter("trans_variable", MacroParameterKind.Name),
        new MacroParameter("enum_name", MacroParameterKind.Name));

    /// <summary>
    /// This attribute has no MacroSignature, because its second argument is optional; Entry checks
    /// it by hand.
    /// </summary>
    private const string EntryAttribute = "Translation";

    /// <inheritdoc/>
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterPostInitializationOutput(static post => MacroAttributes.Add(
            post,
            "TranslationAttributes.g.cs",
            (Translations.AttributeName, false, "Makes a class a translation table: the expression of the current language's table, then the name of the key enumeration."),
            (EntryAttribute, true, "One text of the translation table: its key, and its English text when it is not the key itself.")));
        // Both names are searched for, so a class with entries but no table is found too and can
        // be reported.
        context.RegisterSourceOutput(
            MacroTargets.Find(context, ImmutableHashSet.Create(Translations.AttributeName, EntryAttribute)),
            static (output, targets) => Emit(output, targets));
    }

    private static void Emit(SourceProductionContext output, ImmutableArray<MacroTarget> targets)
    {
        var diagnostics = new List<Diagnostic>();
        foreach (var target in MacroTargets.Classes(targets, "[Translations]", diagnostics))
        {
            var lists = target.Attributes.Where(a => Translations.Names(a)).ToList();
            if (lists.Count != 1)
            {
                // With no table the report points at the first entry; with several it points at
                // the second table, the first one too many.
                var at = lists.Count == 0 ? target.Attributes[0] : lists[1];
                diagnostics.Add(Diagnostic.Create(Rules.TranslationListCount, at.GetLocation(), target.Name, lists.Count));
                continue;
            }

            if (Translations.Bind(lists[0], diagnostics) is not { } call)
            {
                continue;
            }

            // FullText casts the syntax without checks, so it must come after Bind has accepted
            // the attribute.
            var table = call.Arguments.Count > 0 ? FullText(lists[0], 0) : string.Empty;
            var enumName = call.Arguments[1];
            var source = new MacroSource(target);
            var keys = new List<(string Key, SourceLine Line)>();
            var failed = false;
            foreach (var entry in target.Attributes.Where(a => !Translations.Names(a)))
            {
                // A faulty entry ends the loop, so later entries are neither written nor checked;
                // the members written before it stay in the source.
                if (Entry(entry) is not { } parsed)
                {
                    diagnostics.Add(Diagnostic.Create(Rules.TranslationEntryForm, entry.GetLocation(), entry.ToString()));
                    failed = true;
                    break;
                }

                var line = MacroSyntax.Line(entry);
                // The underscore keeps field and accessor apart. Key Exit with table
                // currentLanguage gives a field _Exit, and a static Exit that reads
                // currentLanguage._Exit on each access, so a change of language takes effect at
                // once.
                source.Members(
                    line,
                    "public string _" + parsed.Key + " = " + parsed.Default + ";",
                    "public static string " + parsed.Key + " => T.currentLanguage.needArabicFixes ? T.ShapeArabic(" + table + "._" + parsed.Key + ") : " + table + "._" + parsed.Key + ";");
                keys.Add((parsed.Key, line));
            }

            // After a faulty entry the key list is incomplete, and numbering it would give an
            // enumeration with keys missing, so both it and ByRef are left out.
            if (!failed)
            {
                source.Code(string.Empty);
                source.Members(call.Line, "public enum " + enumName);
                source.Members(call.Line, "{");
                for (var i = 0; i < keys.Count; i++)
                {
                    // The number is the entry's position, so with Start and Exit as the entries,
                    // Exit gets 1. Inserting or moving an entry renumbers the ones after it.
                    source.Members(keys[i].Line, "    " + keys[i].Key + " = " + i.ToString(CultureInfo.InvariantCulture) + ",");
                }

                source.Members(call.Line, "}");
                source.Code(string.Empty);
                source.Members(call.Line, "public static string ByRef(" + enumName + " key) => key switch");
                source.Members(call.Line, "{");
                foreach (var (key, line) in keys)
                {
                    // The right side is the accessor, not the field, so ByRef gives the current
                    // language's text, shaped where needed.
                    source.Members(line, "    " + enumName + "." + key + " => " + key + ",");
                }

                // A value outside the enumeration, such as a cast number, gives an empty string
                // where the switch would otherwise throw.
                source.Members(call.Line, "    _ => string.Empty,");
                source.Members(call.Line, "};");
            }

            // This runs after a faulty entry as well, so code using the earlier keys still
            // compiles and the build is not flooded with follow-on errors.
            output.AddSource(MacroSource.HintName(target, "Translations"), source.Finish());
        }

        foreach (var diagnostic in diagnostics)
        {
            output.ReportDiagnostic(diagnostic);
        }
    }

    // The call form names a key whose text is the key itself; the assignment form gives the key and its text.
    private static (string Key, string Default)? Entry(AttributeSyntax entry)
    {
        // An attribute without parentheses has no argument list; the default list has a count of 0
        // and is refused below.
        var arguments = entry.ArgumentList?.Arguments ?? default;
        // Arguments count by position, so the named forms, with = or with a colon, are refused.
        if (arguments.Count is < 1 or > 2 || arguments.Any(a => a.NameEquals is not null || a.NameColon is not null))
        {
            return null;
        }

        // The key becomes part of member names, so it must be a literal readable from syntax
        // alone; a constant or nameof is refused. IsValidIdentifier looks at characters and would
        // accept "class", hence the separate keyword test.
        if (arguments[0].Expression is not LiteralExpressionSyntax literal
            || !literal.IsKind(SyntaxKind.StringLiteralExpression)
            || !SyntaxFacts.IsValidIdentifier(literal.Token.ValueText)
            || SyntaxFacts.GetKeywordKind(literal.Token.ValueText) != SyntaxKind.None)
        {
            return null;
        }

        var key = literal.Token.ValueText;
        // A second argument is copied as source text, quotes included, and may be any expression.
        // A lone key is quoted and escaped here: Exit becomes "Exit".
        return (key, arguments.Count == 2 ? arguments[1].Expression.ToString() : SymbolDisplay.FormatLiteral(key, quote: true));
    }

    // A name argument's whole dotted text, inserted as written.
    private static string FullText(AttributeSyntax attribute, int index) =>
        ((LiteralExpressionSyntax)attribute.ArgumentList!.Arguments[index].Expression).Token.ValueText;
}
