/*
 * Emits one fixed block of members into each class marked with the attribute; nothing in the block
 * depends on the class or on arguments. Initialize registers the attribute's source and the search
 * for marked classes. Emit then binds the attribute, writes the block and reports the collected
 * diagnostics last. The emitted code uses IsAlive and Entity, so the marked class must have both
 * in reach.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;

namespace Brassholm.Generators.Macros;

/// <summary>
/// Cached box corners: <c>[HasVerts]</c> on a component gives the read-only <c>verts</c>, the corners of the box on its
/// object (centre and size in the object's own frame, without its scale) bottom-left, top-left, top-right,
/// bottom-right, or the unit square without a box, worked out on the first read and kept for good in <c>_verts</c>.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class HasVertsGenerator : IIncrementalGenerator
{
    internal static readonly MacroSignature HasVerts = new("has_verts", "HasVerts", takesEntries: false);

    private const string Point = "global::System.Numerics.Vector2";

    /// <summary>
    /// The generated getter tests _verts for null, so the box is looked up on the first read only:
    /// a component that is not alive at that moment keeps the unit square. Later reads hand out the
    /// same array instance. For example, a box with centre (1, 2) and size (4, 2) has half_w 2 and
    /// half_h 1, which gives (-1, 1), (-1, 3), (3, 3), (3, 1).
    /// </summary>
    private static readonly string[] Members =
    [
        "public " + Point + "[] verts",
        "{",
        "    get",
        "    {",
        "        if (_verts is null)",
        "        {",
        "            var box = IsAlive ? Entity.Get<global::Brassholm.Engine.BoxShape>() : null;",
        "            if (box is not null)",
        "            {",
        "                var half_w = box.size.X * 0.5f;",
        "                var half_h = box.size.Y * 0.5f;",
        "                var x = box.center.X;",
        "                var y = box.center.Y;",
        "                _verts = [new(x - half_w, y - half_h), new(x - half_w, y + half_h), new(x + half_w, y + half_h), new(x + half_w, y - half_h)];",
        "            }",
        "            else",
        "            {",
        "                _verts = [new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)];",
        "            }",
        "        }",
        string.Empty,
        "        return _verts;",
        "    }",
        "}",
        string.Empty,
        "private " + Point + "[]? _verts;",
    ];

    /// <inheritdoc/>
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterPostInitializationOutput(static post => MacroAttributes.Add(
            post,
            "HasVertsAttributes.g.cs",
            (HasVerts.AttributeName, false, "Gives a component the cached corners of the box on its object, verts.")));
        context.RegisterSourceOutput(
            MacroTargets.Find(context, ImmutableHashSet.Create(HasVerts.AttributeName)),
            static (output, targets) => Emit(output, targets));
    }

    private static void Emit(SourceProductionContext output, ImmutableArray<MacroTarget> targets)
    {
        var diagnostics = new List<Diagnostic>();
        foreach (var target in MacroTargets.Classes(targets, "[HasVerts]", diagnostics))
        {
            // Bind adds its own diagnostic when the attribute has arguments, so skipping the class
            // here loses no message.
            if (HasVerts.Bind(target.Attributes[0], diagnostics) is not { } call)
            {
                continue;
            }

            var source = new MacroSource(target);
            source.Members(call.Line, Members);
            output.AddSource(MacroSource.HintName(target, "HasVerts"), source.Finish());
        }

        foreach (var diagnostic in diagnostics)
        {
            output.ReportDiagnostic(diagnostic);
        }
    }
}
