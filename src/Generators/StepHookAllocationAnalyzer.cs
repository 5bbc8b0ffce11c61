/*
 * Finds code that allocates on the heap in overrides of the per-step hooks. AnalyzeBlock filters
 * the methods, indexes the local functions of the body and lets a Walker visit the operation tree,
 * where Check decides per node whether to report and whether to go deeper. Calls to local
 * functions are queued on the walker, and AnalyzeBlock drains the queue after the main walk, so
 * their bodies are judged as part of the hook. Lambdas and delegates to local functions go through
 * FindCapture, which looks for outside variables that would force a closure. The walker and its
 * collections are created per analyzed body, so concurrent analysis shares none of them.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Brassholm.Generators;

/// <summary>
/// Reports heap allocations inside overrides of the per-step hooks (fixed step, step, late step) and inside the local
/// functions they call. Only constructs that allocate every time they run are reported; what builds a log line and
/// what a throw creates are left alone.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class StepHookAllocationAnalyzer : DiagnosticAnalyzer
{
    private static readonly SymbolDisplayFormat NameFormat = SymbolDisplayFormat.MinimallyQualifiedFormat;

    /// <inheritdoc />
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => [Rules.AllocationInStepHook];

    /// <inheritdoc />
    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            // Without the engine symbols a hook cannot be recognized, so no action is registered
            // for the compilation.
            var symbols = EngineSymbols.For(start.Compilation);
            if (symbols is null)
            {
                return;
            }

            start.RegisterOperationBlockAction(c => AnalyzeBlock(c, symbols));
        });
    }

    private static void AnalyzeBlock(OperationBlockAnalysisContext context, EngineSymbols symbols)
    {
        // The name test comes before the symbol lookups because it is cheap and rules out most
        // overrides. A method with the AllowAllocation attribute is skipped whole, its local
        // functions included.
        if (context.OwningSymbol is not IMethodSymbol { IsOverride: true } method
            || !IsStepHook(method.Name)
            || !symbols.OverridesHook(method)
            || symbols.HasAttribute(method, symbols.AllowAllocation))
        {
            return;
        }

        var hookName = method.ContainingType.Name + "." + method.Name;
        // The index must be complete before the walk: C# allows a local function to be used above
        // its declaration, and the capture checks look up bodies while walking.
        var localFunctions = new Dictionary<IMethodSymbol, ILocalFunctionOperation>(SymbolEqualityComparer.Default);
        foreach (var block in context.OperationBlocks)
        {
            foreach (var operation in block.DescendantsAndSelf())
            {
                if (operation is ILocalFunctionOperation local)
                {
                    localFunctions[local.Symbol] = local;
                }
            }
        }

        var walker = new Walker(context, symbols, hookName, localFunctions);
        foreach (var block in context.OperationBlocks)
        {
            walker.Visit(block);
        }

        // Local functions run per step only where the hook calls them; merely defining one costs nothing.
        var analyzed = new HashSet<IMethodSymbol>(SymbolEqualityComparer.Default);
        while (walker.CalledLocalFunctions.Count > 0)
        {
            var called = walker.CalledLocalFunctions.Dequeue();
            // A function called twice, or calling itself, is visited once, which also ends the
            // loop, since visiting a body can add to the queue. One marked with AllowAllocation is
            // left out, and so are calls made only from inside it.
            if (!analyzed.Add(called)
                || !localFunctions.TryGetValue(called, out var declaration)
                || symbols.HasAttribute(called, symbols.AllowAllocation))
            {
                continue;
            }

            // An extern local function has neither body, so there is nothing to visit.
            if (declaration.Body is not null)
            {
                walker.Visit(declaration.Body);
            }
            else if (declaration.IgnoredBody is not null)
            {
                walker.Visit(declaration.IgnoredBody);
            }
        }
    }

    private static bool IsStepHook(string name)
    {
        foreach (var hook in EngineSymbols.StepHookNames)
        {
            if (hook == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Holds the state of one hook's analysis. The hook name is fixed, so an allocation in a local
    /// function is reported under the hook that reaches it.
    /// </summary>
    private sealed class Walker(
        OperationBlockAnalysisContext context,
        EngineSymbols symbols,
        string hookName,
        Dictionary<IMethodSymbol, ILocalFunctionOperation> localFunctions)
    {
        /// <summary>
        /// Filled by CheckInvocation and emptied by AnalyzeBlock; it may hold the same function
        /// several times.
        /// </summary>
        public Queue<IMethodSymbol> CalledLocalFunctions { get; } = new();

        /// <summary>
        /// Goes depth first, parent before children. When Check returns false the whole subtree is
        /// skipped, including any local function calls in it.
        /// </summary>
        public void Visit(IOperation operation)
        {
            if (!Check(operation))
            {
                return;
            }

            foreach (var child in operation.ChildOperations)
            {
                Visit(child);
            }
        }

        /// <summary>Reports the operation if it allocates; false if its children need no visit.</summary>
        private bool Check(IOperation operation)
        {
            // The first matching case wins, so the order and the guards matter. A node that fails
            // its guard, such as the creation of a struct, falls to the default and still has its
            // children visited.
            switch (operation)
            {
                // The declaration is passed over here; the body is visited through the queue once
                // a call is found.
                case ILocalFunctionOperation:
                    return false;
                case IThrowOperation:
                    // A throw leaves the step; what it builds is not a per-step cost.
                    return false;
                case IAnonymousFunctionOperation lambda:
                    // The body is visited too: a lambda made in a step is mostly run in it (a sort, a search).
                    CheckLambda(lambda);
                    return true;
                case IInvocationOperation invocation:
                    return CheckInvocation(invocation);
                // Implicit creations have no 'new' in the source to point at, and types that do
                // not resolve already have a compiler error. Arguments are still visited, so new
                // Foo(new Bar()) gives two reports when both are classes.
                case IObjectCreationOperation creation
                    when !creation.IsImplicit && creation.Type is { IsReferenceType: true, TypeKind: not TypeKind.Error }:
                    Report(creation.Syntax, "'new " + creation.Type.ToDisplayString(NameFormat) + "' creates a class instance");
                    return true;
                case IAnonymousObjectCreationOperation anonymous:
                    Report(anonymous.Syntax, "'new { ... }' creates an anonymous object");
                    return true;
                case IArrayCreationOperation array:
                    CheckArray(array);
                    return true;
                case ICollectionExpressionOperation collection:
                    CheckCollection(collection);
                    return true;
                // A delegate for an instance method has to hold its receiver, so a new one is made
                // on each run. A static method group is not reported, as the compiler can cache
                // that delegate. Local functions are left to the next case, because they matter
                // only when they capture.
                case IDelegateCreationOperation { Target: IMethodReferenceOperation reference } delegateCreation
                    when !reference.Method.IsStatic && reference.Method.MethodKind != MethodKind.LocalFunction:
                    Report(
                        delegateCreation.Syntax,
                        "a delegate for instance method '" + reference.Method.Name + "' is created");
                    return true;
                case IDelegateCreationOperation { Target: IMethodReferenceOperation { Method.MethodKind: MethodKind.LocalFunction } reference } delegateCreation:
                    CheckLocalFunctionDelegate(delegateCreation, reference.Method);
                    return true;
                // For a struct, 'with' copies a value and needs no heap object, hence the test for
                // a reference type.
                case IWithOperation with when with.Type is { IsReferenceType: true }:
                    Report(with.Syntax, "'with' copies record '" + with.Type.ToDisplayString(NameFormat) + "'");
                    return true;
                case IBinaryOperation binary when IsStringConcatenation(binary):
                    // A chain is one allocation to fix, so only its outermost node reports: a + b
                    // + c parses as (a + b) + c, and the inner sum stays silent because its parent
                    // is a concatenation too.
                    if (!IsStringConcatenation(SkipUp(binary.Parent)))
                    {
                        Report(binary.Syntax, "string concatenation");
                    }

                    return true;
                // The type test separates text += part from numeric additions, which use the same
                // operation kind.
                case ICompoundAssignmentOperation { OperatorKind: BinaryOperatorKind.Add } compound
                    when compound.Type?.SpecialType == SpecialType.System_String:
                    Report(compound.Syntax, "string concatenation");
                    return true;
                case IInterpolatedStringOperation interpolation:
                    CheckInterpolation(interpolation);
                    return true;
                case IConversionOperation conversion:
                    CheckConversion(conversion);
                    return true;
                default:
                    return true;
            }
        }

        private bool CheckInvocation(IInvocationOperation invocation)
        {
            var target = invocation.TargetMethod;
            var type = target.ContainingType?.OriginalDefinition;
            // Returning false also skips the arguments, so interpolation, boxing and calls inside
            // a log call go unreported.
            if (symbols.Logger is not null && SymbolEqualityComparer.Default.Equals(type, symbols.Logger))
            {
                // A log line is written only when there is something to say; building it is allowed.
                return false;
            }

            // Extension calls such as items.Where(f) resolve to a method of Enumerable, so
            // comparing the containing type covers them in either call form.
            if (IsType(type, symbols.Enumerable) || IsType(type, symbols.Queryable))
            {
                Report(
                    NameLocation(invocation.Syntax),
                    "LINQ call '" + type!.Name + "." + target.Name + "' (LINQ allocates enumerators and delegates)");
            }
            else if (target.MethodKind == MethodKind.LocalFunction)
            {
                // The original definition is queued, because a generic local function is called
                // through a constructed symbol that would miss the index.
                CalledLocalFunctions.Enqueue(target.OriginalDefinition);
            }

            return true;
        }

        private void CheckLambda(IAnonymousFunctionOperation lambda)
        {
            // A static lambda cannot capture, so the search is not needed.
            if (lambda.Symbol.IsStatic)
            {
                return;
            }

            var visited = new HashSet<IMethodSymbol>(SymbolEqualityComparer.Default);
            // Without a capture the compiler can keep one delegate and reuse it: x => x * 2
            // passes, while x => x * scale with scale a local of the hook is reported as capturing
            // 'scale'.
            var captured = FindCapture(lambda.Body, lambda.Symbol, visited);
            if (captured is null)
            {
                return;
            }

            var kind = lambda.Syntax is AnonymousMethodExpressionSyntax ? "an anonymous method" : "a lambda";
            Report(lambda.Syntax, kind + " capturing '" + captured + "' creates a closure");
        }

        private void CheckLocalFunctionDelegate(IDelegateCreationOperation creation, IMethodSymbol function)
        {
            function = function.OriginalDefinition;
            // Static local functions cannot capture, and without an entry in the index there is no
            // body to search.
            if (function.IsStatic || !localFunctions.TryGetValue(function, out var declaration))
            {
                return;
            }

            var body = (IOperation?)declaration.Body ?? declaration.IgnoredBody;
            // The function itself counts as visited from the start, so a recursive call in its
            // body is not searched again.
            var visited = new HashSet<IMethodSymbol>(SymbolEqualityComparer.Default) { function };
            var captured = body is null ? null : FindCapture(body, function, visited);
            if (captured is not null)
            {
                Report(
                    creation.Syntax,
                    "a delegate for local function '" + function.Name + "' capturing '" + captured + "' creates a closure");
            }
        }

        /// <summary>The name of the first variable, parameter or 'this' the code uses from outside the function.</summary>
        private string? FindCapture(IOperation body, IMethodSymbol function, HashSet<IMethodSymbol> visited)
        {
            // Walks everything under the body, nested functions included, and stops at the first
            // outside use. The caller needs one name as proof of a closure, not the full list.
            foreach (var operation in Evaluated(body))
            {
                switch (operation)
                {
                    case ILocalReferenceOperation local when !DeclaredWithin(local.Local, function):
                        return local.Local.Name;
                    case IParameterReferenceOperation parameter when !DeclaredWithin(parameter.Parameter, function):
                        return parameter.Parameter.Name;
                    // Reading a field or calling an instance method without a qualifier also has
                    // an implicit 'this' here, so x => x + speed with a field speed is reported as
                    // capturing 'this'.
                    case IInstanceReferenceOperation { ReferenceKind: InstanceReferenceKind.ContainingTypeInstance }:
                        return "this";
                    // Calling a local function that captures makes the caller capture the same
                    // variables, although the caller's own text does not mention them.
                    case IInvocationOperation { TargetMethod.MethodKind: MethodKind.LocalFunction } call:
                        var viaCall = LocalFunctionCapture(call.TargetMethod, function, visited);
                        if (viaCall is not null)
                        {
                            return viaCall;
                        }

                        break;
                    // Naming the local function as a method group carries its captures along just
                    // as a call does.
                    case IMethodReferenceOperation { Method.MethodKind: MethodKind.LocalFunction } reference:
                        var viaReference = LocalFunctionCapture(reference.Method, function, visited);
                        if (viaReference is not null)
                        {
                            return viaReference;
                        }

                        break;
                }
            }

            return null;
        }

        /// <summary>The operation and its descendants, leaving out what 'nameof' only names.</summary>
        private static IEnumerable<IOperation> Evaluated(IOperation root)
        {
            // An explicit stack replaces recursion. Children are popped last to first, so when
            // several variables are captured, the one reported need not come first in the source.
            var pending = new Stack<IOperation>();
            pending.Push(root);
            while (pending.Count > 0)
            {
                var operation = pending.Pop();
                yield return operation;
                // nameof yields a constant and reads no variable, so what stands inside it must
                // not count as a capture.
                if (operation is INameOfOperation)
                {
                    continue;
                }

                foreach (var child in operation.ChildOperations)
                {
                    pending.Push(child);
                }
            }
        }

        /// <summary>What a called local function captures from outside the calling function, if anything.</summary>
        private string? LocalFunctionCapture(IMethodSymbol callee, IMethodSymbol caller, HashSet<IMethodSymbol> visited)
        {
            callee = callee.OriginalDefinition;
            // A function nested in the caller needs no lookup: its body lies in the caller's tree
            // and is searched there. The visited set stops two functions that call each other from
            // recursing without end.
            if (callee.IsStatic || DeclaredWithin(callee, caller) || !visited.Add(callee)
                || !localFunctions.TryGetValue(callee, out var declaration))
            {
                return null;
            }

            var body = (IOperation?)declaration.Body ?? declaration.IgnoredBody;
            if (body is null)
            {
                return null;
            }

            // Captures are judged against the callee from here on, so its own locals and
            // parameters do not count as outside.
            return FindCapture(body, callee, visited);
        }

        /// <summary>True if the symbol belongs to the function or to a lambda or local function nested in it.</summary>
        private static bool DeclaredWithin(ISymbol symbol, IMethodSymbol function)
        {
            // Climbs from the symbol's owner outwards. A local in a lambda inside function F
            // reaches F through the lambda and is within it; a local of the hook, tested against
            // that lambda, reaches the hook and is not.
            for (var owner = symbol.ContainingSymbol; owner is IMethodSymbol method; owner = method.ContainingSymbol)
            {
                if (SymbolEqualityComparer.Default.Equals(method.OriginalDefinition, function.OriginalDefinition))
                {
                    return true;
                }

                // An ordinary method is the outermost scope for locals, so the climb can end
                // there.
                if (method.MethodKind is not (MethodKind.AnonymousFunction or MethodKind.LocalFunction))
                {
                    return false;
                }
            }

            return false;
        }

        private void CheckArray(IArrayCreationOperation array)
        {
            if (array.Parent is IArgumentOperation { ArgumentKind: ArgumentKind.ParamArray } argument)
            {
                // An empty params array is the shared empty array.
                if (array.Initializer is { ElementValues.Length: > 0 })
                {
                    var callee = argument.Parameter?.ContainingSymbol as IMethodSymbol;
                    Report(
                        argument.Parent?.Syntax ?? array.Syntax,
                        "the call to '" + DisplayCallee(callee) + "' creates a params array");
                }

                return;
            }

            Report(array.Syntax, "'" + array.Type?.ToDisplayString(NameFormat) + "' creates an array");
        }

        /// <summary>
        /// A constructor's own name is .ctor, so its class name is shown in its place; other
        /// methods read Type.Method.
        /// </summary>
        private static string DisplayCallee(IMethodSymbol? callee)
        {
            if (callee is null)
            {
                return "?";
            }

            return callee.MethodKind == MethodKind.Constructor
                ? callee.ContainingType.Name
                : callee.ContainingType.Name + "." + callee.Name;
        }

        private void CheckCollection(ICollectionExpressionOperation collection)
        {
            var type = collection.Type;
            // Spans and other value types are left out by this test.
            if (type is null || !type.IsReferenceType)
            {
                return;
            }

            // An empty collection expression for an array or a read-only interface is the shared empty array.
            if (collection.Elements.Length == 0 && type.TypeKind is TypeKind.Array or TypeKind.Interface)
            {
                return;
            }

            Report(collection.Syntax, "the collection expression creates a '" + type.ToDisplayString(NameFormat) + "'");
        }

        private void CheckInterpolation(IInterpolatedStringOperation interpolation)
        {
            // An interpolation whose parts are all constant strings is folded by the compiler and
            // costs nothing at run time.
            if (interpolation.ConstantValue.HasValue)
            {
                return;
            }

            // Interpolated strings joined with + can feed one handler; stepping over the additions
            // finds the handler behind them.
            var parent = interpolation.Parent;
            while (parent is IInterpolatedStringAdditionOperation)
            {
                parent = parent.Parent;
            }

            if (parent is IInterpolatedStringHandlerCreationOperation handler
                && !IsType(handler.HandlerCreation.Type, symbols.DefaultInterpolatedStringHandler))
            {
                // A custom handler (a span writer, a builder append) writes into existing storage.
                return;
            }

            // The concatenation around it reports already, so "a" + $"{n}" gives one report and
            // not two.
            if (IsStringConcatenation(SkipUp(interpolation.Parent)))
            {
                return;
            }

            Report(interpolation.Syntax, "string interpolation");
        }

        private void CheckConversion(IConversionOperation conversion)
        {
            var operandType = conversion.Operand.Type;
            // Boxing needs a value type going to a reference type, such as int to object. Testing
            // the conversion itself leaves out user-defined operators, which may do the same
            // without a box.
            if (operandType is null || !operandType.IsValueType || conversion.Type is not { IsReferenceType: true }
                || !conversion.GetConversion().IsBoxing)
            {
                return;
            }

            // The concatenation is reported already, and the compiler converts most values without a box there.
            if (IsStringConcatenation(SkipUp(conversion.Parent)) || IsHasFlag(conversion))
            {
                return;
            }

            // The report marks the operand, because an implicit conversion has no syntax of its
            // own to point at.
            Report(
                conversion.Operand.Syntax,
                "boxing '" + operandType.ToDisplayString(NameFormat) + "' to '"
                    + conversion.Type.ToDisplayString(NameFormat) + "'");
        }

        /// <summary>True for the receiver or argument of Enum.HasFlag, whose boxes the runtime removes.</summary>
        private static bool IsHasFlag(IConversionOperation conversion)
        {
            // An argument has its own node between conversion and call, while the receiver sits
            // directly under the call, so one level is skipped only in the first case.
            var parent = conversion.Parent is IArgumentOperation argument ? argument.Parent : conversion.Parent;
            return parent is IInvocationOperation { TargetMethod: { Name: "HasFlag", ContainingType.SpecialType: SpecialType.System_Enum } };
        }

        /// <summary>
        /// Looks past parentheses and implicit conversions, so that a node's parent is the one that
        /// matters in the source. An explicit cast ends the climb.
        /// </summary>
        private static IOperation? SkipUp(IOperation? operation)
        {
            while (operation is IParenthesizedOperation or IConversionOperation { IsImplicit: true })
            {
                operation = operation.Parent;
            }

            return operation;
        }

        /// <summary>
        /// Sums of constants such as "a" + "b" are folded at compile time and do not count as
        /// concatenation.
        /// </summary>
        private static bool IsStringConcatenation(IOperation? operation) =>
            operation is IBinaryOperation { OperatorKind: BinaryOperatorKind.Add } binary
            && binary.Type?.SpecialType == SpecialType.System_String
            && !binary.ConstantValue.HasValue;

        /// <summary>
        /// A symbol that was not resolved matches nothing, and generic types compare by definition,
        /// so the type arguments play no part.
        /// </summary>
        private static bool IsType(ITypeSymbol? type, INamedTypeSymbol? expected) =>
            expected is not null && type is not null && SymbolEqualityComparer.Default.Equals(type.OriginalDefinition, expected);

        private static Location NameLocation(SyntaxNode syntax)
        {
            if (syntax is InvocationExpressionSyntax invocation)
            {
                // Points at the method name alone, so items.Where(f).ToList() shows its two
                // reports on Where and on ToList instead of on overlapping spans. The binding case
                // covers items?.First().
                return invocation.Expression switch
                {
                    MemberAccessExpressionSyntax member => member.Name.GetLocation(),
                    MemberBindingExpressionSyntax binding => binding.Name.GetLocation(),
                    _ => invocation.Expression.GetLocation(),
                };
            }

            return syntax.GetLocation();
        }

        private void Report(SyntaxNode syntax, string what) => Report(syntax.GetLocation(), what);

        /// <summary>
        /// Every report of the walker passes through here, which gives it the rule and the hook's
        /// name; 'what' must read as the phrase after the message's colon.
        /// </summary>
        private void Report(Location location, string what) =>
            context.ReportDiagnostic(Diagnostic.Create(Rules.AllocationInStepHook, location, hookName, what));
    }
}
