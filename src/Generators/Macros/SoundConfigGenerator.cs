/*
 * Reads the fields of a marked class declaration and writes methods that run one operation over
 * all of them. Emit asks Fields for the list; when the declaration breaks a rule, Fields returns
 * null and the class gets diagnostics but no source. Write turns the list into text, with
 * Operation for the three methods of the same shape and separate steps for the name table. Only
 * syntax is read, so types are compared as they are spelled. The generated NamedGroups stays null
 * until something assigns it, as InitializeNamedGroups does.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Brassholm.Generators.Macros;

/// <summary>
/// The configuration's operations over all its sound sets, from the one part marked <c>[SoundGroups]</c>, which holds
/// only the set fields: <c>PreloadPersistentSounds</c>, <c>ResetSoundGroups</c>, the lazy <c>AllClipLinkRefs</c>, and
/// the name table <c>NamedGroups</c> that <c>InitializeNamedGroups</c> fills, keyed by each field's type as written.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class SoundConfigGenerator : IIncrementalGenerator
{
    /// <summary>
    /// A null pattern means Bind would check no argument; Emit here does not call Bind and uses
    /// only the attribute's name.
    /// </summary>
    internal static readonly MacroSignature Groups = new("sound_groups", "SoundGroups", takesEntries: false, parameters: null);

    private const string LinkType = "global::Brassholm.Audio.AudioClipLinkRef";
    private const string TableType = "global::System.Collections.Generic.Dictionary<string, global::Brassholm.SoundSets.ISoundGroup>";

    /// <inheritdoc/>
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterPostInitializationOutput(static post => MacroAttributes.Add(
            post,
            "SoundConfigAttributes.g.cs",
            (Groups.AttributeName, false, "Marks the part of the sound configuration that holds its sound set fields, and only them.")));
        context.RegisterSourceOutput(
            MacroTargets.Find(context, ImmutableHashSet.Create(Groups.AttributeName)),
            static (output, targets) => Emit(output, targets));
    }

    private static void Emit(SourceProductionContext output, ImmutableArray<MacroTarget> targets)
    {
        var diagnostics = new List<Diagnostic>();
        foreach (var target in MacroTargets.Classes(targets, "[SoundGroups]", diagnostics))
        {
            // An empty declaration gives an empty list, not null, so its methods are still
            // generated, without any field statements.
            if (Fields(target, diagnostics) is { } fields)
            {
                output.AddSource(MacroSource.HintName(target, "SoundGroups"), Write(target, fields));
            }
        }

        foreach (var diagnostic in diagnostics)
        {
            output.ReportDiagnostic(diagnostic);
        }
    }

    /// <summary>The set fields in declaration order, or nothing when the part holds another member.</summary>
    private static List<(string Name, string Type, SourceLine Line)>? Fields(MacroTarget target, List<Diagnostic> diagnostics)
    {
        var fields = new List<(string Name, string Type, SourceLine Line)>();
        // The type text becomes the key in the generated table, where Dictionary.Add throws on a
        // repeated key, so a repeat has to be caught at generation time.
        var types = new HashSet<string>(System.StringComparer.Ordinal);
        var failed = false;
        foreach (var member in target.Declaration.Members)
        {
            if (member is not FieldDeclarationSyntax field)
            {
                // The loop goes on after a fault, so one run reports every wrong member instead of
                // the first alone.
                diagnostics.Add(Diagnostic.Create(Rules.NotASetField, member.GetLocation(), MemberName(member), target.Name));
                failed = true;
                continue;
            }

            // Drops the nullable mark, so "StepSet? a" and "StepSet b" count as the same type, and
            // the table key is "StepSet".
            var typeSyntax = field.Declaration.Type is NullableTypeSyntax nullable ? nullable.ElementType : field.Declaration.Type;
            var type = typeSyntax.ToString();
            foreach (var variable in field.Declaration.Variables)
            {
                // Runs once per variable, so "StepSet a, b;" reports b. The field is still added
                // below, but failed makes the method discard the whole list.
                if (!types.Add(type))
                {
                    diagnostics.Add(Diagnostic.Create(Rules.SetTypeTwice, variable.Identifier.GetLocation(), variable.Identifier.ValueText, type));
                    failed = true;
                }

                fields.Add((variable.Identifier.ValueText, type, MacroSyntax.Line(variable)));
            }
        }

        return failed ? null : fields;
    }

    /// <summary>
    /// Method headers take the attribute's line and each per-field statement takes its field's
    /// line, which ties a generated statement to the field it came from.
    /// </summary>
    private static string Write(MacroTarget target, List<(string Name, string Type, SourceLine Line)> fields)
    {
        var source = new MacroSource(target);
        var header = MacroSyntax.Line(target.Attributes[0]);
        Operation(source, header, "public void PreloadPersistentSounds()", fields, static f => f.Name + "?.PreloadPersistentSounds();");
        source.Code(string.Empty);
        Operation(source, header, "public void ResetSoundGroups()", fields, static f => f.Name + "?.Reset();");
        source.Code(string.Empty);
        var index = 0;
        // The closing "yield break;" keeps the method an iterator when there are no fields;
        // without it the body would hold no yield and return nothing, which does not compile.
        Operation(
            source,
            header,
            "public global::System.Collections.Generic.IEnumerable<" + LinkType + "> AllClipLinkRefs()",
            fields,
            f =>
            {
                // A pattern variable in an if condition stays in scope for the rest of the method,
                // so each field needs its own local: the first gets set0, the second set1.
                var local = "set" + (index++).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return "if (" + f.Name + " is { } " + local + ") foreach (var reference in " + local + ".AllClipLinkRefs()) yield return reference;";
            },
            "yield break;");
        source.Code(string.Empty);
        source.Members(header, "[global::Brassholm.Engine.NotSerialized] public " + TableType + "? NamedGroups;");
        source.Code(string.Empty);
        source.Members(header, "public void InitializeNamedGroups()");
        source.Code("{");
        source.Code("    var table = new " + TableType + "(global::System.StringComparer.Ordinal);");
        foreach (var field in fields)
        {
            // Stores the field's value at the time of the call, null included. A set assigned to
            // the field later appears in the table only after InitializeNamedGroups runs again.
            source.Members(field.Line, "    table.Add(\"" + field.Type + "\", " + field.Name + ");");
        }

        // Assigned after the last Add, so NamedGroups does not show a half-filled table.
        source.Code("    NamedGroups = table;");
        source.Code("}");
        return source.Finish();
    }

    /// <summary>
    /// Writes one method: the signature, one statement per field in declaration order, then the
    /// optional last line. It calls the statement delegate exactly once per field, which the
    /// counter behind the set locals relies on.
    /// </summary>
    private static void Operation(
        MacroSource source,
        SourceLine header,
        string signature,
        List<(string Name, string Type, SourceLine Line)> fields,
        System.Func<(string Name, string Type, SourceLine Line), string> statement,
        string? last = null)
    {
        source.Members(header, signature);
        source.Code("{");
        foreach (var field in fields)
        {
            source.Members(field.Line, "    " + statement(field));
        }

        if (last is not null)
        {
            source.Code("    " + last);
        }

        source.Code("}");
    }

    /// <summary>
    /// Finds the name to show in the diagnostic. Kinds without a case, such as indexers and
    /// operators, are shown by the first line of their source text.
    /// </summary>
    private static string MemberName(MemberDeclarationSyntax member) => member switch
    {
        MethodDeclarationSyntax method => method.Identifier.ValueText,
        PropertyDeclarationSyntax property => property.Identifier.ValueText,
        BaseTypeDeclarationSyntax type => type.Identifier.ValueText,
        EventDeclarationSyntax e => e.Identifier.ValueText,
        ConstructorDeclarationSyntax constructor => constructor.Identifier.ValueText,
        _ => member.ToString().Split('\n')[0].Trim(),
    };
}
