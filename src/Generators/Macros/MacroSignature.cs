using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Brassholm.Generators.Macros;

/// <summary>What an argument of a macro must be.</summary>
internal enum MacroParameterKind
{
    /// <summary>Declared without a kind: any argument.</summary>
    Any,

    /// <summary>A string holding an identifier or dotted identifiers; its text is the last identifier.</summary>
    Name,

    /// <summary>Any argument.</summary>
    Expression,
}

/// <summary>One declared parameter of a macro.</summary>
internal readonly struct MacroParameter
{
    public MacroParameter(string name, MacroParameterKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }

    public MacroParameterKind Kind { get; }
}

/// <summary>
/// A macro written as an attribute: its keyword, its parameter pattern and whether the arguments after the pattern
/// are its entries (one member name each). The check is complete before anything is generated.
/// </summary>
internal sealed class MacroSignature
{
    private readonly MacroParameter[]? parameters;

    /// <summary>A macro; <paramref name="parameters"/> null for one without a pattern, which checks no argument.</summary>
    public MacroSignature(string keyword, string attributeName, bool takesEntries, params MacroParameter[]? parameters)
    {
        Keyword = keyword;
        AttributeName = attributeName;
        TakesEntries = takesEntries;
        this.parameters = parameters;
    }

    public string Keyword { get; }

    /// <summary>The attribute's name without its "Attribute" suffix.</summary>
    public string AttributeName { get; }

    public bool TakesEntries { get; }

    /// <summary>The keyword and its parameters as the mismatch message shows them.</summary>
    public string Text
    {
        get
        {
            var text = new StringBuilder(Keyword).Append('(');
            var list = parameters ?? [];
            for (var i = 0; i < list.Length; i++)
            {
                if (i > 0)
                {
                    text.Append(", ");
                }

                text.Append(list[i].Kind == MacroParameterKind.Any
                    ? list[i].Name
                    : "(" + list[i].Name + " as " + list[i].Kind + ")");
            }

            return text.Append(')').ToString();
        }
    }

    public string MismatchMessage =>
        "`" + Keyword + "` macro invocation argument(s) did not match definition: `" + Text + "`";

    /// <summary>Whether the attribute names this macro, with or without the suffix and qualifier.</summary>
    public bool Names(AttributeSyntax attribute) => MacroSyntax.AttributeName(attribute) == AttributeName;

    /// <summary>
    /// Checks the attribute's arguments against the pattern and the entries; reports each fault and gives no call
    /// when there is one.
    /// </summary>
    public MacroCall? Bind(AttributeSyntax attribute, List<Diagnostic> diagnostics)
    {
        var arguments = attribute.ArgumentList?.Arguments ?? default;
        var count = arguments.Count;
        var patternLength = parameters?.Length ?? 0;
        var texts = new List<string>();
        if (parameters is not null)
        {
            var fits = TakesEntries ? count >= patternLength : count == patternLength;
            for (var i = 0; fits && i < patternLength; i++)
            {
                var text = ArgumentText(arguments[i], parameters[i].Kind);
                fits = text is not null;
                texts.Add(text ?? string.Empty);
            }

            if (!fits)
            {
                diagnostics.Add(Diagnostic.Create(Rules.MacroArgumentMismatch, attribute.GetLocation(), MismatchMessage));
                return null;
            }
        }

        var entries = new List<MacroEntry>();
        var failed = false;
        for (var i = patternLength; TakesEntries && i < count; i++)
        {
            var name = EntryName(arguments[i]);
            if (name is null)
            {
                diagnostics.Add(Diagnostic.Create(Rules.MacroEntryNotIdentifier, arguments[i].GetLocation(), Keyword, arguments[i].ToString()));
                failed = true;
                continue;
            }

            entries.Add(new MacroEntry(name, MacroSyntax.Line(arguments[i])));
        }

        if (failed)
        {
            return null;
        }

        return new MacroCall(this, texts, entries, MacroSyntax.Line(attribute), attribute.GetLocation());
    }

    private static string? ArgumentText(AttributeArgumentSyntax argument, MacroParameterKind kind)
    {
        if (argument.NameEquals is not null || argument.NameColon is not null)
        {
            return null;
        }

        if (kind != MacroParameterKind.Name)
        {
            return argument.Expression.ToString();
        }

        if (StringValue(argument) is not { } value)
        {
            return null;
        }

        var parts = value.Split('.');
        return parts.All(IsIdentifier) ? parts[parts.Length - 1] : null;
    }

    private static string? EntryName(AttributeArgumentSyntax argument) =>
        argument.NameEquals is null && argument.NameColon is null && StringValue(argument) is { } value && IsIdentifier(value)
            ? value
            : null;

    private static string? StringValue(AttributeArgumentSyntax argument) =>
        argument.Expression is LiteralExpressionSyntax literal && literal.IsKind(SyntaxKind.StringLiteralExpression)
            ? literal.Token.ValueText
            : null;

    private static bool IsIdentifier(string text) =>
        SyntaxFacts.IsValidIdentifier(text) && SyntaxFacts.GetKeywordKind(text) == SyntaxKind.None;
}

/// <summary>One entry of a macro's list: the member name and the line it is written on.</summary>
internal readonly struct MacroEntry
{
    public MacroEntry(string name, SourceLine line)
    {
        Name = name;
        Line = line;
    }

    public string Name { get; }

    public SourceLine Line { get; }
}

/// <summary>A checked use of a macro: the texts of its pattern arguments and its entries.</summary>
internal sealed class MacroCall
{
    public MacroCall(MacroSignature macro, IReadOnlyList<string> arguments, IReadOnlyList<MacroEntry> entries, SourceLine line, Location location)
    {
        Macro = macro;
        Arguments = arguments;
        Entries = entries;
        Line = line;
        Location = location;
    }

    public MacroSignature Macro { get; }

    public IReadOnlyList<string> Arguments { get; }

    public IReadOnlyList<MacroEntry> Entries { get; }

    public SourceLine Line { get; }

    public Location Location { get; }
}
