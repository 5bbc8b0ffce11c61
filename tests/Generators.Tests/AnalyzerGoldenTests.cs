/*
 * Turns each .cs file in the cases folder into one theory case, named without its extension. The
 * case text is compiled in memory, run through four analyzers and formatted as one string, which
 * must equal the .txt file beside it. The cases share one lazily loaded list of references. A
 * separate fact walks the folder the other way and fails on a .txt file whose .cs file is gone.
 */
using System;
using System.Collections.Immutable;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Text;
using System.Threading.Tasks;
using Brassholm.Engine;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Xunit;

namespace Brassholm.Generators.Tests;

/// <summary>
/// Compiles each case under Cases/ against the engine with the lifecycle analyzers and compares their diagnostics
/// with the case's golden file. Set BRASSHOLM_UPDATE_GOLDEN=1 to rewrite the golden files from the current output.
/// </summary>
public sealed class AnalyzerGoldenTests
{
    private const string UpdateVariable = "BRASSHOLM_UPDATE_GOLDEN";

    /// <summary>
    /// Loaded on first use and then reused, since creating references for the whole platform reads
    /// many assemblies.
    /// </summary>
    private static readonly Lazy<ImmutableArray<MetadataReference>> References = new(LoadReferences);

    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        // Directory.GetFiles promises no order, so the ordinal sort keeps the case list the same
        // on every machine.
        foreach (var file in Directory.GetFiles(CasesFolder, "*.cs").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Case_reports_exactly_the_diagnostics_of_its_golden_file(string name)
    {
        var source = Path.Combine(CasesFolder, name + ".cs");
        var golden = Path.Combine(CasesFolder, name + ".txt");
        var actual = await Analyze(name, await File.ReadAllTextAsync(source));

        // The update branch returns before the assertions, so such a run accepts whatever the
        // analyzers report; a case that does not compile still fails, because Analyze asserts that
        // first.
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            await File.WriteAllTextAsync(golden, actual);
            return;
        }

        Assert.True(File.Exists(golden), $"{name}.txt is missing; run the tests with {UpdateVariable}=1 to write it");
        Assert.Equal(await File.ReadAllTextAsync(golden), actual);
    }

    [Fact]
    public void Every_golden_file_has_its_case()
    {
        var orphans = Directory.GetFiles(CasesFolder, "*.txt")
            .Where(f => !File.Exists(Path.ChangeExtension(f, ".cs")))
            .Select(Path.GetFileName);
        Assert.Empty(orphans);
    }

    /// <summary>
    /// Single throws unless the test assembly carries exactly one metadata attribute with this key.
    /// </summary>
    private static string CasesFolder =>
        typeof(AnalyzerGoldenTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "CasesFolder").Value!;

    /// <summary>The analyzer diagnostics, one line each, in source order; the case must compile without errors.</summary>
    private static async Task<string> Analyze(string name, string text)
    {
        var tree = CSharpSyntaxTree.ParseText(
            text,
            new CSharpParseOptions(LanguageVersion.Latest),
            path: name + ".cs");
        var compilation = CSharpCompilation.Create(
            "Brassholm.Cases." + name,
            [tree],
            References.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        // Only errors stop a case; compiler warnings pass, so a case may hide a member without
        // 'new'.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, $"{name}.cs does not compile:\n{string.Join('\n', errors)}");

        ImmutableArray<DiagnosticAnalyzer> analyzers =
            [new HookNeverCalledAnalyzer(), new StepHookAllocationAnalyzer(), new LogCultureAnalyzer(), new MustCallBaseAnalyzer()];
        var diagnostics = await compilation.WithAnalyzers(analyzers).GetAnalyzerDiagnosticsAsync();

        var output = new StringBuilder();
        // Sorting by position, then by id, gives a stable text when two analyzers report at the
        // same place.
        foreach (var diagnostic in diagnostics.OrderBy(d => d.Location.SourceSpan.Start).ThenBy(d => d.Id, StringComparer.Ordinal))
        {
            var position = diagnostic.Location.GetLineSpan().StartLinePosition;
            output.Append(CultureInfo.InvariantCulture, $"{diagnostic.Id} ({position.Line + 1},{position.Character + 1}): ")
                .Append(diagnostic.GetMessage(CultureInfo.InvariantCulture))
                .Append('\n');
        }

        return output.ToString();
    }

    private static ImmutableArray<MetadataReference> LoadReferences()
    {
        // The runtime's own assembly list serves as the platform references; the set keeps the
        // engine from being referenced twice if it is listed already.
        var paths = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator).ToHashSet(StringComparer.Ordinal);
        paths.Add(typeof(Component).Assembly.Location);
        return [.. paths.Where(p => p.Length > 0).Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))];
    }
}
