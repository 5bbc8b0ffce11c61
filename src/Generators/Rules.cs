/*
 * Holds the diagnostic descriptors that the analyzers and generators report, all of them errors
 * enabled by default. A reporter passes its descriptor to Diagnostic.Create with a location and
 * the values for the numbered placeholders. Those values are untyped, so the compiler does not
 * check their number or order: changing a message format means checking the places that report it.
 * The ids run from BRH001 to BRH015 in order of declaration and must stay unique, since
 * suppressions and severity settings refer to them.
 */
using Microsoft.CodeAnalysis;

namespace Brassholm.Generators;

internal static class Rules
{
    private const string Category = "Brassholm.Lifecycle";

    /// <summary>
    /// The third value is a reason set in the middle of the sentence, and the fourth is the
    /// declaration to write instead.
    /// </summary>
    public static readonly DiagnosticDescriptor HookNeverCalled = new(
        id: "BRH001",
        title: "Hook never called",
        messageFormat: "'{0}.{1}' is never called by the engine: {2}; the engine calls only overrides, declare '{3}'",
        category: Category,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "The engine calls a component's hooks only where the component type overrides them, so a "
            + "method that carries a hook's name but hides it, is not virtual or has other parameters never runs.");

    /// <summary>
    /// StepHookAllocationAnalyzer passes the hook as Type.Method, then a phrase that follows the
    /// colon, such as "string interpolation"; the phrase therefore has no full stop.
    /// </summary>
    public static readonly DiagnosticDescriptor AllocationInStepHook = new(
        id: "BRH002",
        title: "Allocation in a per-step hook",
        messageFormat: "'{0}' allocates in a per-step hook: {1}",
        category: Category,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Fixed steps and frame steps run every frame and allocate nothing: reuse storage owned by the "
            + "component, or mark a deliberate case with [AllowAllocation(\"reason\")].");

    /// <summary>
    /// The CompilationEnd tag tells hosts that this is reported when the whole compilation has been
    /// seen, so it may show in a build and yet be missing while typing. The category is its own,
    /// apart from the two constants here.
    /// </summary>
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

    /// <summary>
    /// The placeholders do not appear in numeric order: the text uses {0}, {2}, {1}.
    /// MustCallBaseAnalyzer passes the override, the marked method and the bare method name, so
    /// swapping the last two would give a misleading message.
    /// </summary>
    public static readonly DiagnosticDescriptor BaseCallDropped = new(
        id: "BRH004",
        title: "Override drops a base call that must stay",
        messageFormat: "'{0}' must call base.{2}: '{1}' is marked [MustCallBase] because its body does work every override keeps",
        category: Category,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Some hooks register with a system, find their surroundings or free what they hold in their base "
            + "body; an override that forgets the base call leaves that undone without any other sign.");

    /// <summary>
    /// Shared by the rules from BRH005 on, which concern generated code and what the build feeds
    /// into it.
    /// </summary>
    private const string MacroCategory = "Brassholm.Macros";

    /// <summary>
    /// The format is a single placeholder, so the reporter composes the entire sentence, and one id
    /// covers the different ways arguments can mismatch.
    /// </summary>
    public static readonly DiagnosticDescriptor MacroArgumentMismatch = new(
        id: "BRH005",
        title: "Macro arguments do not match its definition",
        messageFormat: "{0}",
        category: MacroCategory,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A macro attribute takes the arguments its signature lists: a name is a string holding an "
            + "identifier or dotted identifiers, an expression is any argument; nothing is generated for it otherwise.");

    /// <summary>
    /// The first value stands in backquotes like the macro keywords in the other messages; the
    /// second identifies the entry at fault within its list.
    /// </summary>
    public static readonly DiagnosticDescriptor MacroEntryNotIdentifier = new(
        id: "BRH006",
        title: "Macro entry is no identifier",
        messageFormat: "`{0}` entry {1} is no identifier: each entry is a string naming one member",
        category: MacroCategory,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Each entry of a list macro becomes a member of that name, so it must be a string holding one "
            + "identifier that is not a keyword.");

