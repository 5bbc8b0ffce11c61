/*
 * Checks overriding methods for a base call that a marked ancestor demands. Initialize looks up
 * the attribute once per compilation and registers AnalyzeBlock for method bodies. AnalyzeBlock
 * asks MarkedAncestor whether a method further up the override chain carries the mark, then
 * searches the body for the call and reports at the method's name if there is none.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Brassholm.Generators;

/// <summary>
/// Reports overrides that drop the base call of a method marked <c>[MustCallBase]</c>, at any depth below the mark:
/// the override must call <c>base.</c> the method it overrides somewhere in its body.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class MustCallBaseAnalyzer : DiagnosticAnalyzer
{
    /// <summary>
    /// Keeps type arguments in the marked method's class, as in Pool&lt;int&gt;, which the plain
    /// Name would drop.
    /// </summary>
    private static readonly SymbolDisplayFormat NameFormat = SymbolDisplayFormat.MinimallyQualifiedFormat
        .WithParameterOptions(SymbolDisplayParameterOptions.None);

    /// <inheritdoc />
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => [Rules.BaseCallDropped];

    /// <inheritdoc />
    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            // A compilation that cannot resolve the attribute has no marks to honour, so no action
            // is registered.
            var attribute = start.Compilation.GetTypeByMetadataName("Brassholm.Engine.MustCallBaseAttribute");
            if (attribute is not null)
            {
                start.RegisterOperationBlockAction(c => AnalyzeBlock(c, attribute));
            }
        });
    }

    private static void AnalyzeBlock(OperationBlockAnalysisContext context, INamedTypeSymbol attribute)
    {
        // The search starts at the overridden method, so a mark on the method itself binds its
        // overriders and not itself.
        if (context.OwningSymbol is not IMethodSymbol { IsOverride: true, OverriddenMethod: { } overridden } method
            || MarkedAncestor(overridden, attribute) is not { } marked)
        {
            return;
        }

        foreach (var block in context.OperationBlocks)
        {
            foreach (var operation in block.DescendantsAndSelf())
            {
                // The target must be the overridden method: base.Other() or another overload does
                // not count. Comparing original definitions lets a method of Base<int> match its
                // declaration in Base<T>. A call inside a branch, lambda or local function is
                // enough.
                if (operation is IInvocationOperation { Instance.Syntax: BaseExpressionSyntax } call
                    && SymbolEqualityComparer.Default.Equals(call.TargetMethod.OriginalDefinition, overridden.OriginalDefinition))
                {
                    return;
                }
            }
        }

        var location = method.Locations.Length > 0 ? method.Locations[0] : Location.None;
        context.ReportDiagnostic(Diagnostic.Create(
            Rules.BaseCallDropped,
            location,
            method.ContainingType.Name + "." + method.Name,
            marked.ContainingType.ToDisplayString(NameFormat) + "." + marked.Name,
            method.Name));
    }

    private static IMethodSymbol? MarkedAncestor(IMethodSymbol? method, INamedTypeSymbol attribute)
    {
        // Walks up one override at a time and returns the nearest marked method, which the message
        // then names.
        for (var current = method; current is not null; current = current.OverriddenMethod)
        {
            foreach (var data in current.GetAttributes())
            {
                if (SymbolEqualityComparer.Default.Equals(data.AttributeClass, attribute))
                {
                    return current;
                }
            }
        }

        return null;
    }
}
