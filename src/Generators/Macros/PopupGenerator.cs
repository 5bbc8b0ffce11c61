/*
 * Writes three members per popup attribute into the marked class, all built from the attribute's
 * single name. Emit gathers the members of a class in one source, skips an attribute that Bind
 * rejects and reports the diagnostics at the end. In the generated code the static method goes
 * through Popup.popup to the private instance method, which calls Show, so Show and Popup.popup
 * must exist for the result to compile.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Brassholm.Generators.Macros;

/// <summary>
/// Tutorial popups: each <c>[PopupType("glove")]</c> on the popup manager gives its picture <c>glovePopup</c>, the
/// static <c>FlashGlove(test)</c>, which flashes it on the one popup manager, and the manager's <c>_FlashGlove(test)</c>,
/// which starts the picture's show; in attribute order.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class PopupGenerator : IIncrementalGenerator
{
    internal static readonly MacroSignature PopupType = new("popup_type", "PopupType", takesEntries: false, new MacroParameter("name", MacroParameterKind.Name));

    /// <inheritdoc/>
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterPostInitializationOutput(static post => MacroAttributes.Add(
            post,
            "PopupTypeAttributes.g.cs",
            (PopupType.AttributeName, true, "Declares one tutorial popup of the popup manager: its picture and its two flash operations.")));
        context.RegisterSourceOutput(
            MacroTargets.Find(context, ImmutableHashSet.Create(PopupType.AttributeName)),
            static (output, targets) => Emit(output, targets));
    }

    private static void Emit(SourceProductionContext output, ImmutableArray<MacroTarget> targets)
    {
        var diagnostics = new List<Diagnostic>();
        foreach (var target in MacroTargets.Classes(targets, "[PopupType]", diagnostics))
        {
            var source = new MacroSource(target);
            foreach (var attribute in target.Attributes)
            {
                if (PopupType.Bind(attribute, diagnostics) is not { } call)
                {
                    continue;
                }

                var name = call.Arguments[0];
                // Only the first letter changes. Two names that differ just in that letter, such
                // as "glove" and "Glove", would both give FlashGlove and clash in the generated
                // class.
                var upper = char.ToUpperInvariant(name[0]) + name.Substring(1);
                // The null-conditional call makes the static method do nothing while Popup.popup
                // is null. Show receives the name as bound, so "Tutorial.glove" passes the text
                // "glove".
                source.Members(
                    call.Line,
                    "public PopupElement? " + name + "Popup;",
                    "public static void Flash" + upper + "(PopupTest test) => Popup.popup?._Flash" + upper + "(test);",
                    "private void _Flash" + upper + "(PopupTest test) => Show(" + SymbolDisplay.FormatLiteral(name, quote: true) + ", " + name + "Popup, test);");
            }

            output.AddSource(MacroSource.HintName(target, "PopupTypes"), source.Finish());
        }

        foreach (var diagnostic in diagnostics)
        {
            output.ReportDiagnostic(diagnostic);
        }
    }
}