    /// <summary>
    /// SoundSetGenerator passes the macro keyword, such as many_sounds, not the attribute's name,
    /// and then the class. Its class gets no generated source in that case.
    /// </summary>
    public static readonly DiagnosticDescriptor EmptyGroupList = new(
        id: "BRH007",
        title: "Sound group list without entries",
        messageFormat: "`{0}` on '{1}' lists no group",
        category: MacroCategory,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A group list declares the groups it names; a list without names declares nothing and is a slip.");

    /// <summary>
    /// The values are the offending member and the class whose part holds it.
    /// </summary>
    public static readonly DiagnosticDescriptor NotASetField = new(
        id: "BRH008",
        title: "Member of the sound groups part is no field",
        messageFormat: "'{0}' is no field: the [SoundGroups] part of '{1}' holds only the set fields",
        category: MacroCategory,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Every member of the part marked [SoundGroups] is a sound set field that the operations over all "
            + "sets visit; other members belong in another part.");

    /// <summary>
    /// Order has effects: TranslationGenerator numbers its enumeration by it, and SoundSetGenerator
    /// declares and visits its groups by it. Attributes spread over two parts would make both
    /// depend on file order.
    /// </summary>
    public static readonly DiagnosticDescriptor MacroOnTwoParts = new(
        id: "BRH009",
        title: "Macro attributes on two parts of one class",
        messageFormat: "'{0}' carries {1} attributes on more than one part; write them on one part, so their order is the order written",
        category: MacroCategory,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "The generated members follow the order of the attributes, and the order of two parts depends on "
            + "the order of their files.");

    /// <summary>
    /// The enclosing classes matter because a second part of a nested class has to be written
    /// inside second parts of the classes around it, and C# allows those only for partial ones.
    /// </summary>
    public static readonly DiagnosticDescriptor MacroClassNotPartial = new(
        id: "BRH010",
        title: "Macro class is not partial",
        messageFormat: "'{0}' takes generated members from {1} attributes and must be partial, as must every class around it",
        category: MacroCategory,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Generated members are added in a second part of the class.");

    /// <summary>
    /// Two fields of a class MenuSounds, for instance, would both claim the key MenuSounds, and a
    /// lookup by that name could reach one of them at most.
    /// </summary>
    public static readonly DiagnosticDescriptor SetTypeTwice = new(
        id: "BRH011",
        title: "Two sound set fields of one type",
        messageFormat: "'{0}' has the type '{1}' of an earlier set field; the name table keys each set by its class name",
        category: MacroCategory,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "The configuration's name table finds a set by its class name, so each set field has a class of "
            + "its own.");

    /// <summary>
    /// TranslationGenerator passes the attribute's source text, so an entry with a keyword as its
    /// key reads: `statement` failed to match `Translation("class")`.
    /// </summary>
    public static readonly DiagnosticDescriptor TranslationEntryForm = new(
        id: "BRH012",
        title: "Translation entry of neither form",
        messageFormat: "`statement` failed to match `{0}`",
        category: MacroCategory,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A translation entry is a key (a string holding an identifier) alone, whose English text is the key, "
            + "or a key and its English text; the entries after a faulty one are not generated.");

    /// <summary>
    /// The count passed is 0 or at least 2. In either case TranslationGenerator skips the class, so
    /// no text of it is generated.
    /// </summary>
    public static readonly DiagnosticDescriptor TranslationListCount = new(
        id: "BRH013",
        title: "Translation entries without exactly one table",
        messageFormat: "'{0}' has {1} [Translations] attributes; its [Translation] entries need exactly one",
        category: MacroCategory,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "The entries of a class belong to its one translation table, which names the table expression and "
            + "the key enumeration.");

    /// <summary>
    /// The value shows what the build property holds in place of a well-formed stamp.
    /// </summary>
    public static readonly DiagnosticDescriptor BuildStampMissing = new(
        id: "BRH014",
        title: "No build stamp",
        messageFormat: "The build passes no stamp of the form yyyy-MM-dd HH:mm in BrassholmBuildStamp (it has {0})",
        category: MacroCategory,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "The build stamp is set once per build by the game's project; the generator reads no clock.");

    /// <summary>
    /// One id serves the faults of both the settings and the developer list, so the second value
    /// has to say what is wrong.
    /// </summary>
    public static readonly DiagnosticDescriptor BugToolFileFault = new(
        id: "BRH015",
        title: "Bug tool settings file is faulty",
        messageFormat: "{0}: {1}",
        category: MacroCategory,
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "The bug tool's server settings (host, server port, developer port) and developer list (one "
            + "identifier per line) are read when the game is built; their text becomes literals and names, never code.");
}
