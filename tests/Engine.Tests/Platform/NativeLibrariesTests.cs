/*
 * Checks the table of native libraries and entry points that the start-up check goes through. One
 * test reflects over each binding class and requires its imports to appear in that table, then
 * requires the real libraries to load. The other feeds the check a physics library with invented
 * entry points and compares the whole error text.
 */
using System;
using System.Linq;
using System.Reflection;
using System.Runtime.InteropServices;
using Brassholm.Engine.Native;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class NativeLibrariesTests
{
    [Theory]
    [InlineData(typeof(Chipmunk), Chipmunk.Lib)]
    [InlineData(typeof(Sdl2), Sdl2.Lib)]
    [InlineData(typeof(Sdl2Ttf), Sdl2Ttf.Lib)]
    public void Every_function_a_binding_calls_is_looked_up_at_start_up(Type binding, string library)
    {
        // An import without an explicit EntryPoint binds under its method's own name, so that name
        // is the fallback.
        var bound = binding.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(method => (Method: method, Import: method.GetCustomAttribute<LibraryImportAttribute>()))
            .Where(found => found.Import is not null)
            .Select(found => found.Import!.EntryPoint ?? found.Method.Name)
            .ToHashSet(StringComparer.Ordinal);
        Assert.NotEmpty(bound);

        var checkedOnes = Assert.Single(NativeLibraries.All, checkedOne => checkedOne.Name == library).EntryPoints;

        // The comparison runs one way: a bound function missing from the table fails, while an
        // extra table entry passes.
        Assert.Empty(bound.Except(checkedOnes, StringComparer.Ordinal));
        Assert.Null(NativeLibraries.FirstUnloadable(draws: true));
    }

    [Theory]
    [InlineData(new[] { "cpNoSuchFunction" }, "(it has no cpNoSuchFunction)")]
    [InlineData(new[] { "cpNoSuchFunction", "cpNorThisOne" }, "(it has no cpNoSuchFunction, nor 1 other functions the game calls)")]
    public void A_library_that_lacks_a_function_of_its_bindings_is_another_library_and_the_error_names_it(string[] missing, string named)
    {
        // The copy keeps the real entry points and appends the missing ones, so only the invented
        // names can fail. The message names the first and counts the rest: two missing give "nor 1
        // other".
        var physics = NativeLibraries.All[0];
        var lacking = physics with { EntryPoints = [.. physics.EntryPoints, .. missing] };

        Assert.Equal(
            $"The physics library libchipmunk.so.7 that was found is another library {named}, so the game cannot start; install the Debian package libchipmunk7, or run scripts/install-deps.sh, which installs every library the game needs",
            NativeLibraries.FirstUnloadable([lacking, .. NativeLibraries.All]));
    }
}
