/*
 * Writes sound-group members for three attributes that can be mixed on one class. Initialize
 * searches for all three names at once, so a class reaches Emit as one target with its attributes
 * together. For each attribute Emit picks the matching signature, binds it, and takes the lines
 * from CoreMembers, ClipMembers or ClipsMembers. A rejected attribute is skipped with a
 * diagnostic, and the rest still go into the class's one source.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;

namespace Brassholm.Generators.Macros;

/// <summary>
/// The members of the sound-group kinds: <c>[DynClipCore]</c> the lease core, <c>[DynClip("name")]</c> a clip slot
/// (the clip property and its stored link), <c>[DynClips("name")]</c> a slot of several links with its read method and
/// length; all in the order of the attributes.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class SoundGroupGenerator : IIncrementalGenerator
{
    internal static readonly MacroSignature Core = new("dyn_clip_core", "DynClipCore", takesEntries: false);

    internal static readonly MacroSignature Clip = new("dyn_clip", "DynClip", takesEntries: false, new MacroParameter("name", MacroParameterKind.Name));

    internal static readonly MacroSignature Clips = new("dyn_clips", "DynClips", takesEntries: false, new MacroParameter("name", MacroParameterKind.Name));

    private const string ClipType = "global::Brassholm.Engine.SoundClip";
    private const string LinkType = "global::Brassholm.Audio.AudioClipLinkRef";
    private const string Stored = "[global::Brassholm.Engine.Serialized]";
    private const string NotStored = "[global::Brassholm.Engine.NotSerialized]";

    /// <summary>
    /// Static fields are initialized in textual order, so this must stay below Core, Clip and
    /// Clips; placed above them it would read null signatures.
    /// </summary>
    private static readonly ImmutableHashSet<string> Names = ImmutableHashSet.Create(Core.AttributeName, Clip.AttributeName, Clips.AttributeName);

    /// <inheritdoc/>
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterPostInitializationOutput(static post => MacroAttributes.Add(
            post,
            "SoundGroupAttributes.g.cs",
            (Core.AttributeName, false, "Gives a sound-group kind the lease core: leaseCount, Retain, Release, Reset."),
            (Clip.AttributeName, true, "Gives a sound-group kind a clip slot: the clip property and its stored link."),
            (Clips.AttributeName, true, "Gives a sound-group kind a slot of several clip links with its read method and length.")));
        context.RegisterSourceOutput(MacroTargets.Find(context, Names), static (output, targets) => Emit(output, targets));
    }

    private static void Emit(SourceProductionContext output, ImmutableArray<MacroTarget> targets)
    {
        var diagnostics = new List<Diagnostic>();
        foreach (var target in MacroTargets.Classes(targets, "[DynClipCore], [DynClip] or [DynClips]", diagnostics))
        {
            // Nothing reads the lease count: the leases themselves do nothing.
            var source = new MacroSource(target, suppressed: "CS0414");
            var first = true;
            foreach (var attribute in target.Attributes)
            {
                // Clips is the fallback and is not tested, which holds because the search admits
                // only the three names in Names. A fourth attribute added there needs its own
                // branch here and in the choice of members below.
                var macro = Core.Names(attribute) ? Core : Clip.Names(attribute) ? Clip : Clips;
                if (macro.Bind(attribute, diagnostics) is not { } call)
                {
                    continue;
                }

                if (!first)
                {
                    source.Code(string.Empty);
                }

                first = false;
                // Compares references, which works because macro is one of the three static
                // instances. Arguments[0] is read only for the two signatures with a name
                // parameter; the core's argument list is empty.
                var members = macro == Core ? CoreMembers() : macro == Clip ? ClipMembers(call.Arguments[0]) : ClipsMembers(call.Arguments[0]);
                source.Members(call.Line, members);
            }

            output.AddSource(MacroSource.HintName(target, "SoundGroup"), source.Finish());
        }

        foreach (var diagnostic in diagnostics)
        {
            output.ReportDiagnostic(diagnostic);
        }
    }

    private static string[] CoreMembers() =>
    [
        "private int leaseCount = 0;",
        "public void Retain() { }",
        "public void Release() { }",
        "public void Reset() { leaseCount = 0; }",
    ];

    /// <summary>
    /// For "step" this gives the property step and the field step_ref. The property stores nothing
    /// itself: it reads and writes the clip of the link. With a null link the getter returns null
    /// and the setter drops the value.
    /// </summary>
    private static string[] ClipMembers(string name) =>
    [
        NotStored + " public " + ClipType + "? " + name + " { get => " + name + "_ref?.clip; set { if (" + name + "_ref is not null) " + name + "_ref.clip = value; } }",
        Stored + " public " + LinkType + " " + name + "_ref = new();",
    ];

    /// <summary>
    /// For "steps" this gives the method steps(index), the property steps_Length and the array
    /// steps_ref, which starts empty. An index must lie from 0 to steps_Length - 1, as the array
    /// access throws outside that range; a null element within it gives a null clip.
    /// </summary>
    private static string[] ClipsMembers(string name) =>
    [
        "public " + ClipType + "? " + name + "(int index) => " + name + "_ref[index]?.clip;",
        "public int " + name + "_Length => " + name + "_ref?.Length ?? 0;",
        Stored + " public " + LinkType + "[] " + name + "_ref = [];",
    ];
}
