/*
 * Generates the method from two incremental inputs: the marked classes found in syntax, and one
 * stamp string read from the analyzer config options. Initialize registers the attribute's source
 * and combines the two inputs, so both reach Emit together. Emit checks the attribute and then the
 * stamp before it writes a class's source; a failed check adds a diagnostic and skips that class.
 * The collected diagnostics are reported after the loop.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Brassholm.Generators.Macros;

/// <summary>
/// The build stamp: <c>[BuildBuildName]</c> gives <c>public static string BuildName()</c> returning the build's time,
/// "yyyy-MM-dd HH:mm", which the build passes in its property <c>BrassholmBuildStamp</c> (the generator reads no clock).
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BuildStampGenerator : IIncrementalGenerator
{
    /// <summary>
    /// With no parameters given, the params array is empty rather than null, so Bind still checks
    /// the count and accepts the attribute only without arguments.
    /// </summary>
    internal static readonly MacroSignature BuildBuildName = new("build_build_name", "BuildBuildName", takesEntries: false);

    /// <summary>
    /// Roslyn shows an MSBuild property to generators under the prefix "build_property." once the
    /// build lists it as CompilerVisibleProperty.
    /// </summary>
    internal const string StampProperty = "build_property.BrassholmBuildStamp";

    private static readonly Regex StampForm = new(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}$", RegexOptions.CultureInvariant);

    /// <inheritdoc/>
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterPostInitializationOutput(static post => MacroAttributes.Add(
            post,
            "BuildStampAttributes.g.cs",
            (BuildBuildName.AttributeName, false, "Gives a class the method BuildName, which returns the time of the build.")));
        var stamp = context.AnalyzerConfigOptionsProvider.Select(static (options, _) =>
            options.GlobalOptions.TryGetValue(StampProperty, out var value) ? value : null);
        context.RegisterSourceOutput(
            MacroTargets.Find(context, ImmutableHashSet.Create(BuildBuildName.AttributeName)).Combine(stamp),
            static (output, input) => Emit(output, input.Left, input.Right));
    }

    private static void Emit(SourceProductionContext output, ImmutableArray<MacroTarget> targets, string? stamp)
    {
        var diagnostics = new List<Diagnostic>();
        foreach (var target in MacroTargets.Classes(targets, "[BuildBuildName]", diagnostics))
        {
            var attribute = target.Attributes[0];
            if (BuildBuildName.Bind(attribute, diagnostics) is not { } call)
            {
                continue;
            }

            // Tested inside the loop, so a missing stamp is reported at each marked class and a
            // compilation without one gets no diagnostic.
            if (stamp is null || !StampForm.IsMatch(stamp))
            {
                diagnostics.Add(Diagnostic.Create(Rules.BuildStampMissing, attribute.GetLocation(), stamp ?? "(not set)"));
                continue;
            }

            var source = new MacroSource(target);
            source.Members(call.Line, "public static string BuildName() => " + SymbolDisplay.FormatLiteral(stamp, quote: true) + ";");
            output.AddSource(MacroSource.HintName(target, "BuildStamp"), source.Finish());
        }

        foreach (var diagnostic in diagnostics)
        {
            output.ReportDiagnostic(diagnostic);
        }
    }
}
