/*
 * Runs the component table generator in memory on one small source at a time and judges it by its
 * diagnostics and by the compilation it returns. A source the generator must reject is done once
 * the expected error id is seen. An accepted one goes on to have the source and the generated code
 * compiled together.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Splitfire.ComponentTables;

namespace Splitfire.ComponentTables.Tests;

/// <summary>
/// The component table generator run on small sources against the real runtime: the classes its
/// table cannot name are compile errors, and what it writes for the others compiles cleanly.
/// </summary>
public class ComponentTableGeneratorTests
{
    // source of a game assembly | the error the generator gives (null: none)
    public static TheoryData<string, string?> Sources => new()
    {
        { "internal sealed class Turret : Component { protected override void Update() { } private void Fire() { } public int shots = 1; private GameObject? _target; public GameObject? Target => _target; public void Aim(GameObject g) => _target = g; }", null },
        { "public class Outer { private sealed class Hidden : Component { } }", "SFC001" },
        { "public class Outer { protected class Hidden : Component { } }", "SFC001" },
        { "file sealed class Local : Component { }", "SFC001" },
        { "internal class Pool<T> : Component { }", "SFC002" },
        { "public class Outer<T> { internal sealed class Inner : Component { } }", "SFC002" },
        { "public class Holder { private sealed class Secret { } internal sealed class Keeper : Component { private Secret? _kept; private System.Collections.Generic.List<Secret> _all = new(); } }", "SFC003" },
    };

    /// <summary>
    /// SFC001 covers classes that code in another file cannot reach, SFC002 classes that are
    /// generic or sit inside a generic one. In the SFC003 row Keeper itself can be named, but its
    /// fields use the private type Secret, once directly and once as a type argument. Turret's
    /// private field passes because its type is public.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sources))]
    public void Classes_the_table_cannot_name_are_compile_errors_and_the_rest_compile_cleanly(string source, string? error)
    {
        // Nullable is switched on because the sources write "?" on reference types, which would
        // otherwise give a warning and fail the check for a clean compile.
        var compilation = CSharpCompilation.Create("Fixture",
            [CSharpSyntaxTree.ParseText("using Splitfire.Runtime.Core;\nnamespace Fixture;\n" + source, new CSharpParseOptions(LanguageVersion.Latest))],
            References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        CSharpGeneratorDriver.Create(new ComponentTableGenerator())
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var generatorDiagnostics);

        // Distinct folds repeated reports of one id, since a class such as Keeper has two
        // offending fields.
        var ids = generatorDiagnostics.Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.Id).Distinct().ToList();
        Assert.Equal(error is null ? [] : [error], ids);
        if (error is not null) return;
        // What it wrote compiles with the source, with no warning either.
        var problems = output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Without this, a generator that wrote nothing at all would pass the check above.
        Assert.Contains(output.SyntaxTrees, t => t.FilePath.EndsWith("ComponentTable.g.cs", StringComparison.Ordinal));
    }

    /// <summary>
    /// The runtime host lists the assemblies it can load in this property, joined by the platform's
    /// path separator. They give the fixture its base library, and the last entry adds the assembly
    /// that declares Component.
    /// </summary>
    private static ImmutableArray<MetadataReference> References() =>
    [
        .. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator).Select(p => MetadataReference.CreateFromFile(p)),
        MetadataReference.CreateFromFile(typeof(Splitfire.Runtime.Core.Component).Assembly.Location),
    ];
}
