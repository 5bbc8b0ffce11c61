/*
 * Checks the Layering helper on small sample types compiled into this test assembly. The first
 * test reads the assembly's type references, limited to the sample namespaces, and expects one
 * back reference for each way a lower type can name an upper one. The second checks the add and
 * remove lines of Layering.Difference on hand-made sets.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace Brassholm.Game.Tests;

public sealed class LayeringTests
{
    private const string Cases = "Brassholm.Game.Tests.ArchitectureCases";

    private static readonly Layering CaseLayers = new(Cases, [("lower", [Cases + ".Lower"]), ("upper", [Cases + ".Upper"])]);

    [Fact]
    public void A_lower_type_naming_an_upper_one_anywhere_is_a_back_reference_and_nothing_else_is()
    {
        var references = TypeReferenceReader.Read(typeof(LayeringTests).Assembly.Location, static ns => ns.StartsWith(Cases, StringComparison.Ordinal));
        var unplaced = new SortedSet<string>(StringComparer.Ordinal);

        var back = CaseLayers.BackReferences(references, unplaced);

        // Kept in ordinal order, the order in which the sorted set of back references yields its
        // lines.
        string[] expected =
        [
            Line("ByAttribute", "MarkAttribute"),
            Line("ByBase", "Shape"),
            Line("ByBody", "Tool"),
            Line("ByCatch", "FailureException"),
            Line("ByClosure", "Widget"),
            Line("ByConstraint", "IShape"),
            Line("ByField", "Widget"),
            Line("ByGenericArgument", "Widget"),
            Line("ByInterface", "IShape"),
            Line("BySignature", "Widget"),
            Line("ByTypeOf", "Widget"),
        ];
        Assert.Equal(expected, back);
        // An entry here would mean that a sample type fell outside both layers and its reference
        // was never judged.
        Assert.Empty(unplaced);
    }

    [Fact]
    public void The_difference_names_the_lines_to_add_and_the_stale_lines_to_remove()
    {
        var found = new SortedSet<string>(StringComparer.Ordinal) { "A -> B", "C -> D" };

        // Lines to add come before lines to remove, whatever the order of the list; the shared A
        // -> B appears in neither.
        Assert.Equal("add: C -> D\nremove: E -> F\n", Layering.Difference(["E -> F", "A -> B"], found));
        Assert.Null(Layering.Difference(["C -> D", "A -> B"], found));
    }

    private static string Line(string lower, string upper) => Cases + ".Lower." + lower + " -> " + Cases + ".Upper." + upper;
}
