using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace LaneRunner.Generators;

/// <summary>
/// A <c>[Needs]</c> or <c>[Optional]</c> field is written by the generated table when its component
/// is wired, which the compiler cannot see: its "never assigned" warning is lifted for those fields only.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class NeedsSuppressor : DiagnosticSuppressor
{
    private static readonly SuppressionDescriptor NeverAssigned = new(
        "LRS0001", "CS0649", "The field is a declared collaborator, filled when its component is wired");

    public override ImmutableArray<SuppressionDescriptor> SupportedSuppressions => ImmutableArray.Create(NeverAssigned);

    public override void ReportSuppressions(SuppressionAnalysisContext context)
    {
        foreach (var d in context.ReportedDiagnostics)
        {
            var tree = d.Location.SourceTree;
            if (tree == null) continue;
            var node = tree.GetRoot(context.CancellationToken).FindNode(d.Location.SourceSpan);
            if (node is not VariableDeclaratorSyntax declarator) continue;
            var model = context.GetSemanticModel(tree);
            if (model.GetDeclaredSymbol(declarator, context.CancellationToken) is not IFieldSymbol field) continue;
            foreach (var a in field.GetAttributes())
            {
                string? name = a.AttributeClass?.ToDisplayString();
                if (name is ComponentTableGenerator.NeedsName or ComponentTableGenerator.OptionalName)
                {
                    context.ReportSuppression(Suppression.Create(NeverAssigned, d));
                    break;
                }
            }
        }
    }
}
