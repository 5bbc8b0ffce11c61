/*
 * Traces text into the engine logger's message parameters and reports the culture-dependent values
 * put into it. While the compilation is analyzed, AnalyzeInvocation records for string arguments
 * the suspicious values, called holes, and the caller's own string parameters that feed them.
 * Whether a parameter ends up in the log is known only when all calls have been seen, so Report
 * decides at the compilation's end. It spreads the log status backwards along the recorded flows
 * and then reports the holes of the parameters reached. Walk and Value take the text apart, and
 * IsCultureSensitive judges the type of each value.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Brassholm.Generators;

/// <summary>
/// Reports numbers that a log message formats with the current culture: a fractional number, or another formattable
/// or numeric-library value such as a vector, put into an interpolated or concatenated message that reaches the log,
/// either passed straight to it or through a string parameter of this assembly's own that is passed on to it (such as
/// a refusal helper). Integers, enumerations and text pass.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class LogCultureAnalyzer : DiagnosticAnalyzer
{
    private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.MinimallyQualifiedFormat;

    /// <inheritdoc />
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => [Rules.CultureInLogMessage];

    /// <inheritdoc />
    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var logger = start.Compilation.GetTypeByMetadataName("Brassholm.Engine.Logger");
            var formattable = start.Compilation.GetTypeByMetadataName("System.IFormattable");
            // Both types are needed: the logger to recognise a message, IFormattable to judge
            // types outside the fixed lists. TimeSpan and Guid only serve as exemptions and may be
            // null.
            if (logger is null || formattable is null)
            {
                return;
            }

            // A new checker per compilation keeps the collected symbols of one compilation out of
            // another's report.
            var check = new Checker(
                logger, formattable, start.Compilation.GetTypeByMetadataName("System.TimeSpan"), start.Compilation.GetTypeByMetadataName("System.Guid"));
            start.RegisterOperationAction(check.AnalyzeInvocation, OperationKind.Invocation);
            start.RegisterCompilationEndAction(check.Report);
        });
    }

    private sealed class Checker(INamedTypeSymbol logger, INamedTypeSymbol formattable, INamedTypeSymbol? timeSpan, INamedTypeSymbol? guid)
    {
        /// <summary>
        /// Guards the two lists below, because concurrent execution lets AnalyzeInvocation run on
        /// several threads at once. Report reads them without the lock, as the end action runs
        /// after the invocation actions.
        /// </summary>
        private readonly object gate = new();
        /// <summary>
        /// One entry per string argument that has holes or sources; Holes may be empty when the
        /// text only passes a parameter on.
        /// </summary>
        private readonly List<(IParameterSymbol Target, List<IOperation> Holes)> candidates = [];
        /// <summary>
        /// An edge says that the text of From, a parameter of the calling code, becomes part of the
        /// argument for To.
        /// </summary>
        private readonly List<(IParameterSymbol From, IParameterSymbol To)> flows = [];

        /// <summary>
        /// Only records. With 'void Refuse(string why)' calling the logger with '"no: " + why', the
        /// call gives an edge from why to message, and a call 'Refuse("at " + 1.5f)' gives a
        /// candidate for why with one hole.
        /// </summary>
        public void AnalyzeInvocation(OperationAnalysisContext context)
        {
            var invocation = (IInvocationOperation)context.Operation;
            foreach (var argument in invocation.Arguments)
            {
                // Only parameters typed string are followed; a value passed as object or as
                // another type is not looked into.
                if (argument.Parameter is not { Type.SpecialType: SpecialType.System_String } parameter)
                {
                    continue;
                }

                var holes = new List<IOperation>();
                var sources = new List<IParameterSymbol>();
                Walk(argument.Value, holes, sources);
                if (holes.Count == 0 && sources.Count == 0)
                {
                    continue;
                }

                lock (gate)
                {
                    // The original definition makes calls to different constructions of a generic
                    // method or type share one parameter symbol, which the set lookups in Report
                    // depend on.
                    candidates.Add((parameter.OriginalDefinition, holes));
                    foreach (var source in sources)
                    {
                        flows.Add((source.OriginalDefinition, parameter.OriginalDefinition));
                    }
                }
            }
        }

        public void Report(CompilationAnalysisContext context)
        {
            // A parameter is a log message if it is the log's own or is passed on into one.
            var messages = new HashSet<IParameterSymbol>(SymbolEqualityComparer.Default);
            foreach (var (target, _) in candidates)
            {
                if (IsLogMessage(target))
                {
                    messages.Add(target);
                }
            }

            // Repeats until a pass adds nothing, since edges come in no useful order. With a to b
            // listed before b to message, pass one adds b, pass two adds a, and pass three ends
            // the loop. Add returns false for a known parameter, so recursive helpers that form a
            // cycle also end.
            for (var grown = true; grown;)
            {
                grown = false;
                foreach (var (from, to) in flows)
                {
                    if ((messages.Contains(to) || IsLogMessage(to)) && messages.Add(from))
                    {
                        grown = true;
                    }
                }
            }

            foreach (var (target, holes) in candidates)
            {
                if (!messages.Contains(target))
                {
                    continue;
                }

                foreach (var hole in holes)
                {
                    // The type is not null here, because Value adds a hole only after matching its
                    // type.
                    context.ReportDiagnostic(Diagnostic.Create(
                        Rules.CultureInLogMessage, hole.Syntax.GetLocation(), hole.Syntax.ToString(), hole.Type!.ToDisplayString(TypeFormat)));
                }
            }
        }

        /// <summary>
        /// Other string parameters of the logger do not count by themselves; they become messages
        /// only through a flow into one.
        /// </summary>
        private bool IsLogMessage(IParameterSymbol parameter) =>
            parameter.Name == "message" && SymbolEqualityComparer.Default.Equals(parameter.ContainingType, logger);

        // Follows the text through conversions, conditionals and concatenations; a value handed to another call
        // (string.Create with a culture, ToString with a format provider) is that call's business.
        private void Walk(IOperation operation, List<IOperation> holes, List<IParameterSymbol> sources)
        {
            switch (operation)
            {
                // The operand is walked whatever the conversion, so a string cast to another type
                // on its way is still followed.
                case IConversionOperation conversion:
                    Walk(conversion.Operand, holes, sources);
                    break;
                case IParenthesizedOperation parenthesized:
                    Walk(parenthesized.Operand, holes, sources);
                    break;
                // The text behind a parameter is unknown here, so the parameter is noted as a
                // source and judged in Report through its flows.
                case IParameterReferenceOperation reference when reference.Type?.SpecialType == SpecialType.System_String:
                    sources.Add(reference.Parameter);
                    break;
                // Either branch may become the message, so both are walked; the condition only
                // chooses and adds no text.
                case IConditionalOperation conditional:
                    Walk(conditional.WhenTrue, holes, sources);
                    if (conditional.WhenFalse is { } whenFalse)
                    {
                        Walk(whenFalse, holes, sources);
                    }

                    break;
                case ICoalesceOperation coalesce:
                    Walk(coalesce.Value, holes, sources);
                    Walk(coalesce.WhenNull, holes, sources);
                    break;
                case IInterpolatedStringOperation interpolated:
                    foreach (var part in interpolated.Parts)
                    {
                        // Literal parts carry no value. A format such as ':F2' does not excuse a
                        // hole, because it sets the digits and not the culture.
                        if (part is IInterpolationOperation hole)
                        {
                            Value(hole.Expression, holes, sources);
                        }
                    }

                    break;
                // Concatenation nests to the left: '"a" + x + "b"' is '("a" + x) + "b"', so the
                // left operand is itself a string and is walked down to x. A numeric sum in front
                // of the text, as in 'x + y + "b"', is judged as one value.
                case IBinaryOperation { OperatorKind: BinaryOperatorKind.Add } binary
                    when binary.Type?.SpecialType == SpecialType.System_String:
                    Value(binary.LeftOperand, holes, sources);
                    Value(binary.RightOperand, holes, sources);
                    break;
                // Literals, calls, locals and fields end the walk and add nothing.
                default:
                    break;
            }
        }

        /// <summary>
        /// Judges one value placed into text: a string is walked further, something else becomes a
        /// hole if its type is culture-sensitive. A null literal has no type and adds nothing.
        /// </summary>
        private void Value(IOperation value, List<IOperation> holes, List<IParameterSymbol> sources)
        {
            var inner = value;
            // Concatenation boxes a number to object by an implicit conversion, which would hide
            // its type. Explicit casts stay, so '(int)x' is judged as an integer and passes.
            while (inner is IConversionOperation { IsImplicit: true } conversion)
            {
                inner = conversion.Operand;
            }

            if (inner.Type?.SpecialType == SpecialType.System_String)
            {
                Walk(inner, holes, sources);
            }
            else if (inner.Type is { } type && IsCultureSensitive(type))
            {
                holes.Add(inner);
            }
        }

        private bool IsCultureSensitive(ITypeSymbol type)
        {
            // A float? is judged as float, since its text is that of the value inside.
            if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
            {
                type = nullable.TypeArguments[0];
            }

            switch (type.SpecialType)
            {
                case SpecialType.System_Single:
                case SpecialType.System_Double:
                case SpecialType.System_Decimal:
                case SpecialType.System_DateTime:
                    return true;
                // These must be answered before the interface test below, as the integer types
                // implement IFormattable and would be reported there.
                case SpecialType.System_SByte:
                case SpecialType.System_Byte:
                case SpecialType.System_Int16:
                case SpecialType.System_UInt16:
                case SpecialType.System_Int32:
                case SpecialType.System_UInt32:
                case SpecialType.System_Int64:
                case SpecialType.System_UInt64:
                case SpecialType.System_IntPtr:
                case SpecialType.System_UIntPtr:
                case SpecialType.System_Char:
                case SpecialType.System_Boolean:
                case SpecialType.System_String:
                case SpecialType.System_Enum:
                    return false;
                default:
                    break;
            }

            // Enumerations, TimeSpan, Guid and the 128-bit integers also implement IFormattable,
            // so they too must leave before the loop. For type parameters and interfaces the
            // concrete type is not known, and they pass. An unresolved TimeSpan or Guid is null
            // and equals no type.
            if (type.TypeKind is TypeKind.Enum or TypeKind.TypeParameter or TypeKind.Interface
                || SymbolEqualityComparer.Default.Equals(type, timeSpan) || SymbolEqualityComparer.Default.Equals(type, guid)
                || (type.ContainingNamespace?.ToDisplayString() == "System" && type.Name is "Int128" or "UInt128"))
            {
                return false;
            }

            // The numeric library's vectors, quaternions and matrices print their components in the current culture.
            if (type.TypeKind == TypeKind.Struct && type.ContainingNamespace?.ToDisplayString() == "System.Numerics"
                && type.Name is not ("BigInteger" or "Complex"))
            {
                // Quaternion and Matrix4x4 do not implement IFormattable, so the loop below would
                // let them pass.
                return true;
            }

            // The remaining types, including ones declared in the analyzed code, count as
            // sensitive once they implement IFormattable, directly or through a base type.
            foreach (var implemented in type.AllInterfaces)
            {
                if (SymbolEqualityComparer.Default.Equals(implemented, formattable))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
