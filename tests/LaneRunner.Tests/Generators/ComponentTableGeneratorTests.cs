/*
 * Runs ComponentTableGenerator over small C# sources compiled in memory and checks its
 * diagnostics, the table it writes and how much of its work an edit repeats. Each test builds a
 * compilation with Compile, runs it through a Driver, then reads the diagnostics, the updated
 * compilation or the run result. The refusal tests expect exactly one error, the accepting ones
 * none and an output that compiles. The edit test alone runs twice, handing the driver on, because
 * the cached state lives in it.
 */
using System.Collections.Immutable;
using LaneRunner.Generators;
using LaneRunner.Platform.Scenes;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace LaneRunner.Tests.Generators;

public class ComponentTableGeneratorTests
{
    /// <summary>
    /// Shared by the parsed sources and the driver, because Roslyn refuses a compilation whose
    /// trees were parsed with different language versions.
    /// </summary>
    private static readonly CSharpParseOptions Parse = new(LanguageVersion.Latest);

    /// <summary>
    /// The runtime lists its assemblies as one string joined by the path separator. The platform
    /// assembly is added by way of Component, so that the samples can resolve Component and
    /// SceneObject.
    /// </summary>
    private static readonly ImmutableArray<MetadataReference> References =
    [
        .. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(p) is "netstandard.dll" or "mscorlib.dll")
            .Select(p => MetadataReference.CreateFromFile(p)),
        MetadataReference.CreateFromFile(typeof(Component).Assembly.Location),
    ];

    private static CSharpCompilation Compile(params string[] sources) => CSharpCompilation.Create("Sample",
        sources.Select((s, i) => CSharpSyntaxTree.ParseText("using LaneRunner.Platform.Scenes;\n" + s, Parse, path: $"File{i}.cs")),
        References, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

    /// <summary>
    /// Step tracking must be on, or the run result holds no tracked steps for the edit test to look
    /// up.
    /// </summary>
    private static GeneratorDriver Driver() => CSharpGeneratorDriver.Create(
        [new ComponentTableGenerator().AsSourceGenerator()], parseOptions: Parse,
        driverOptions: new GeneratorDriverOptions(IncrementalGeneratorOutputKind.None, trackIncrementalGeneratorSteps: true));

    [Theory]
    [InlineData("internal sealed class Holder<T> : Component { public SceneObject? child; }", "LR0002", "Holder<T>")]
    [InlineData("internal class Outer<T> { internal sealed class Inner : Component { public SceneObject? child; } }", "LR0002", "Outer<T>.Inner")]
    [InlineData("internal class Base<T> : Component { public SceneObject? child; } internal sealed class Leaf : Base<int> { }", "LR0002", "Base<T>")]
    // An abstract generic base too: its closed form has no entry, so the fields it declares would stay on the original's parts.
    [InlineData("internal abstract class Base<T> : Component { public SceneObject? child; } internal sealed class Leaf : Base<int> { }", "LR0002", "Base<T>")]
    [InlineData("internal class Outer { private sealed class Hidden : Component { } }", "LR0001", "Outer.Hidden")]
    public void A_component_type_the_table_cannot_serve_is_an_error_naming_it(string source, string id, string name)
    {
        var driver = Driver().RunGeneratorsAndUpdateCompilation(Compile(source), out _, out var diagnostics);
        // Single also fails on a second error, so the Leaf cases prove that the generic base is
        // named once and its subclass draws no error of its own.
        var d = Assert.Single(diagnostics);
        Assert.Equal(id, d.Id);
        Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        Assert.Contains($"'{name}'", d.GetMessage());
        Assert.Equal("File0.cs", d.Location.GetLineSpan().Path);
        // The refused type gets no entry: no half-made table that would leave a copy pointing at the original.
        var generated = driver.GetRunResult().GeneratedTrees.Select(t => t.ToString()).FirstOrDefault() ?? "";
        // An open generic is written in typeof without its parameter name, so the T is taken out
        // before the search; Outer.Hidden has none and is searched for as it stands.
        Assert.DoesNotContain($"typeof(global::{name.Replace("<T>", "<>")})", generated);
    }

    [Fact]
    public void A_plain_component_gets_its_callbacks_methods_and_field_remapping_and_the_table_compiles()
    {
        // Each member leads to one check below: OnFrame to the callback list, Ping to a direct
        // call through a cast, the private Count to an entry by name, child to a mapped reference
        // and parts to a copied array.
        var source = """
            internal sealed class Holder : Component
            {
                public SceneObject? child;
                private SceneObject[] parts = [];
                protected override void OnFrame() { }
                public void Ping() { }
                private int Count() => parts.Length;
            }
            """;
        Driver().RunGeneratorsAndUpdateCompilation(Compile(source), out var output, out var diagnostics);
        Assert.Empty(diagnostics);
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        var table = output.SyntaxTrees.Last().ToString();
        Assert.Contains("Register(typeof(global::Holder), new string[] { \"OnFrame\" }", table);
        Assert.Contains("new(\"Ping\", static c => ((global::Holder)c).Ping())", table);
        Assert.Contains("Name = \"Count\")]", table);
        Assert.Contains("(global::LaneRunner.Platform.Scenes.SceneObject)map.Map(v)", table);
        Assert.Contains("map.CopyArray<global::LaneRunner.Platform.Scenes.SceneObject>(v)", table);
    }

    [Theory]
    [InlineData("[Needs] public static Keeper k = null!;", "LR0003", "static")]
    [InlineData("[Needs] public readonly Keeper k = null!;", "LR0003", "read-only")]
    [InlineData("[Needs] public int k;", "LR0003", "not 'int'")]
    [InlineData("[Needs] public string k = \"\";", "LR0003", "not 'string'")]
    [InlineData("[Needs, Optional] public Keeper k = null!;", "LR0003", "both")]
    [InlineData("[Needs] public Keeper? k;", "LR0004", "declared nullable")]
    [InlineData("[Optional] public Keeper k = null!;", "LR0004", "not declared nullable")]
    public void A_declared_collaborator_the_table_cannot_fill_is_an_error_at_its_field(string field, string id, string why)
    {
        var source = "internal sealed class Keeper : Component { }\ninternal sealed class User : Component {\n" + field + "\n}";
        var driver = Driver().RunGeneratorsAndUpdateCompilation(Compile(source), out _, out var diagnostics);
        var d = Assert.Single(diagnostics);
        Assert.Equal(id, d.Id);
        Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        Assert.Contains("'k' of component 'User'", d.GetMessage());
        Assert.Contains(why, d.GetMessage());
        Assert.Equal(3, d.Location.GetLineSpan().StartLinePosition.Line);
        // A table must still be generated, or Single fails; only the filling of the refused field
        // has to be missing from it.
        Assert.DoesNotContain("w.Need(", driver.GetRunResult().GeneratedTrees.Single().ToString());
    }

    [Fact]
    public async Task Declared_collaborators_are_filled_by_the_table_which_compiles_and_their_fields_raise_no_warning()
    {
        var source = """
            internal sealed class Keeper : Component { }
            internal interface IClock { }
            internal sealed class User : Component
            {
                [Needs] private Keeper keeper = null!;
                [Optional] private IClock? clock;
                public bool Ready => keeper != null && clock != null;
            }
            """;
        Driver().RunGeneratorsAndUpdateCompilation(Compile(source), out var output, out var diagnostics);
        Assert.Empty(diagnostics);
        var table = output.SyntaxTrees.Last().ToString();
        Assert.Contains("v = w.Need(c, v, \"keeper\");", table);
        Assert.Contains("v = w.Want(v);", table);
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        // The optional field is never assigned in the source: the compiler's warning is lifted, and only for it.
        Assert.Contains(output.GetDiagnostics(), d => d.Id == "CS0649");
        // Suppressed diagnostics have to be reported here: left out, the list would hold no CS0649
        // and the check over it would pass on nothing. The Contains above shows that the warning
        // exists without the suppressor.
        var analysed = output.WithAnalyzers([new NeedsSuppressor()], new CompilationWithAnalyzersOptions(
            new AnalyzerOptions([]), null, concurrentAnalysis: false, logAnalyzerExecutionTime: false, reportSuppressedDiagnostics: true));
        var all = await analysed.GetAllDiagnosticsAsync();
        Assert.All(all.Where(d => d.Id == "CS0649"), d => Assert.True(d.IsSuppressed));
    }

    [Theory]
    [InlineData("internal sealed class Note { private int size; }", false)]
    [InlineData("internal sealed class Note { private int size; public int Size => size; } internal sealed class Extra { }", false)]
    [InlineData("internal sealed class Note { private int size; } internal sealed class Second : Component { }", true)]
    public void An_edit_rewrites_the_table_only_when_a_component_changed(string edited, bool tableChanges)
    {
        var before = Compile("internal sealed class Holder : Component { public SceneObject? child; }", "internal sealed class Note { private int size; }");
        var driver = Driver().RunGenerators(before);
        // Only File1.cs is replaced, and Holder's tree stays the same object. The first case puts
        // identical text in a new tree, the second adds a class that is no component, the third
        // adds a component.
        var after = before.ReplaceSyntaxTree(before.SyntaxTrees.Last(),
            CSharpSyntaxTree.ParseText("using LaneRunner.Platform.Scenes;\n" + edited, Parse, path: "File1.cs"));
        // The driver is immutable, so the one returned by the first run must be used; a fresh one
        // would have nothing cached to compare with.
        var run = driver.RunGenerators(after).GetRunResult().Results.Single();

        var models = run.TrackedSteps[ComponentTableGenerator.ModelStep].SelectMany(s => s.Outputs).Select(o => o.Reason).ToList();
        var table = run.TrackedSteps[ComponentTableGenerator.TableStep].Single().Outputs.Single().Reason;
        var written = run.TrackedOutputSteps.Values.SelectMany(s => s).SelectMany(s => s.Outputs).Select(o => o.Reason).ToList();
        if (tableChanges)
        {
            Assert.Contains(IncrementalStepRunReason.New, models);
            Assert.Equal(IncrementalStepRunReason.Modified, table);
            Assert.Contains(IncrementalStepRunReason.Modified, written);
        }
        else
        {
            // Cached means a step's result was reused, Unchanged that it ran again and gave an
            // equal result; either leaves the table as it was.
            Assert.All(models, r => Assert.True(r is IncrementalStepRunReason.Cached or IncrementalStepRunReason.Unchanged, r.ToString()));
            Assert.True(table is IncrementalStepRunReason.Cached or IncrementalStepRunReason.Unchanged, table.ToString());
            Assert.All(written, r => Assert.True(r is IncrementalStepRunReason.Cached or IncrementalStepRunReason.Unchanged, r.ToString()));
        }
    }
}
