/*
 * Each .cs case becomes one theory row, and Generate turns its text into one string that must
 * equal the .txt of the same name exactly. Generate parses the text, runs the generators in a
 * Roslyn driver over an in-memory compilation, and writes diagnostics, then compile errors, then
 * sources. Everything that could vary by machine or run is pinned: file order, culture, newlines,
 * printed paths and the build stamp. The case name ties the steps together, since it selects the
 * source, the golden file and the build inputs.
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
using Brassholm.Generators.Macros;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Xunit;

namespace Brassholm.Generators.Tests;

/// <summary>
/// Runs the macro generators over each case under GeneratorCases/ and compares the generated sources, the generators'
/// diagnostics and the errors of the compiled result with the case's golden file. Set BRASSHOLM_UPDATE_GOLDEN=1 to
/// rewrite the golden files from the current output. A case's build files (the bug tool's settings) stand beside it as
/// <c>case.FileName.input</c> and reach the generators as <c>FileName.txt</c>; every case is built with the fixed stamp
/// <see cref="Stamp"/>.
/// </summary>
public sealed class GeneratorGoldenTests
{
    private const string UpdateVariable = "BRASSHOLM_UPDATE_GOLDEN";

    private const string Stamp = "2026-12-19 09:41";

    /// <summary>
    /// Loaded on first use and shared by every case, since reading the metadata of the whole
    /// platform is slow.
    /// </summary>
    private static readonly Lazy<ImmutableArray<MetadataReference>> References = new(LoadReferences);

    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        // The ordinal sort gives the rows a fixed order, which the file system does not promise.
        foreach (var file in Directory.GetFiles(CasesFolder, "*.cs").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Case_generates_exactly_the_sources_and_diagnostics_of_its_golden_file(string name)
    {
        var source = Path.Combine(CasesFolder, name + ".cs");
        var golden = Path.Combine(CasesFolder, name + ".txt");
        var actual = Generate(name, await File.ReadAllTextAsync(source));

        // Update mode returns before the assertions, so such a run compares nothing; only the
        // exact value 1 turns it on.
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            await File.WriteAllTextAsync(golden, actual);
            return;
        }

        // Checked before the read, so that a new case fails with the instruction to write its
        // golden file instead of a file-not-found error.
        Assert.True(File.Exists(golden), $"{name}.txt is missing; run the tests with {UpdateVariable}=1 to write it");
        Assert.Equal(await File.ReadAllTextAsync(golden), actual);
    }

    [Fact]
    public void Every_golden_file_has_its_case()
    {
        // The theory is driven by the .cs files, so a golden file left behind by a deleted or
        // renamed case would otherwise go unnoticed.
        var orphans = Directory.GetFiles(CasesFolder, "*.txt")
            .Where(f => !File.Exists(Path.ChangeExtension(f, ".cs")))
            .Select(Path.GetFileName);
        Assert.Empty(orphans);
    }

    [Fact]
    public void A_second_run_over_the_same_source_generates_the_same_text()
    {
        var text = File.ReadAllText(Directory.GetFiles(CasesFolder, "*.cs").Order(StringComparer.Ordinal).First());
        // Each call builds a new compilation and driver, so nothing cached by the first run can
        // serve the second. Both pass the same name because it ends up in the printed positions.
        Assert.Equal(Generate("again", text), Generate("again", text));
    }

    /// <summary>
    /// The build records the folder in the test assembly's metadata; Single throws when the entry
    /// is absent or doubled.
    /// </summary>
    private static string CasesFolder =>
        typeof(GeneratorGoldenTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "GeneratorCasesFolder").Value!;

    /// <summary>
    /// The diagnostics (the generators' own, then the errors of the compilation with the generated sources, each at
    /// its mapped position), then each generated source but the shared attribute definitions.
    /// </summary>
    private static string Generate(string name, string text)
    {
        // The tree and the driver share these options, because Roslyn rejects a compilation whose
        // trees differ in language version.
        var parseOptions = new CSharpParseOptions(LanguageVersion.Latest);
        var tree = CSharpSyntaxTree.ParseText(text, parseOptions, path: name + ".cs");
        var compilation = CSharpCompilation.Create(
            "Brassholm.GeneratorCases." + name,
            [tree],
            References.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        // The driver reports its results in this order, so moving an entry reorders the sections
        // of golden files that hold output from several generators.
        ISourceGenerator[] generators =
        [
            new SoundGroupGenerator().AsSourceGenerator(),
            new SoundSetGenerator().AsSourceGenerator(),
            new SoundConfigGenerator().AsSourceGenerator(),
            new InlineEnumGenerator().AsSourceGenerator(),
            new HasVertsGenerator().AsSourceGenerator(),
            new TranslationGenerator().AsSourceGenerator(),
            new BuildStampGenerator().AsSourceGenerator(),
            new BugToolSettingsGenerator().AsSourceGenerator(),
        ];
        // For a case named Foo, Foo.Settings.input loses its extension, then the first 4
        // characters ("Foo."), and reaches the generators as Settings.txt under Config.
        var inputs = Directory.GetFiles(CasesFolder, name + ".*.input").Order(StringComparer.Ordinal)
            .Select(f => (AdditionalText)new InputFile(Path.Combine("Config", Path.GetFileNameWithoutExtension(f)[(name.Length + 1)..] + ".txt"), File.ReadAllText(f)))
            .ToImmutableArray();
        GeneratorDriver driver = CSharpGeneratorDriver.Create(
            generators,
            additionalTexts: inputs,
            parseOptions: parseOptions,
            optionsProvider: new StampOptions(Stamp));
        // The updated compilation includes the generated trees, so the errors read from it below
        // also cover generated code and its fit with the case.
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var generated, out var generatorDiagnostics);

        var output = new StringBuilder();
        foreach (var diagnostic in generatorDiagnostics)
        {
            output.Append(Describe(diagnostic)).Append('\n');
        }

        // The compiler reports in no fixed order (it works in parallel), so its errors are sorted by position.
        var errors = generated.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error)
            .OrderBy(d => d.Location.GetMappedLineSpan().Path, StringComparer.Ordinal)
            .ThenBy(d => d.Location.GetMappedLineSpan().StartLinePosition)
            .ThenBy(d => d.Id, StringComparer.Ordinal)
            .ThenBy(d => d.GetMessage(CultureInfo.InvariantCulture), StringComparer.Ordinal);
        // Path, start, id and message decide everything Describe prints, so errors still tied
        // after the sort give identical lines.
        foreach (var diagnostic in errors)
        {
            output.Append(Describe(diagnostic)).Append('\n');
        }

        foreach (var result in driver.GetRunResult().Results)
        {
            // The filter only keeps these sources out of the golden text; they remain in the
            // compilation, where the cases need the attributes. A generated source whose hint name
            // ends in Attributes.g.cs is therefore never compared directly.
            foreach (var file in result.GeneratedSources.Where(s => !s.HintName.EndsWith("Attributes.g.cs", StringComparison.Ordinal) && !s.HintName.Contains("EmbeddedAttribute", StringComparison.Ordinal)))
            {
                output.Append("\n==== ").Append(file.HintName).Append(" ====\n").Append(file.SourceText.ToString());
            }
        }

        return output.ToString();
    }

    private static string Describe(Diagnostic diagnostic)
    {
        var span = diagnostic.Location.GetMappedLineSpan();
        return string.Create(CultureInfo.InvariantCulture, $"{diagnostic.Id} {Path.GetFileName(span.Path)}({span.StartLinePosition.Line + 1},{span.StartLinePosition.Character + 1}): ")
            + diagnostic.GetMessage(CultureInfo.InvariantCulture);
    }

    private static ImmutableArray<MetadataReference> LoadReferences()
    {
        // The .NET host supplies this list of assembly paths, joined by the platform's path
        // separator. The set keeps the engine assembly, added next, from being referenced twice if
        // it is already listed.
        var paths = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator).ToHashSet(StringComparer.Ordinal);
        paths.Add(typeof(Component).Assembly.Location);
        // A trailing separator would leave an empty entry, for which no reference can be created.
        return [.. paths.Where(p => p.Length > 0).Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))];
    }

    /// <summary>
    /// Serves text already read under a path that need not exist on disk, so generators see the
    /// name a real build would give.
    /// </summary>
    private sealed class InputFile(string path, string text) : AdditionalText
    {
        public override string Path => path;

        public override Microsoft.CodeAnalysis.Text.SourceText GetText(System.Threading.CancellationToken cancellationToken = default) =>
            Microsoft.CodeAnalysis.Text.SourceText.From(text);
    }

    /// <summary>
    /// Offers the stamp through the global options alone; the options of single trees and files
    /// hold nothing.
    /// </summary>
    private sealed class StampOptions(string stamp) : Microsoft.CodeAnalysis.Diagnostics.AnalyzerConfigOptionsProvider
    {
        public override Microsoft.CodeAnalysis.Diagnostics.AnalyzerConfigOptions GlobalOptions { get; } = new Options(stamp);

        public override Microsoft.CodeAnalysis.Diagnostics.AnalyzerConfigOptions GetOptions(SyntaxTree tree) => new Options(null);

        public override Microsoft.CodeAnalysis.Diagnostics.AnalyzerConfigOptions GetOptions(AdditionalText textFile) => new Options(null);

        private sealed class Options(string? stamp) : Microsoft.CodeAnalysis.Diagnostics.AnalyzerConfigOptions
        {
            public override bool TryGetValue(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
            {
                // Properties the build exposes to generators carry the build_property. prefix. Any
                // other key, or a null stamp, yields null and so false, as for a property that was
                // not set.
                value = key == "build_property.BrassholmBuildStamp" ? stamp : null;
                return value is not null;
            }
        }
    }
}
