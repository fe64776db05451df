using System.Text;

namespace LaneRunner.Game.Progress;

/// <summary>
/// Writes one class record as an MS-NRBF stream (the .NET binary serialization format), for
/// records whose members are Int32, Int32[] or string[]. Add the members in their declared
/// order, then call <see cref="ToArray"/>.
/// </summary>
/// <remarks>
/// Layout: header, library, the class record with member names and types, the member values
/// (arrays as references), the arrays in member order, message end.
/// </remarks>
public sealed class NrbfWriter
{
    private enum Kind : byte
    {
        Int32,
        Int32Array,
        StringArray,
    }

    private readonly record struct Member(string Name, Kind Kind, int Value, int[]? Ints, string?[]? Strings);

    // Record types.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ArraySinglePrimitive = 15;
    private const byte ArraySingleString = 17;

    // Binary types of members and the primitive type code of Int32.
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeStringArray = 6;
    private const byte BinaryTypePrimitiveArray = 7;
    private const byte PrimitiveInt32 = 8;

    private const int RootId = 1;
    private const int LibraryId = 2;

    private readonly List<Member> _members = new();

    public NrbfWriter AddInt32(string name, int value) => Add(new Member(name, Kind.Int32, value, null, null));

    public NrbfWriter AddInt32Array(string name, int[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        return Add(new Member(name, Kind.Int32Array, 0, values, null));
    }

    /// <summary>A null element is written as a null record.</summary>
    public NrbfWriter AddStringArray(string name, string?[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        return Add(new Member(name, Kind.StringArray, 0, null, values));
    }

    private NrbfWriter Add(Member member)
    {
        ArgumentException.ThrowIfNullOrEmpty(member.Name);
        foreach (Member m in _members)
        {
            // Readers refuse a record naming a member twice.
            if (m.Name == member.Name) throw new ArgumentException($"member '{member.Name}' added twice", nameof(member));
        }
        _members.Add(member);
        return this;
    }

    public byte[] ToArray(string className, string libraryName)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);

        using var buffer = new MemoryStream();
        // BinaryWriter is little-endian and prefixes strings with their UTF-8 length in 7-bit groups,
        // which is exactly the format's length-prefixed string.
        using (var w = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1); // header id
            w.Write(1);  // major version
            w.Write(0);  // minor version

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(libraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(className);
            w.Write(_members.Count);
            foreach (Member m in _members) w.Write(m.Name);
            foreach (Member m in _members)
            {
                w.Write(m.Kind switch
                {
                    Kind.Int32 => BinaryTypePrimitive,
                    Kind.Int32Array => BinaryTypePrimitiveArray,
                    _ => BinaryTypeStringArray,
                });
            }
            foreach (Member m in _members)
            {
                if (m.Kind != Kind.StringArray) w.Write(PrimitiveInt32);
            }
            w.Write(LibraryId);

            // Arrays take ids 3, 4, ... in member order; their string elements are numbered after them.
            int nextId = LibraryId + 1;
            foreach (Member m in _members)
            {
                if (m.Kind == Kind.Int32)
                {
                    w.Write(m.Value);
                }
                else
                {
                    w.Write(MemberReference);
                    w.Write(nextId++);
                }
            }

            int arrayId = LibraryId + 1;
            foreach (Member m in _members)
            {
                if (m.Kind == Kind.Int32Array)
                {
                    w.Write(ArraySinglePrimitive);
                    w.Write(arrayId++);
                    w.Write(m.Ints!.Length);
                    w.Write(PrimitiveInt32);
                    foreach (int v in m.Ints) w.Write(v);
                }
                else if (m.Kind == Kind.StringArray)
                {
                    w.Write(ArraySingleString);
                    w.Write(arrayId++);
                    w.Write(m.Strings!.Length);
                    foreach (string? s in m.Strings)
                    {
                        if (s is null)
                        {
                            w.Write(ObjectNull);
                        }
                        else
                        {
                            w.Write(BinaryObjectString);
                            w.Write(nextId++);
                            w.Write(s);
                        }
                    }
                }
            }

            w.Write(MessageEnd);
        }
        return buffer.ToArray();
    }
}
