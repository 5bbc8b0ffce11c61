/*
 * Resolves by metadata name the engine and library types that a lifecycle analyzer compares
 * symbols with. For is the way in: it returns null when the compilation has no engine component
 * type, and callers then have nothing to check. Otherwise the private constructor looks up the
 * remaining types and the hook declarations, and the object does not change afterwards.
 * OverridesHook and IsComponent then walk symbol chains against those results.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Brassholm.Generators;

/// <summary>The engine types the lifecycle analyzers look for, resolved once per compilation.</summary>
internal sealed class EngineSymbols
{
    public const string ComponentName = "Brassholm.Engine.Component";

    /// <summary>
    /// A name without a matching virtual method on the component type is left out of Hooks, so a
    /// stale entry does no harm, while a hook not listed here goes unchecked.
    /// </summary>
    public static readonly string[] HookNames =
    [
        "OnWake", "OnEnable", "OnStart", "OnFixedStep", "OnStep", "OnLateStep", "OnGui", "OnDisable", "OnDestroy",
        "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnContactBegin", "OnContactStay", "OnContactEnd",
        "OnJointBreak", "OnFocus", "OnQuit",
    ];

    public static readonly string[] StepHookNames = ["OnFixedStep", "OnStep", "OnLateStep"];

    private EngineSymbols(INamedTypeSymbol component, Compilation compilation)
    {
        Component = component;
        // GetTypeByMetadataName gives null for a type it cannot find, so these properties are
        // nullable, unlike Component.
        Logger = compilation.GetTypeByMetadataName("Brassholm.Engine.Logger");
        AllowAllocation = compilation.GetTypeByMetadataName("Brassholm.Engine.AllowAllocationAttribute");
        Enumerable = compilation.GetTypeByMetadataName("System.Linq.Enumerable");
        Queryable = compilation.GetTypeByMetadataName("System.Linq.Queryable");
        DefaultInterpolatedStringHandler =
            compilation.GetTypeByMetadataName("System.Runtime.CompilerServices.DefaultInterpolatedStringHandler");
        var hooks = new Dictionary<string, IMethodSymbol>();
        foreach (var name in HookNames)
        {
            // GetMembers sees only what the component type itself declares, not inherited members,
            // and the first virtual instance method of that name counts as the hook.
            var hook = component.GetMembers(name).OfType<IMethodSymbol>().FirstOrDefault(m => m.IsVirtual && !m.IsStatic);
            if (hook is not null)
            {
                hooks[name] = hook;
            }
        }

        Hooks = hooks;
    }

    public INamedTypeSymbol Component { get; }

    public INamedTypeSymbol? Logger { get; }

    public INamedTypeSymbol? AllowAllocation { get; }

    public INamedTypeSymbol? Enumerable { get; }

    public INamedTypeSymbol? Queryable { get; }

    public INamedTypeSymbol? DefaultInterpolatedStringHandler { get; }

    /// <summary>The engine's hook declarations by name.</summary>
    public IReadOnlyDictionary<string, IMethodSymbol> Hooks { get; }

    public static EngineSymbols? For(Compilation compilation)
    {
        var component = compilation.GetTypeByMetadataName(ComponentName);
        return component is null ? null : new EngineSymbols(component, compilation);
    }

    /// <summary>
    /// The walk starts at the base type, so the engine's component type itself gives false.
    /// </summary>
    public bool IsComponent(INamedTypeSymbol type)
    {
        for (var current = type.BaseType; current is not null; current = current.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(current.OriginalDefinition, Component))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True if the method overrides, directly or through other overrides, the engine's hook of that name.</summary>
    public bool OverridesHook(IMethodSymbol method)
    {
        if (!Hooks.TryGetValue(method.Name, out var hook))
        {
            return false;
        }

        // If C.OnWake overrides B.OnWake, which overrides the engine's, the second step matches. A
        // chain that ends at a 'new virtual' method never reaches the hook and gives false.
        for (var current = method.OverriddenMethod; current is not null; current = current.OverriddenMethod)
        {
            if (SymbolEqualityComparer.Default.Equals(current.OriginalDefinition, hook))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Matches the exact attribute class on the symbol itself; an unresolved attribute type counts
    /// as not present.
    /// </summary>
    public bool HasAttribute(ISymbol symbol, INamedTypeSymbol? attribute)
    {
        if (attribute is null)
        {
            return false;
        }

        foreach (var data in symbol.GetAttributes())
        {
            if (SymbolEqualityComparer.Default.Equals(data.AttributeClass, attribute))
            {
                return true;
            }
        }

        return false;
    }
}
