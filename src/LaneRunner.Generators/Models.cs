using System;
using System.Collections;
using System.Collections.Generic;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace LaneRunner.Generators;

/// <summary>
/// What the table needs of one component type, in strings and flags only (no symbols, no syntax),
/// so that two reads of an unchanged type compare equal and the steps after them are skipped.
/// </summary>
internal sealed record TypeModel(
    EquatableArray<string> Scope, string Display, string TypeName, EquatableArray<string> Overrides,
    EquatableArray<MethodModel> Methods, EquatableArray<FieldModel> Fields, Problem? Problem)
{
    /// <summary>The collaborators the type declares, filled when a component of it is wired.</summary>
    public EquatableArray<NeedModel> Needs { get; init; }

    /// <summary>Whether the type declares static fields or a static constructor, which the table runs with its first component.</summary>
    public bool HasStatics { get; init; }

    /// <summary>Declared collaborators the table cannot fill, each reported where it is declared.</summary>
    public EquatableArray<NeedProblem> NeedProblems { get; init; }
}

/// <summary>A field marked as a needed (or, when <see cref="Optional"/>, a wanted) collaborator.</summary>
internal sealed record NeedModel(string Name, string TypeName, bool Optional);

internal enum NeedProblemKind { CannotWire, Nullability }

/// <summary>Why a declared collaborator cannot be filled: <see cref="Why"/> completes the diagnostic's sentence.</summary>
internal sealed record NeedProblem(NeedProblemKind Kind, string Field, string Why, Place? Where);

/// <summary>A parameterless method reachable by name (<see cref="Index"/>: its place among the type's members); <see cref="Accessible"/> when the table can call it directly.</summary>
internal sealed record MethodModel(int Index, string Name, bool IsVoid, bool Accessible, string ReturnType);

/// <summary>A reference field (<see cref="Index"/>: its place among the type's members) pointed at the copy's parts, with the expression that maps its value.</summary>
internal sealed record FieldModel(int Index, string Name, string TypeName, string Map);

internal enum ProblemKind { Private, Generic }

/// <summary>Why a component type is left out of the table, and where it is declared.</summary>
internal sealed record Problem(ProblemKind Kind, Place? Where);

/// <summary>A source location kept as plain values.</summary>
internal sealed record Place(string Path, TextSpan Span, LinePositionSpan Lines)
{
    public static Place? Of(ISymbol s)
    {
        foreach (var l in s.Locations)
            if (l.IsInSource) return new Place(l.SourceTree!.FilePath, l.SourceSpan, l.GetLineSpan().Span);
        return null;
    }

    public Location ToLocation() => Location.Create(Path, Span, Lines);
}

/// <summary>An array compared by its elements, for the models' equality.</summary>
internal readonly struct EquatableArray<T> : IEquatable<EquatableArray<T>>, IEnumerable<T> where T : IEquatable<T>
{
    private readonly T[]? items;

    public EquatableArray(T[] items) => this.items = items;

    public int Count => items?.Length ?? 0;

    public bool Equals(EquatableArray<T> other)
    {
        var a = items ?? Array.Empty<T>();
        var b = other.items ?? Array.Empty<T>();
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!a[i].Equals(b[i])) return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is EquatableArray<T> other && Equals(other);

    public override int GetHashCode()
    {
        int h = 17;
        if (items != null)
            foreach (var i in items) h = h * 31 + i.GetHashCode();
        return h;
    }

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)(items ?? Array.Empty<T>())).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
