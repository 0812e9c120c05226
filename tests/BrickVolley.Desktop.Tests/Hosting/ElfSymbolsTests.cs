/*
 * Looks up a function in raylib's native library through ElfSymbols and checks both outcomes: an
 * address when the lookup succeeds, or null with a stated reason when a name is unknown or the
 * anchor is not exported.
 */
using System.Runtime.InteropServices;
using BrickVolley.Engine.Raylib.Input;

namespace BrickVolley.Desktop.Tests.Hosting;

/// <summary>The window library's functions inside raylib's library are found, and nothing doubtful is handed out.</summary>
public sealed class ElfSymbolsTests
{
    /// <summary>
    /// A null problemPart marks the case that must succeed; otherwise it is a piece of the expected
    /// problem text.
    /// </summary>
    [SkippableTheory]
    [InlineData("InitWindow", "PollInputEvents", "glfwSetMouseButtonCallback", null)]
    [InlineData("InitWindow", "PollInputEvents", "noSuchFunctionAnywhere", "lists no noSuchFunctionAnywhere")]
    [InlineData("NoSuchExport", "PollInputEvents", "glfwSetMouseButtonCallback", "does not export")]
    public void Local_functions_resolve_only_when_the_table_proves_to_match(string anchor, string check, string wanted, string? problemPart)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "ELF symbol tables are read on Linux only");
        // Passing the binding's assembly makes .NET search for the library the way it does for
        // that assembly's own imports.
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        var found = ElfSymbols.Resolve(library, anchor, check, [wanted], out var problem);
        if (problemPart is null)
        {
            Assert.True(found is not null, problem);
            Assert.NotEqual(0, found[wanted]);
        }
        else
        {
            // A failed lookup must give no table at all, so a caller can't pick up a zero or wrong
            // address.
            Assert.Null(found);
            Assert.Contains(problemPart, problem, StringComparison.Ordinal);
        }
    }
}
