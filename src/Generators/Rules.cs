using Microsoft.CodeAnalysis;

namespace Brassholm.Generators;

internal static class Rules
{
    private const string Category = "Brassholm.Lifecycle";

    public static readonly DiagnosticDescriptor HookNeverCalled = new(
        id: "BRH001",
        title: "Hook never called",
        messageFormat: "'{0}.{1}' is never called by the engine: {2}; the engine calls only overrides, declare '{3}'",
        category: Category,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "The engine calls a component's hooks only where the component type overrides them, so a "
            + "method that carries a hook's name but hides it, is not virtual or has other parameters never runs.");

    public static readonly DiagnosticDescriptor AllocationInStepHook = new(
        id: "BRH002",
        title: "Allocation in a per-step hook",
        messageFormat: "'{0}' allocates in a per-step hook: {1}",
        category: Category,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Fixed steps and frame steps run every frame and allocate nothing: reuse storage owned by the "
            + "component, or mark a deliberate case with [AllowAllocation(\"reason\")].");

    public static readonly DiagnosticDescriptor CultureInLogMessage = new(
        id: "BRH003",
        title: "Number formatted with the current culture in a log message",
        messageFormat: "'{0}' ({1}) is formatted with the current culture in a log message; write the message with string.Create(CultureInfo.InvariantCulture, ...) or format the value with CultureInfo.InvariantCulture",
        category: "Brassholm.Logging",
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Log lines read the same on every machine: numbers in them use the invariant culture, so a "
            + "decimal comma never appears in one run's log and a point in another's.",
        customTags: WellKnownDiagnosticTags.CompilationEnd);

    public static readonly DiagnosticDescriptor BaseCallDropped = new(
        id: "BRH004",
        title: "Override drops a base call that must stay",
        messageFormat: "'{0}' must call base.{2}: '{1}' is marked [MustCallBase] because its body does work every override keeps",
        category: Category,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Some hooks register with a system, find their surroundings or free what they hold in their base "
            + "body; an override that forgets the base call leaves that undone without any other sign.");
}
