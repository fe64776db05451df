using System.Collections.Generic;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Text;

namespace LaneRunner.Generators;

/// <summary>
/// Writes, for every component type of the assembly being compiled, what the engine would
/// otherwise have to find by reflection: the callbacks the type overrides, its parameterless
/// methods by name (for delayed calls and clip events) and how to point its reference fields at
/// the parts of a copied tree, and how to fill the collaborators it declares with <c>[Needs]</c> and
/// <c>[Optional]</c> fields. The table registers itself when the assembly loads.
/// </summary>
/// <remarks>
/// Each class declaration with a base list is read into a <see cref="TypeModel"/> made only of
/// strings and flags, so an edit that changes no component's model leaves the table's step
/// unchanged and the table is not written again. A generic component type (or one nested in a
/// generic type) is refused with an error, an abstract generic base too: its closed forms exist
/// only at run time, and the table can neither cast to them nor reach their fields without
/// reflection, so a copy would keep pointing at the original's parts.
/// </remarks>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentTableGenerator : IIncrementalGenerator
{
    private const string ComponentName = "LaneRunner.Platform.Scenes.Component";

    /// <summary>The name of the step that reads one component type; tests follow it across edits.</summary>
    public const string ModelStep = "ComponentModels";

    /// <summary>The name of the step that gathers every model for the table.</summary>
    public const string TableStep = "ComponentTable";

    private static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers | SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var models = context.SyntaxProvider
            .CreateSyntaxProvider(
                static (node, _) => node is TypeDeclarationSyntax { BaseList: not null } and (ClassDeclarationSyntax or RecordDeclarationSyntax),
                static (ctx, ct) => Read(ctx, ct))
            .Where(static m => m != null)
            .WithTrackingName(ModelStep);
        var all = models.Collect()
            .Select(static (list, _) => new EquatableArray<TypeModel>(Distinct(list!)))
            .WithTrackingName(TableStep);
        context.RegisterSourceOutput(all, static (spc, types) =>
        {
            var table = new List<TypeModel>();
            foreach (var t in types)
            {
                if (t.Problem is { } p)
                {
                    spc.ReportDiagnostic(Diagnostic.Create(p.Kind == ProblemKind.Generic ? Generic : Unreachable, p.Where?.ToLocation(), t.Display));
                    continue;
                }
                foreach (var n in t.NeedProblems)
                    spc.ReportDiagnostic(Diagnostic.Create(n.Kind == NeedProblemKind.Nullability ? NeedNullability : NeedUnwirable,
                        n.Where?.ToLocation(), n.Field, t.Display, n.Why));
                table.Add(t);
            }
            if (table.Count == 0) return;
            spc.AddSource("ComponentTable.g.cs", SourceText.From(Write(table), Encoding.UTF8));
        });
    }

    private static readonly DiagnosticDescriptor Unreachable = new(
        "LR0001", "Component type out of the generated table's reach",
        "Component type '{0}' is private, so the engine cannot call its callbacks or its methods by name; make it internal",
        "LaneRunner", DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor Generic = new(
        "LR0002", "Generic component type",
        "Component type '{0}' is generic, so the generated table cannot call its callbacks or its methods by name nor point its references at a copy's own parts (an abstract generic base neither: the fields it declares would stay on the original's); make it a non-generic class",
        "LaneRunner", DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor NeedUnwirable = new(
        "LR0003", "Declared collaborator that cannot be wired",
        "Field '{0}' of component '{1}' cannot be wired: {2}",
        "LaneRunner", DiagnosticSeverity.Error, isEnabledByDefault: true);

    private static readonly DiagnosticDescriptor NeedNullability = new(
        "LR0004", "Declared collaborator whose nullability says otherwise",
        "Field '{0}' of component '{1}' {2}",
        "LaneRunner", DiagnosticSeverity.Error, isEnabledByDefault: true);

    internal const string NeedsName = "LaneRunner.Platform.Scenes.NeedsAttribute";
    internal const string OptionalName = "LaneRunner.Platform.Scenes.OptionalAttribute";

    // A partial class with a base list on more than one of its parts is read once per part: keep one.
    // The table lists the types as a walk of the namespaces would meet them: each namespace's
    // members in the order they are first declared, a type's nested types right after it.
    private static TypeModel[] Distinct(IEnumerable<TypeModel> list)
    {
        var seen = new HashSet<string>();
        var root = new Scope();
        foreach (var m in list)
        {
            if (!seen.Add(m.Display)) continue;
            var s = root;
            foreach (var name in m.Scope) s = s.Enter(name);
            s.Items.Add(m);
        }
        var into = new List<TypeModel>();
        root.Flatten(into);
        return into.ToArray();
    }

    private sealed class Scope
    {
        private readonly Dictionary<string, Scope> inner = new();
        public readonly List<object> Items = new();

        public Scope Enter(string name)
        {
            if (!inner.TryGetValue(name, out var s)) { inner[name] = s = new Scope(); Items.Add(s); }
            return s;
        }

        public void Flatten(List<TypeModel> into)
        {
            foreach (var i in Items)
                if (i is TypeModel m) into.Add(m);
                else ((Scope)i).Flatten(into);
        }
    }

    private static TypeModel? Read(GeneratorSyntaxContext ctx, CancellationToken ct)
    {
        if (ctx.SemanticModel.GetDeclaredSymbol(ctx.Node, ct) is not INamedTypeSymbol t || t.TypeKind != TypeKind.Class) return null;
        var compilation = ctx.SemanticModel.Compilation;
        var component = compilation.GetTypeByMetadataName(ComponentName);
        if (component == null || !Derives(t, component)) return null;
        string display = t.ToDisplayString();
        var scope = ScopeOf(t);
        if (IsGeneric(t))
            return new TypeModel(scope, display, "", default, default, default, new Problem(ProblemKind.Generic, Place.Of(t)));
        if (!compilation.IsSymbolAccessibleWithin(t, compilation.Assembly))
            return new TypeModel(scope, display, "", default, default, default, new Problem(ProblemKind.Private, Place.Of(t)));

        var asm = compilation.Assembly;
        string tn = t.ToDisplayString(TypeFormat);
        var overrides = new List<string>();
        var methods = new List<MethodModel>();
        var fields = new List<FieldModel>();
        var seen = new HashSet<string>();
        var needs = new List<NeedModel>();
        var needProblems = new List<NeedProblem>();
        int index = 0;
        bool hasStatics = false;
        foreach (var m in t.GetMembers())
        {
            index++;
            if (m is IMethodSymbol { MethodKind: MethodKind.StaticConstructor } || m is IFieldSymbol { IsStatic: true, IsConst: false }) hasStatics = true;
            if (m is IMethodSymbol method)
            {
                if (method.IsOverride && method.Parameters.Length <= 1) overrides.Add(method.Name);
                if (method.MethodKind != MethodKind.Ordinary || method.IsStatic || method.IsAbstract || method.IsGenericMethod ||
                    method.Parameters.Length != 0 || method.ExplicitInterfaceImplementations.Length != 0 || !seen.Add(method.Name))
                    continue;
                bool isVoid = method.ReturnsVoid;
                if (method.ReturnsByRef || method.ReturnsByRefReadonly) continue;
                if (!isVoid && !compilation.IsSymbolAccessibleWithin(method.ReturnType, asm)) continue;
                if (method.ReturnType.IsRefLikeType) continue;
                methods.Add(new MethodModel(index, method.Name, isVoid, compilation.IsSymbolAccessibleWithin(method, asm, t),
                    isVoid ? "void" : method.ReturnType.ToDisplayString(TypeFormat)));
            }
            else if (m is IFieldSymbol f)
            {
                ReadNeed(f, compilation, needs, needProblems);
                if (f.IsStatic || f.IsConst || f.IsFixedSizeBuffer || f.RefKind != RefKind.None) continue;
                var ft = f.Type;
                if (!ft.IsReferenceType || ft.SpecialType == SpecialType.System_String || ft.TypeKind == TypeKind.TypeParameter) continue;
                if (ft.TypeKind == TypeKind.Delegate) continue;
                if (!compilation.IsSymbolAccessibleWithin(ft, asm)) continue;
                string ftn = ft.ToDisplayString(TypeFormat);
                fields.Add(new FieldModel(index, f.Name, ftn, MapExpression(ft, ftn)));
            }
        }
        return new TypeModel(scope, display, tn, new EquatableArray<string>(overrides.ToArray()),
            new EquatableArray<MethodModel>(methods.ToArray()), new EquatableArray<FieldModel>(fields.ToArray()), null)
        {
            Needs = new EquatableArray<NeedModel>(needs.ToArray()),
            NeedProblems = new EquatableArray<NeedProblem>(needProblems.ToArray()),
            HasStatics = hasStatics,
        };
    }

    // A field marked [Needs] or [Optional]: what wiring fills, or why it cannot.
    private static void ReadNeed(IFieldSymbol f, Compilation compilation, List<NeedModel> needs, List<NeedProblem> problems)
    {
        bool needed = false, optional = false;
        foreach (var a in f.GetAttributes())
        {
            string? name = a.AttributeClass?.ToDisplayString();
            if (name == NeedsName) needed = true;
            else if (name == OptionalName) optional = true;
        }
        if (!needed && !optional) return;
        string attribute = needed ? "[Needs]" : "[Optional]";
        void Refuse(NeedProblemKind kind, string why) => problems.Add(new NeedProblem(kind, f.Name, why, Place.Of(f)));
        var ft = f.Type;
        if (needed && optional) Refuse(NeedProblemKind.CannotWire, "it is marked both [Needs] and [Optional]");
        else if (f.IsStatic || f.IsConst) Refuse(NeedProblemKind.CannotWire, $"a {attribute} field belongs to each component, and this one is static");
        else if (f.IsReadOnly) Refuse(NeedProblemKind.CannotWire, $"a {attribute} field is written when the component is wired, and this one is read-only");
        else if (ft.TypeKind is not (TypeKind.Class or TypeKind.Interface) || ft.SpecialType == SpecialType.System_String || ft is IArrayTypeSymbol)
            Refuse(NeedProblemKind.CannotWire, $"a {attribute} field holds a service or a component, a class or an interface, not '{ft.ToDisplayString()}'");
        else if (!compilation.IsSymbolAccessibleWithin(ft, compilation.Assembly))
            Refuse(NeedProblemKind.CannotWire, $"its type '{ft.ToDisplayString()}' is private, out of the generated table's reach");
        else if (needed && f.NullableAnnotation == NullableAnnotation.Annotated)
            Refuse(NeedProblemKind.Nullability, "is marked [Needs] but declared nullable: a needed collaborator is never null once wired, so drop the '?' (and start it at null!), or mark it [Optional]");
        else if (optional && f.NullableAnnotation == NullableAnnotation.NotAnnotated)
            Refuse(NeedProblemKind.Nullability, "is marked [Optional] but not declared nullable: an optional collaborator may be missing, so declare it with '?'");
        else needs.Add(new NeedModel(f.Name, ft.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(TypeFormat), optional));
    }

    // The namespaces and the containing types around a type, outermost first.
    private static EquatableArray<string> ScopeOf(INamedTypeSymbol t)
    {
        var names = new List<string>();
        for (var c = t.ContainingType; c != null; c = c.ContainingType) names.Add(c.MetadataName);
        for (var n = t.ContainingNamespace; n is { IsGlobalNamespace: false }; n = n.ContainingNamespace) names.Add(n.Name + ".");
        names.Reverse();
        return new EquatableArray<string>(names.ToArray());
    }

    private static bool IsGeneric(INamedTypeSymbol t)
    {
        for (var s = t; s != null; s = s.ContainingType)
            if (s.IsGenericType) return true;
        return false;
    }

    private static bool Derives(INamedTypeSymbol t, INamedTypeSymbol component)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (SymbolEqualityComparer.Default.Equals(b, component)) return true;
        return false;
    }

    private static string Write(List<TypeModel> types)
    {
        var sb = new StringBuilder();
        var accessors = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable");
        sb.AppendLine("namespace LaneRunner.Generated");
        sb.AppendLine("{");
        sb.AppendLine("    [global::System.CodeDom.Compiler.GeneratedCode(\"LaneRunner.Generators\", \"1.0\")]");
        sb.AppendLine("    internal static class ComponentTable");
        sb.AppendLine("    {");
        sb.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
        sb.AppendLine("        internal static void Register()");
        sb.AppendLine("        {");
        int n = 0;
        foreach (var t in types)
        {
            string tn = t.TypeName;
            var methods = new List<string>();
            var fields = new List<string>();
            // Accessors are numbered in the order of the type's members, methods and fields alike.
            var fieldList = t.Fields.ToList();
            int nextField = 0;
            foreach (var method in t.Methods)
            {
                while (nextField < fieldList.Count && fieldList[nextField].Index < method.Index) AddField(fieldList[nextField++]);
                string call;
                if (method.Accessible)
                    call = $"static c => {(method.IsVoid ? "" : "_ = ")}(({tn})c).{Escape(method.Name)}()";
                else
                {
                    string acc = "M" + n++;
                    accessors.AppendLine($"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"{method.Name}\")]");
                    accessors.AppendLine($"        private static extern {method.ReturnType} {acc}({tn} target);");
                    call = $"static c => {(method.IsVoid ? "" : "_ = ")}{acc}(({tn})c)";
                }
                methods.Add($"new(\"{method.Name}\", {call})");
            }
            while (nextField < fieldList.Count) AddField(fieldList[nextField++]);

            void AddField(FieldModel f)
            {
                string acc = "F" + n++;
                accessors.AppendLine($"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"{f.Name}\")]");
                accessors.AppendLine($"        private static extern ref {f.TypeName} {acc}({tn} target);");
                fields.Add($"{{ ref var v = ref {acc}(t); v = {f.Map}; }}");
            }
            var needs = new List<string>();
            foreach (var need in t.Needs)
            {
                string acc = "N" + n++;
                accessors.AppendLine($"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"{need.Name}\")]");
                accessors.AppendLine($"        private static extern ref {need.TypeName} {acc}({tn} target);");
                needs.Add(need.Optional
                    ? $"{{ ref var v = ref {acc}(t); v = w.Want(v); }}"
                    : $"{{ ref var v = ref {acc}(t); v = w.Need(c, v, \"{need.Name}\"); }}");
            }
            if (t.HasStatics)
                sb.AppendLine($"            global::LaneRunner.Platform.Scenes.ComponentTypes.RegisterStatics(typeof({tn}), static () => global::System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof({tn}).TypeHandle));");
            sb.Append($"            global::LaneRunner.Platform.Scenes.ComponentTypes.Register(typeof({tn}), ");
            sb.Append(t.Overrides.Count == 0 ? "null, " : "new string[] { " + string.Join(", ", t.Overrides.Select(o => "\"" + o + "\"")) + " }, ");
            sb.Append(methods.Count == 0 ? "null, " : "new global::LaneRunner.Platform.Scenes.NamedMethod[] { " + string.Join(", ", methods) + " }, ");
            string end = needs.Count == 0 ? ");" : ",";
            if (fields.Count == 0) sb.AppendLine("null" + end);
            else
            {
                sb.AppendLine($"static (c, map) => {{ var t = ({tn})c; ");
                foreach (var line in fields) sb.AppendLine("                " + line);
                sb.AppendLine("            }" + end);
            }
            if (needs.Count > 0)
            {
                sb.AppendLine($"                static (c, w) => {{ var t = ({tn})c; ");
                foreach (var line in needs) sb.AppendLine("                " + line);
                sb.AppendLine("            });");
            }
        }
        sb.AppendLine("        }");
        sb.Append(accessors);
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }

    private static readonly string[] sequenceInterfaces =
    {
        "System.Collections.Generic.IEnumerable<T>", "System.Collections.Generic.ICollection<T>", "System.Collections.Generic.IList<T>",
        "System.Collections.Generic.IReadOnlyCollection<T>", "System.Collections.Generic.IReadOnlyList<T>",
    };

    private static string MapExpression(ITypeSymbol ft, string ftn)
    {
        if (ft is IArrayTypeSymbol { IsSZArray: true } arr)
            return $"map.CopyArray<{arr.ElementType.ToDisplayString(TypeFormat)}>(v)";
        if (ft is INamedTypeSymbol { IsGenericType: true } g && g.TypeArguments.Length == 1)
        {
            string def = g.OriginalDefinition.ToDisplayString();
            string el = g.TypeArguments[0].ToDisplayString(TypeFormat);
            if (def == "System.Collections.Generic.List<T>") return $"map.CopyList<{el}>(v)";
            if (sequenceInterfaces.Contains(def)) return $"({ftn})map.CopySequence<{el}>(v)";
        }
        return $"({ftn})map.Map(v)";
    }

    private static string Escape(string name) => SyntaxFacts(name) ? "@" + name : name;

    private static bool SyntaxFacts(string name) =>
        Microsoft.CodeAnalysis.CSharp.SyntaxFacts.GetKeywordKind(name) != Microsoft.CodeAnalysis.CSharp.SyntaxKind.None;
}
