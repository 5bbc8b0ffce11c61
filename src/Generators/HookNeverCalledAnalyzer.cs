/*
 * Finds methods in component classes that look like engine hooks but are not overrides of them.
 * For each compilation that knows the engine, the start action resolves EngineSymbols and
 * registers AnalyzeType for named types. That method filters the members by name, override chain
 * and interface use, then reports what is left. Reason words the cause and Signature the
 * declaration that would work, both taken from the symbols of the method and the hook.
 */
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Brassholm.Generators;

/// <summary>
/// Reports a method of a component that carries a hook's name without overriding the engine's hook: the engine finds
/// hooks by override, so such a method silently never runs.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class HookNeverCalledAnalyzer : DiagnosticAnalyzer
{
    /// <summary>
    /// Leaves out the containing type and the parameter names, since the class name is passed to
    /// the diagnostic separately.
    /// </summary>
    private static readonly SymbolDisplayFormat MethodFormat = new(
        genericsOptions: SymbolDisplayGenericsOptions.IncludeTypeParameters,
        memberOptions: SymbolDisplayMemberOptions.IncludeParameters,
        parameterOptions: SymbolDisplayParameterOptions.IncludeType | SymbolDisplayParameterOptions.IncludeParamsRefOut,
        miscellaneousOptions: SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.MinimallyQualifiedFormat;

    /// <inheritdoc />
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => [Rules.HookNeverCalled];

    /// <inheritdoc />
    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var symbols = EngineSymbols.For(start.Compilation);
            // Without the engine's component type there are no hooks to compare with, so no symbol
            // action is registered for this compilation.
            if (symbols is null)
            {
                return;
            }

            start.RegisterSymbolAction(c => AnalyzeType(c, symbols), SymbolKind.NamedType);
        });
    }

    private static void AnalyzeType(SymbolAnalysisContext context, EngineSymbols symbols)
    {
        var type = (INamedTypeSymbol)context.Symbol;
        // Only classes can derive from the component type, and IsComponent is false for that type
        // itself, so the hook declarations are not reported.
        if (type.TypeKind != TypeKind.Class || !symbols.IsComponent(type))
        {
            return;
        }

        foreach (var member in type.GetMembers())
        {
            // Ordinary leaves out constructors, accessors and explicit interface implementations,
            // and the implicit check leaves out members the compiler adds. A plain 'private void
            // OnWake()' passes every test here and is reported; 'protected override void OnWake()'
            // stops at OverridesHook.
            if (member is not IMethodSymbol { MethodKind: MethodKind.Ordinary, IsImplicitlyDeclared: false } method
                || !symbols.Hooks.TryGetValue(method.Name, out var hook)
                || symbols.OverridesHook(method)
                || ImplementsInterface(type, method)
                || method.Locations.Length == 0
                || !method.Locations[0].IsInSource)
            {
                continue;
            }

            context.ReportDiagnostic(Diagnostic.Create(
                Rules.HookNeverCalled,
                method.Locations[0],
                type.Name,
                method.ToDisplayString(MethodFormat),
                Reason(method, hook),
                Signature(hook, type)));
        }
    }

    /// <summary>A method that implements an interface member is called through the interface, not by the engine.</summary>
    private static bool ImplementsInterface(INamedTypeSymbol type, IMethodSymbol method)
    {
        foreach (var contract in type.AllInterfaces)
        {
            foreach (var member in contract.GetMembers(method.Name))
            {
                // Asks which method really implements the member for this type, so a method that
                // merely shares the name, such as an overload with other parameters, does not
                // count.
                if (SymbolEqualityComparer.Default.Equals(type.FindImplementationForInterfaceMember(member), method))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The first cause that applies wins, so a static method with wrong parameters is described as
    /// static. The parameters are compared before the override test, so the later answers concern
    /// methods whose parameters match the hook's.
    /// </summary>
    private static string Reason(IMethodSymbol method, IMethodSymbol hook)
    {
        if (method.IsStatic)
        {
            return "it is static";
        }

        if (method.Arity != 0)
        {
            return "it is generic";
        }

        if (!SameParameters(method, hook))
        {
            return "its parameters differ from the hook's";
        }

        if (method.IsOverride)
        {
            // Climbs to the declaration that began the chain. If A declares 'new virtual void
            // OnWake()' and B overrides it, B is told that it overrides 'A.OnWake'. The root is
            // null when the override binds to nothing, as in code that does not compile.
            var root = method.OverriddenMethod;
            while (root?.OverriddenMethod is not null)
            {
                root = root.OverriddenMethod;
            }

            return root is null
                ? "it is not an override of the hook"
                : "it overrides '" + root.ContainingType.Name + "." + root.Name + "', which hides the hook";
        }

        return HasNewModifier(method) ? "it hides the hook with 'new'" : "it is not an override of the hook";
    }

    /// <summary>
    /// Compares by position the ref kind and type; parameter names and the return type play no
    /// part.
    /// </summary>
    private static bool SameParameters(IMethodSymbol method, IMethodSymbol hook)
    {
        if (method.Parameters.Length != hook.Parameters.Length)
        {
            return false;
        }

        for (var i = 0; i < hook.Parameters.Length; i++)
        {
            if (method.Parameters[i].RefKind != hook.Parameters[i].RefKind
                || !SymbolEqualityComparer.Default.Equals(method.Parameters[i].Type, hook.Parameters[i].Type))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The symbol does not expose the 'new' modifier, so it is read from the syntax; one
    /// declaration carrying it is enough for a partial method.
    /// </summary>
    private static bool HasNewModifier(IMethodSymbol method) =>
        method.DeclaringSyntaxReferences.Any(r =>
            r.GetSyntax() is MethodDeclarationSyntax declaration
            && declaration.Modifiers.Any(m => m.IsKind(SyntaxKind.NewKeyword)));

    /// <summary>
    /// C# wants 'protected' on an override of a protected internal member from another assembly,
    /// hence the two forms. For OnWake in a game class this gives 'protected override void
    /// OnWake()'.
    /// </summary>
    private static string Signature(IMethodSymbol hook, INamedTypeSymbol type)
    {
        var access = SymbolEqualityComparer.Default.Equals(type.ContainingAssembly, hook.ContainingAssembly)
            ? "protected internal"
            : "protected";
        var parameters = string.Join(
            ", ",
            hook.Parameters.Select(p => p.Type.ToDisplayString(TypeFormat) + " " + p.Name));
        return access + " override void " + hook.Name + "(" + parameters + ")";
    }
}
